using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Replay;
using Torvik.Game.Session;
using Torvik.Game.Tests.Records;
using Torvik.Game.Tests.Session;
using Torvik.Platform.Hosting;

namespace Torvik.Game.Tests.Replay;

/// <summary>Watching a recording: any frame reached by going back or on is the very frame of the run.</summary>
public class ReplayWatchTests
{
    /// <summary>A run into the wall: recorded through the crash, the fallen rider and up to its results.</summary>
    private static ReplayData CrashRun()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Wall);
        Assert.True(rig.RideToResults());
        Assert.False(rig.Bike.kazandi);
        return ReplayData.Read(new MemoryStream(rig.Session.recording!.ToArray()));
    }

    /// <summary>The autopilot's first 1100 frames of course 7, past its sliding block, entered after a while in the menu.</summary>
    private static ReplayData HazardRun()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = SceneNames.Menu,
            Setup = w => { w.Prefs.SetInt(SaveKeys.Selected, 1); w.Services.Set(new AutopilotRequest()); GameSetup.Configure(w); },
        });
        host.RunFrames(53);
        host.World.Scenes.LoadScene("7");
        host.RunUntil(() => RunSession.Of(host.World).recording?.FrameCount >= 1100, 1200);
        return ReplayData.Read(new MemoryStream(RunSession.Of(host.World).recording!.ToArray()));
    }

    [Fact]
    public void Going_back_or_on_to_any_frame_gives_the_bodies_of_the_run_at_that_frame_bit_for_bit()
    {
        var data = CrashRun();
        var reference = new ReplayWatch(data, ExtrasRig.Register);
        Assert.NotNull(reference.endFrame);
        Assert.NotNull(reference.resultsFrame);
        int crash = reference.endFrame!.Value, results = reference.resultsFrame!.Value;
        Assert.Equal(data.FrameCount, results);
        Assert.True(crash > 30 && results > crash + 200, $"crash at {crash}, results at {results}");

        var along = new List<List<string>> { BodySnapshot.Of(reference.World) };
        while (reference.Step()) along.Add(BodySnapshot.Of(reference.World));
        Assert.Equal(data.FrameCount + 1, along.Count);

        var watch = new ReplayWatch(data, ExtrasRig.Register);
        watch.Seek(data.FrameCount);
        int[] targets = [1, 17, crash - 1, crash + 3, crash + 60, results - 1, results];
        foreach (int k in targets)
        {
            watch.Seek(k);   // from the end, or from the last target: back means from the start
            Assert.Equal(k, watch.frame);
            Assert.True(along[k].SequenceEqual(BodySnapshot.Of(watch.World)), $"frame {k} after seeking");
            int on = Math.Min(k + 45, data.FrameCount);
            while (watch.frame < on) watch.Step();
            Assert.True(along[on].SequenceEqual(BodySnapshot.Of(watch.World)), $"frame {on}, played on from {k}");
        }
        // After the crash the fallen rider's and the wreck's bodies are there too.
        Assert.True(along[crash + 60].Count > along[crash - 1].Count);
    }

    [Fact]
    public void A_run_with_a_moving_hazard_seeks_exactly_and_knows_its_checkpoints()
    {
        var data = HazardRun();
        var reference = new ReplayWatch(data);
        var along = new List<List<string>> { BodySnapshot.Of(reference.World) };
        while (reference.Step()) along.Add(BodySnapshot.Of(reference.World));

        var watch = new ReplayWatch(data);
        foreach (int k in new[] { 1050, 90, 400, 399, 1100 })
        {
            watch.Seek(k);
            Assert.True(along[k].SequenceEqual(BodySnapshot.Of(watch.World)), $"frame {k}");
        }
        // Course 7's first checkpoint is 62 m on: passed within these frames, and the split is the run time then.
        var (frame, split) = Assert.Single(watch.checkpoints);
        Assert.Equal(1, split);
        watch.Seek(frame);
        Assert.Equal(1, watch.bike.gecilenpointSayisi);
        watch.Seek(frame - 1);
        Assert.Equal(0, watch.bike.gecilenpointSayisi);
        Assert.Null(watch.endFrame);
    }
}
