namespace Torvik.Platform;

/// <summary>
/// A system that the frame loop calls at fixed points (audio, figure IK, ...), in the order of the
/// <see cref="FrameStage"/> it was added in. Each call is guarded like a behaviour's hook: a failure
/// is logged once per frame and site, and the frame goes on.
/// </summary>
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
