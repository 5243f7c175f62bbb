using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Game.Records;

/// <summary>
/// Records a run as the game read it, for ghosts and <c>--record</c>. The host drives it around each frame:
/// <code>
/// feed the devices' input
/// world.RunFrame(dt);
/// recorder.Capture(world);       // the frame's delta time, axes, accelerometer and key edges
/// </code>
/// Capture runs after the frame because the axes are smoothed and the accelerometer settled at its
/// start (inside RunFrame): the values the hooks read are only known then, and they, the key flags
/// and the delta time stay put until the next frame begins. The accelerometer is taken as the
/// frame began (<see cref="InputState.frameAcceleration"/>), since the frame's own hooks may write
/// the next one.
/// <para>
/// The random state and the clock are taken when the recorder is made, so make it where the replay
/// will start: once the course scene is built, before its first frame (a scene load starts the
/// physics phase afresh, and the replaying world puts the random source and the clock back, so
/// moving hazards and timers meet the run as they did, however long the game ran before).
/// </para>
/// </summary>
public sealed class InputRecorder
{
    private byte _held;
    private bool _stopped;

    /// <param name="world">The world about to play the run.</param>
    /// <param name="sceneName">The course; the active scene when null.</param>
    /// <param name="bikeNumber">The bike; the selected-bike preference when null.</param>
    /// <param name="tilt">The steering mode; the "tilt" preference when null.</param>
    /// <param name="frameTimeMode">How the host times its frames.</param>
    /// <param name="courseHash">Optional <see cref="ReplayData.HashOf"/> of the course file.</param>
    /// <param name="expectedFrames">How many frames the run is expected to last: room for them is made at once.</param>
    /// <param name="practiceFrom">Where the run starts when it is a practice run from a checkpoint.</param>
    public InputRecorder(GameWorld world, string? sceneName = null, int? bikeNumber = null, int? tilt = null,
        FrameTimeMode frameTimeMode = FrameTimeMode.Variable, ulong? courseHash = null, int expectedFrames = 0,
        CheckpointStart? practiceFrom = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Data = new ReplayData(sceneName ?? world.Scenes.activeScene.name, world.Random.GetState(), frameTimeMode,
            bikeNumber ?? world.Prefs.GetInt(SaveKeys.Selected), tilt ?? world.Prefs.GetInt(SaveKeys.Tilt), courseHash, expectedFrames,
            world.Time.timeAsDouble, world.Time.fixedTimeAsDouble, practiceFrom);
    }

    /// <summary>The recording so far.</summary>
    public ReplayData Data { get; }

    /// <summary>True once a frame could not be kept (the recording is full or a value was unfit); later frames are not recorded.</summary>
    public bool Stopped => _stopped;

    /// <summary>Appends the frame that just ran. False (with one log line) when it could not be kept.</summary>
    public bool Capture(GameWorld world)
    {
        if (_stopped) return false;
        var input = world.Input;
        float acceleration = input.frameAcceleration.X;

        byte keys = 0;
        foreach (var (name, shift) in ReplayKeyMap.Keys)
        {
            bool down = input.GetKeyDown(name), up = input.GetKeyUp(name);
            bool held = (_held & (1 << shift)) != 0;
            // Held follows the edges, which is what the key was while the frame's hooks ran; a press
            // some system made late in the frame shows as an edge next frame. With both edges in one
            // frame only the key itself can say how it ended.
            if (down && up) held = input.GetKey(name);
            else if (down) held = true;
            else if (up) held = false;
            _held = (byte)(held ? _held | (1 << shift) : _held & ~(1 << shift));
            keys |= (byte)(((down ? ReplayKeyMap.Down : 0) | (up ? ReplayKeyMap.Up : 0) | (held ? ReplayKeyMap.Held : 0)) << shift);
        }

        var frame = new ReplayFrame(world.Time.unscaledDeltaTime, input.GetAxis(InputState.Horizontal),
            input.GetAxis(InputState.Vertical), acceleration, (ReplayKeys)keys);
        try
        {
            Data.Add(frame);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _stopped = true;
            world.Log.Warn($"Recording stopped after {Data.FrameCount} frames: {e.Message}");
            return false;
        }
    }
}
