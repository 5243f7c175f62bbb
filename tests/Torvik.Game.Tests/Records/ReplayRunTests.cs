/*
 * Records a scripted run, sends it through the file format and plays it into a second host, then
 * requires both runs to end in the same state to the last bit. Feed and FrameTime drive the first
 * host, while an InputPlayer alone drives the second. ReplayProbe turns input, time and random
 * numbers into state, so a difference in any of them shows up in FinalState or in its key notes.
 */
using System.Numerics;
using Torvik.Game.Records;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;

namespace Torvik.Game.Tests.Records;

public class ReplayRunTests
{
    private const int Frames = 150;
    private const int Keyboard = InputSources.Keyboard;

    private static HeadlessHost Host(ulong seed) => new(new HostOptions
    {
        Seed = seed,
        StartScene = "probe",
        Setup = w => w.Scenes.Add("probe", world => new GameObject(world, "Rider").AddComponent<ReplayProbe>()),
    });

    /// <summary>The player's hands: smoothed keyboard steering, a stick throttle, a swaying tilt, and key presses including several within single frames.</summary>
    private static void Feed(InputState input, int frame)
    {
        // In each 50 frames, steers one way for 20, the other for 15, then lets go for 15, so the
        // smoothing has to rise, reverse and settle.
        input.SetDigital(InputState.Horizontal, Keyboard, (frame % 50) switch { < 20 => 1f, < 35 => -1f, _ => 0f });
        input.SetAnalog(InputState.Vertical, InputSources.Gamepad, frame < 90 ? 0.2f + frame * 0.007f : -0.4f);
        input.acceleration = new Vector3(MathF.Sin(frame * 0.1f) * 0.3f, -0.95f, 0f);
        if (frame is 5 or 41 or 110) input.Press("W", Keyboard);
        if (frame is 30 or 42) input.Release("W", Keyboard);
        if (frame == 60) { input.Press("W", Keyboard); input.Release("W", Keyboard); }
        if (frame == 10) input.Press("Space", Keyboard);
        // Space has been held since frame 10, so this frame sees an up and a down and still ends
        // held. Frame 120 ends the same way but starts from a released key.
        if (frame == 70) { input.Release("Space", Keyboard); input.Press("Space", Keyboard); }
        if (frame is 100 or 130) input.Release("Space", Keyboard);
        if (frame == 120) { input.Press("Space", Keyboard); input.Release("Space", Keyboard); input.Press("Space", Keyboard); }
    }

    /// <summary>1/60 s, or uneven frames around it with one long frame and one the world cuts to a third of a second.</summary>
    private static float FrameTime(bool jitter, int frame) =>
        !jitter ? 1f / 60f : frame switch { 77 => 0.05f, 88 => 0.6f, _ => 1f / 60f * (0.7f + frame * 37 % 13 / 20f) };

    /// <summary>
    /// Compares floats by their bits, so no rounding error is tolerated. The generator's state is
    /// included because an extra or missing draw would change it even where the visible values
    /// agree.
    /// </summary>
    private static object FinalState(HeadlessHost host)
    {
        var p = host.FindFirst<ReplayProbe>()!;
        var t = host.World.Time;
        return (BitConverter.SingleToInt32Bits(p.position.X), BitConverter.SingleToInt32Bits(p.position.Y), BitConverter.SingleToInt32Bits(p.position.Z),
            BitConverter.DoubleToInt64Bits(p.heading), p.strokes, BitConverter.SingleToInt32Bits(p.luck),
            host.World.Random.GetState(), BitConverter.DoubleToInt64Bits(t.timeAsDouble), t.fixedStepCount, t.frameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReplayedRunEndsInTheSameStateBitForBit(bool jitter)
    {
        var original = Host(seed: 7);
        var recorder = new InputRecorder(original.World, frameTimeMode: jitter ? FrameTimeMode.Variable : FrameTimeMode.Fixed);
        for (int frame = 1; frame <= Frames; frame++)
        {
            Feed(original.Input, frame);
            original.FrameTime = FrameTime(jitter, frame);
            original.Step();
            Assert.True(recorder.Capture(original.World));
        }
        // Goes through bytes and back, so anything the file format lost would break the replay as
        // well.
        var data = ReplayData.Read(new MemoryStream(recorder.Data.ToArray()));

        // Another seed: only the restored random state can make the two runs agree.
        var replay = Host(seed: 99);
        var player = new InputPlayer(data);
        var check = new InputRecorder(replay.World);
        // Must come before the first Step, because the probe's Start already draws a random
        // number.
        player.Begin(replay.World);
        // Next supplies the recorded frame's time, which has to be set before the frame runs. Feed
        // is not called for this host.
        replay.BeforeFrame = (h, _) => h.FrameTime = player.Next(h.World);
        while (!player.Finished)
        {
            replay.Step();
            check.Capture(replay.World);
        }
        player.End(replay.World);

        Assert.Equal(data.Frames, check.Data.Frames);
        Assert.Equal(original.FindFirst<ReplayProbe>()!.keys, replay.FindFirst<ReplayProbe>()!.keys);
        Assert.Equal(FinalState(original), FinalState(replay));

        // The recording holds what the game read: smoothed steering, edges within one frame, the cut frame.
        Assert.Contains(data.Frames, f => f.Horizontal is > 0f and < 1f);
        // Index 59 is frame 60, where W is pressed and released at once: both edges are set but
        // not held.
        Assert.Equal(ReplayKeys.WDown | ReplayKeys.WUp, data.Frames[59].Keys & (ReplayKeys.WDown | ReplayKeys.WUp | ReplayKeys.WHeld));
        Assert.Equal(ReplayKeys.SpaceDown | ReplayKeys.SpaceUp | ReplayKeys.SpaceHeld, data.Frames[69].Keys & ~(ReplayKeys.WDown | ReplayKeys.WUp | ReplayKeys.WHeld));
        // Frame 88 asks for 0.6 s, and the recording must hold the third of a second that the
        // world used.
        Assert.Equal(jitter ? 1f / 3f : 1f / 60f, data.Frames[87].DeltaTime);
    }
}
