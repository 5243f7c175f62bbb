using Torvik.Game.Records;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// Keeps the input of every frame of a headless ride, as `--record` does, so the same ride can be
/// played again with no autopilot: the game's frame as a player's input drives it.
/// </summary>
internal sealed class InputCapture : IFrameSystem
{
    private readonly GameWorld _world;
    private readonly InputRecorder _recorder;

    private InputCapture(GameWorld world, string scene)
    {
        _world = world;
        _recorder = new InputRecorder(world, scene, frameTimeMode: FrameTimeMode.Fixed);
    }

    public ReplayData Data => _recorder.Data;

    /// <summary>Install it while the world is set up, before the scene is built; it takes each frame's input first, as --record does.</summary>
    public static InputCapture Install(GameWorld world, string scene)
    {
        var c = new InputCapture(world, scene);
        world.AddSystem(c, FrameStage.Capture);
        return c;
    }

    void IFrameSystem.LateFrame(bool paused)
    {
        if (!paused) _recorder.Capture(_world);
    }
}
