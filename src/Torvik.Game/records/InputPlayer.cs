using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Game.Records;

/// <summary>
/// Plays a recording back into a world, for <c>--replay</c> and ghosts. The host drives it:
/// <code>
/// player.Begin(world);                    // puts the random source and the clock back; then load the course
/// while (!player.Finished) world.RunFrame(player.Next(world));
/// player.End(world);
/// </code>
/// With a headless host: <c>host.BeforeFrame = (h, _) => h.FrameTime = player.Next(h.World);</c>.
/// Each Next pins both axes to the recorded values (the world's input smoothing then hands the pin
/// on unchanged at the frame's start), sets the accelerometer, and presses and releases the keys on
/// its own source so their went-down and went-up flags land on the recorded frames. Nothing else
/// should feed input meanwhile. Bike and steering mode are the host's to set from the header.
/// </summary>
public sealed class InputPlayer
{
    /// <summary>The key source the player holds keys with; no device uses it.</summary>
    public const int KeySource = InputSources.Replay;

    private bool _begun;

    public InputPlayer(ReplayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public ReplayData Data { get; }

    /// <summary>Frames handed out so far.</summary>
    public int Position { get; private set; }

    public bool Finished => Position >= Data.FrameCount;

    /// <summary>
    /// Starts from the first frame and puts the world's random source and clock back to the
    /// recorded start (and asks for a practice run's checkpoint); load the course after this.
    /// </summary>
    public void Begin(GameWorld world)
    {
        world.Random.SetState(Data.RandomState);
        world.Time.SetClock(Data.StartTime, Data.StartFixedTime);
        PracticeStartRequest.Set(world, Data.PracticeFrom);
        Position = 0;
        _begun = true;
    }

    /// <summary>Feeds the next recorded frame's input; returns the delta time to run that frame with.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="Begin"/>, or after the last frame.</exception>
    public float Next(GameWorld world)
    {
        if (!_begun) throw new InvalidOperationException("Call Begin before playing frames.");
        if (Finished) throw new InvalidOperationException($"The replay has only {Data.FrameCount} frames.");
        var frame = Data.Frames[Position++];
        var input = world.Input;
        input.SetAxis(InputState.Horizontal, frame.Horizontal);
        input.SetAxis(InputState.Vertical, frame.Vertical);
        var a = input.acceleration;
        input.acceleration = new Vector3(frame.AccelerationX, a.Y, a.Z);

        foreach (var (name, shift) in ReplayKeyMap.Keys)
        {
            int bits = ((byte)frame.Keys >> shift) & 7;
            bool down = (bits & ReplayKeyMap.Down) != 0, up = (bits & ReplayKeyMap.Up) != 0, held = (bits & ReplayKeyMap.Held) != 0;
            if (down && up)
            {
                // Both edges in one frame: go through a full press and release, ending as recorded.
                if (input.GetKey(name)) { input.Release(name, KeySource); input.Press(name, KeySource); }
                else { input.Press(name, KeySource); input.Release(name, KeySource); input.Press(name, KeySource); }
                if (!held) input.Release(name, KeySource);
            }
            else if (down) input.Press(name, KeySource);
            else if (up) input.Release(name, KeySource);
        }
        return frame.DeltaTime;
    }

    /// <summary>Lets go of the axes and the keys the player holds; live input takes over from the next frame.</summary>
    public void End(GameWorld world)
    {
        var input = world.Input;
        input.SetAxis(InputState.Horizontal, float.NaN);
        input.SetAxis(InputState.Vertical, float.NaN);
        foreach (var (name, _) in ReplayKeyMap.Keys) input.Release(name, KeySource);
        _begun = false;
    }
}
