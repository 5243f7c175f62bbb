using System.Numerics;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Session;

/// <summary>Practice from the last checkpoint: where it starts, that it counts for nothing, and that the next normal run counts as before.</summary>
public class PracticeTests
{
    /// <summary>Rides until the first checkpoint has been counted and returns its split.</summary>
    private static float PassFirstGate(ExtrasRig rig)
    {
        Assert.True(rig.Host.RunUntil(() => rig.Bike.gecilenpointSayisi == 1, 600));
        return rig.Session.splits[0];
    }

    private static void PressPractice(ExtrasRig rig)
    {
        rig.Tap("Pause");
        Assert.True(rig.World.paused);
        var button = rig.Session.screen!.practice;
        Assert.True(button.isInteractable);
        Assert.True(button.Submit());
        rig.Host.Step();   // the course loads again
    }

    [Fact]
    public void A_practice_run_starts_at_rest_past_the_last_checkpoint_with_its_time_and_counts_for_nothing_then_a_normal_run_counts()
    {
        using var folder = new TempFolder();
        using var rig = ExtrasRig.Start(SceneNames.Course(2), folder.Path);
        rig.Host.Step();
        rig.World.Prefs.Flush();
        var prefsBefore = rig.World.Prefs.Snapshot();
        byte[] prefsFile = File.ReadAllBytes(Path.Combine(folder.Path, "prefs.json"));

        Assert.False(rig.Session.canPractice);   // no checkpoint passed yet
        float split = PassFirstGate(rig);
        rig.Host.RunFrames(5);
        PressPractice(rig);

        // At rest just past the first gate, facing along the track, its time and count as they were there.
        Assert.True(rig.Session.practicing);
        var b = rig.Bike;
        var start = b.GetComponent<PracticeStart>()!;
        Assert.Equal(new CheckpointStart(1, 1, split), start.start);
        Assert.Equal(ExtrasRig.GatesZ[0] + PracticeStart.PastGate, b.transform.position.Z, 3);
        Assert.Equal(0f, b.transform.position.X, 3);
        Assert.Equal(Quaternion.Identity, b.transform.rotation);
        Assert.Equal(Vector3.Zero, rig.Body.velocity);
        Assert.True(start.label!.gameObject.activeInHierarchy);
        rig.drive = _ => (0f, 0f);
        rig.Host.Step();
        Assert.Equal(1, b.gecilenpointSayisi);
        Assert.Equal(BitConverter.SingleToInt32Bits(split + 1f / 60f), BitConverter.SingleToInt32Bits(b.zaman));
        Assert.True(b.oyunaktif);
        Assert.Equal(split, rig.Session.splits[0]);

        // On to the finish: the card earns nothing and offers no next course; nothing is saved.
        rig.drive = _ => (0f, 1f);
        Assert.True(rig.RideToResults());
        rig.Host.Step();
        Assert.True(b.kazandi);
        Assert.Equal("0", b.menuParaText.text);
        Assert.False(b.next.activeSelf);
        Assert.Null(rig.Session.result);
        Assert.False(rig.Records.TryGet(SceneNames.Course(2), out _));
        Assert.False(rig.Records.TryGetGhost(SceneNames.Course(2), out _));
        var practiced = ReplayData.Read(new MemoryStream(rig.Session.recording!.ToArray()));
        Assert.Equal(start.start, practiced.PracticeFrom);

        // REPLAY: a normal run from the start line, and the practice left the saves as they were.
        Assert.True(b.finalmenu.transform.Find("Card/Replay")!.gameObject.GetComponent<Button>()!.Submit());
        rig.Host.Step();
        Assert.False(rig.Session.practicing);
        Assert.Equal(prefsBefore, rig.World.Prefs.Snapshot());
        Assert.Equal(prefsFile, File.ReadAllBytes(Path.Combine(folder.Path, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(folder.Path, RecordsStore.FileName)));
        Assert.Equal(0f, rig.Bike.transform.position.Z, 3);

        Assert.True(rig.RideToResults());
        rig.Host.Step();
        Assert.True(rig.Bike.kazandi);
        Assert.Equal(prefsBefore.GetValueOrDefault(SaveKeys.Money) + TorvikController.RewardAdded(2), rig.World.Prefs.GetInt(SaveKeys.Money));
        Assert.Equal(1, rig.World.Prefs.GetInt(SaveKeys.Completed(SceneNames.Course(2))));
        Assert.True(rig.Records.TryGet(SceneNames.Course(2), out var record));
        Assert.Equal(3, record.Splits!.Count);
        Assert.True(rig.Records.TryGetGhost(SceneNames.Course(2), out _));
        Assert.True(rig.Bike.next.activeSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void After_a_crash_practice_is_on_the_pause_screen_and_on_the_crashed_card_and_its_recording_replays_exactly()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.GatesWall);
        float split = PassFirstGate(rig);
        Assert.True(rig.Host.RunUntil(() => !rig.Bike.oyunaktif, 600));
        Assert.False(rig.Bike.kazandi);
        PressPractice(rig);
        Assert.Equal(new CheckpointStart(1, 1, split), rig.Bike.GetComponent<PracticeStart>()!.start);

        // The practice run crashes into the wall again; its card offers PRACTICE beside WATCH.
        Assert.True(rig.RideToResults());
        var endedAt = rig.Bike.transform.position;   // the results frame is the recording's last
        var data = ReplayData.Read(new MemoryStream(rig.Session.recording!.ToArray()));
        rig.Host.Step();
        var card = rig.Bike.finalmenu.transform.Find("Card")!;
        var practice = card.Find("Practice")!.gameObject;
        var watch = card.Find("Watch")!.gameObject;
        Assert.True(practice.activeSelf && watch.activeSelf);
        Assert.True(practice.GetComponent<UIRect>()!.anchoredPosition.X > watch.GetComponent<UIRect>()!.anchoredPosition.X);

        // The practice run's recording plays again from the same checkpoint to the same end.
        var ghost = new GhostRun(data, ExtrasRig.Register);
        ghost.PlayToEnd();
        Assert.Equal(BitConverter.SingleToInt32Bits(rig.Bike.zaman), BitConverter.SingleToInt32Bits(ghost.bike.zaman));
        Assert.Equal(endedAt, ghost.bike.transform.position);
        Assert.Equal(data.PracticeFrom, ghost.bike.GetComponent<PracticeStart>()!.start);
        Assert.False(ghost.bike.kazandi);

        // Pressed from the card, it starts again from that checkpoint.
        Assert.True(practice.GetComponent<Button>()!.Submit());
        rig.Host.Step();
        Assert.True(rig.Session.practicing);
        Assert.Equal(ExtrasRig.GatesZ[0] + PracticeStart.PastGate, rig.Bike.transform.position.Z, 3);
    }

    [Fact]
    public void No_practice_from_the_start_line_or_after_a_win()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Gates);
        rig.Host.RunFrames(10);
        Assert.False(rig.Session.canPractice);
        Assert.True(rig.RideToResults());
        Assert.False(rig.Session.canPractice);
        var practice = rig.Bike.finalmenu.transform.Find("Card/Practice")!.gameObject;
        Assert.False(practice.activeSelf);
    }
}
