/*
 * Rides whole runs in a headless rig and checks what reaches the records store, then what the
 * results badge and the menu's course list make of it. The ride tests share one path: start the
 * rig, ride to the results, then compare the bike's own time and outcome with the store and the
 * session's result. The course list test rides nothing and fills a store by hand before loading
 * the menu.
 */
using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Scenes.Menu;
using Torvik.Game.Tests.Menu;
using Torvik.Game.Tests.Session;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Records;

/// <summary>Only won runs reach the records; the results and the course list show them.</summary>
public class RecordTests
{
    [Fact]
    public void A_won_run_is_kept_with_its_time_medal_and_recording()
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.RideToResults());
        rig.Host.Step();
        Assert.True(rig.Bike.kazandi);

        Assert.True(rig.Records.TryGet(ExtrasRig.Dash, out var record));
        Assert.Equal(rig.Bike.zaman, record.Time);
        // The medal is worked out afresh from the course's targets, and must not be None, or the
        // comparison with the stored one would prove little.
        var medal = MedalRules.For(rig.Bike.zaman, ExtrasRig.DashCourse.Gold, ExtrasRig.DashCourse.Silver, ExtrasRig.DashCourse.Bronze);
        Assert.NotEqual(Medal.None, medal);
        Assert.Equal(medal, record.Medal);
        Assert.True(rig.Records.TryGetGhost(ExtrasRig.Dash, out var ghost));
        // Same, not Equal: the store must hand back the very object the session recorded into.
        Assert.Same(rig.Session.recording, ghost);
        Assert.Equal(ExtrasRig.Dash, ghost.SceneName);

        var result = rig.Session.result!;
        Assert.True(result.NewBest);
        var badge = rig.World.Find("ResultsBadge")!;
        Assert.True(badge.activeSelf);
        var texts = badge.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("NEW BEST!", texts);
        Assert.Contains(CourseRecords.NameOf(Torvik.Game.Languages.Lang.Standalone("en"), medal) + " MEDAL", texts);
    }

    [Fact]
    public void A_lost_run_leaves_the_records_alone()
    {
        using var rig = ExtrasRig.Start(ExtrasRig.Wall);
        Assert.True(rig.RideToResults());
        rig.Host.RunFrames(5);
        Assert.False(rig.Bike.kazandi);
        Assert.Equal(0, rig.Records.Count);
        Assert.False(rig.Records.TryGetGhost(ExtrasRig.Wall, out _));
        Assert.Null(rig.Session.result);
        // The badge object is there after a loss too; its active flag is what tells the outcomes
        // apart.
        Assert.False(rig.World.Find("ResultsBadge")!.activeSelf);
    }

    [Fact]
    public void A_slower_win_keeps_the_best_time_and_shows_it()
    {
        using var rig = ExtrasRig.Start();
        Assert.True(rig.RideToResults());
        rig.Host.Step();
        // If no record was kept, best becomes NaN, and the later check that the second time is
        // greater fails, as no number compares greater than NaN.
        float best = rig.Records.TryGet(ExtrasRig.Dash, out var first) ? first.Time : float.NaN;

        rig.Session.Restart();
        rig.Host.Step();
        rig.drive = f => (0f, f < 60 ? 0f : 1f);   // a second's wait at the start
        Assert.True(rig.RideToResults());
        rig.Host.Step();
        Assert.True(rig.Bike.zaman > best);
        Assert.True(rig.Records.TryGet(ExtrasRig.Dash, out var after));
        Assert.Equal(best, after.Time);
        Assert.False(rig.Session.result!.NewBest);
        Assert.Contains("BEST " + CourseRecords.Seconds(best), rig.World.Find("ResultsBadge")!.GetComponentsInChildren<Text>().Select(t => t.text));
    }

    [Fact]
    public void The_course_list_shows_each_courses_best_time_and_the_medal_it_makes_against_the_medal_times_now()
    {
        // Saved with the medals they made against older medal times: the times stay, the medals are judged again.
        var three = CourseLibrary.Load(SceneNames.Course(3));
        var five = CourseLibrary.Load(SceneNames.Course(5));
        var seven = CourseLibrary.Load(SceneNames.Course(7));
        var store = new RecordsStore(null, new Log());
        // Medals go by the whole second shown, so half a second over the silver target is still
        // silver (50.5 against 50), while 1.2 over bronze earns nothing (61.2 against 60). The
        // medals submitted here disagree with those results on purpose, so a list that merely
        // repeated them would fail.
        store.Submit(SceneNames.Course(3), three.Silver + 0.5f, Medal.Gold);
        store.Submit(SceneNames.Course(5), five.Bronze + 1.2f, Medal.Bronze);
        store.Submit(SceneNames.Course(7), seven.Gold - 0.5f, Medal.None);
        using var m = new MenuHost();
        // The store goes into the services before the menu is loaded, so the list has these times
        // to read.
        m.World.Services.Set(store);
        m.World.Scenes.LoadScene(SceneNames.Menu);
        m.Host.RunFrames(2);

        var look = m.Object("Menu Canvas").GetComponent<MenuSceneCourseRecords>()!;
        Assert.True(look.medals[3].enabled);
        Assert.Equal(CourseRecords.SilverColor, look.medals[3].iconColor);
        Assert.Equal(CourseRecords.Seconds(three.Silver + 0.5f), look.times[3].text);
        Assert.False(look.medals[5].enabled);   // won, but too slow for a medal now
        Assert.Equal(CourseRecords.Seconds(five.Bronze + 1.2f), look.times[5].text);
        Assert.Equal(CourseRecords.GoldColor, look.medals[7].iconColor);
        Assert.True(store.TryGet(SceneNames.Course(3), out var kept));
        // Judging again is for display: the stored Gold stays, though the list showed silver.
        Assert.Equal((three.Silver + 0.5f, Medal.Gold), (kept.Time, kept.Medal));
        // The arrays are indexed by course number; course 1 has no record, so neither its medal
        // nor its time may show.
        Assert.False(look.medals[1].enabled || look.times[1].enabled);
    }
}
