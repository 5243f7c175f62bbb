using Torvik.Game.Menu;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Session;
using Torvik.Platform.Hosting;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Records;

/// <summary>
/// A run replays exactly however it was reached: from the menu after a while there, restarted
/// mid-ride, or through the results' next-course button. Course 7 opens with a sliding block that
/// moves with game time, and the autopilot waits for it, so a replay whose clock started
/// elsewhere would meet it in another place and ride differently.
/// </summary>
public class EntryPathReplayTests
{
    private const string Course = "7";
    private static readonly int[] Checked = [1, 200, 420, 640, 900];

    public enum Entry { FromMenu, Restarted, Next }

    [Theory]
    [InlineData(Entry.FromMenu)]
    [InlineData(Entry.Restarted)]
    [InlineData(Entry.Next)]
    public void A_run_replays_bit_for_bit_however_it_was_entered(Entry entry)
    {
        string start = entry switch { Entry.FromMenu => SceneNames.Menu, Entry.Next => "6", _ => Course };
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = start,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                w.Services.Set(new AutopilotRequest());
                GameSetup.Configure(w);
            },
        });
        switch (entry)
        {
            case Entry.FromMenu:
                host.RunFrames(97);
                host.FindFirst<MenuControl>()!.levelgonder(Course);
                Assert.True(host.RunUntil(() => host.World.Scenes.activeScene.name == Course, 400));
                break;
            case Entry.Restarted:
                host.RunFrames(131);
                host.Press("Restart");
                host.Step();
                host.Release("Restart");
                host.Step();
                break;
            case Entry.Next:
                host.RunFrames(1);
                var c = host.FindFirst<TorvikController>()!;
                Assert.True(host.RunUntil(() => c.finalmenu.activeSelf, 80 * 60));
                foreach (var click in c.next.GetComponent<Button>()!.onClick) click();
                host.Step();
                break;
        }
        Assert.Equal(Course, host.World.Scenes.activeScene.name);
        Assert.True(host.World.Time.timeAsDouble > 1.0, "the run starts later than the session");

        // The live run: its bodies at the checked frames of the run (frame 1 is the run's first).
        var live = new List<List<string>>();
        var session = RunSession.Of(host.World);
        var recorded = session.recording!;
        Assert.True(recorded.FrameCount <= 1);
        while (true)
        {
            if (Checked.Contains(recorded.FrameCount)) live.Add(BodySnapshot.Of(host.World));
            if (recorded.FrameCount == Checked[^1]) break;
            host.Step();
        }
        var recording = ReplayData.Read(new MemoryStream(recorded.ToArray()));
        Assert.Equal(Checked[^1], recording.FrameCount);

        var ghost = new GhostRun(recording);
        var replayed = new List<List<string>>();
        foreach (int frame in Checked)
        {
            ghost.AdvanceTo(FrameTime(recording, frame));
            Assert.Equal(frame, ghost.World.Time.frameCount);
            replayed.Add(BodySnapshot.Of(ghost.World));
        }
        for (int i = 0; i < Checked.Length; i++) Assert.Equal(live[i], replayed[i]);
        Assert.Equal(BitConverter.SingleToInt32Bits(host.FindFirst<TorvikController>()!.zaman), BitConverter.SingleToInt32Bits(ghost.bike.zaman));
    }

    /// <summary>Game seconds after the first <paramref name="frames"/> recorded frames.</summary>
    private static double FrameTime(ReplayData data, int frames)
    {
        double t = 0;
        for (int i = 0; i < frames; i++) t += data.Frames[i].DeltaTime;
        return t;
    }
}
