namespace Torvik.Platform;

/// <summary>A platform system that the frame loop calls at fixed points (audio, figure IK, ...).</summary>
public interface IFrameSystem
{
    /// <summary>After the per-step hooks, before the physics world steps.</summary>
    void BeforePhysicsStep() { }

    /// <summary>After the physics world has stepped and its events went out.</summary>
    void AfterPhysicsStep() { }

    /// <summary>After the late hooks of the frame (or in a paused frame).</summary>
    void LateFrame(bool paused) { }

    /// <summary>The scene ended: drop what belonged to it.</summary>
    void SceneCleared() { }
}
