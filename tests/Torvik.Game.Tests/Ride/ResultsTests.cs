/*
 * Checks final(), the step that closes a run: what it saves, what it shows and which panel objects
 * it turns on. Ended prepares a finished run with a chosen outcome, distance and time, and the
 * tests call final() on it and read the prefs and menu texts. A win records the course, adds to
 * the distance total and pays a reward. A loss may pay a small consolation, or restarts the scene
 * at once when the free-ride key is set.
 */
using System.Numerics;
using Torvik.Game.Progress;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Ride;

public class ResultsTests
{
    private static RideRig Ended(string scene, bool won, float metre, float zaman, int para = 0, int lead = 0, int? free = null)
    {
        var rig = RideRig.Start(o =>
        {
            o.Scene = scene;
            o.Free = free;
            // Starting balances are written during host setup, before the scene is built, so the
            // bike starts with them in place.
            o.Setup = w => { w.Prefs.SetInt(SaveKeys.Money, para); w.Prefs.SetInt(SaveKeys.Lead, lead); };
        });
        var c = rig.Bike;
        // The outcome is set after the creation frame, so the bike's own start-up cannot overwrite
        // it. Callers go on to final() without running another frame.
        c.oyunaktif = false;
        c.kazandi = won;
        c.metre = metre;
        c.zaman = zaman;
        return rig;
    }

    /// <summary>
    /// The distance total grows by one for each whole 3000 metres: 2999.9 adds 0 and 30000 adds 10.
    /// The saved money depends on the course alone, while the shown money also depends on time and
    /// distance: course 4 over 30000 metres shows 400 at 900 s but 0 at 1001 s, and saves 500 both
    /// times.
    /// </summary>
    [Theory]
    // course, metre, seconds, money after, money shown, distance total after
    [InlineData("1", 0f, 0f, 100, "100", 0)]
    [InlineData("1", 0f, 1f, 100, "0", 0)]
    [InlineData("2", -3000f, 0f, 200, "0", -1)]
    [InlineData("3", 3000f, -50f, 300, "300", 1)]
    [InlineData("4", 30000f, 900f, 500, "400", 10)]
    [InlineData("4", 30000f, 1001f, 500, "0", 10)]
    [InlineData("5", 2999.9f, 0f, 600, "500", 0)]
    [InlineData("24", 3000f, 5f, 2500, "2400", 1)]
    [InlineData("Free", 6000f, 5f, 0, "?", 2)]
    public void A_won_run_records_the_course_and_pays_its_reward(string course, float metre, float zaman, int para, string shown, int lead)
    {
        var rig = Ended(course, won: true, metre, zaman);
        var c = rig.Bike;
        c.final();

        var prefs = rig.World.Prefs;
        Assert.Equal(1, prefs.GetInt(course));
        Assert.Equal(para, prefs.GetInt(SaveKeys.Money));
        Assert.Equal(lead, prefs.GetInt(SaveKeys.Lead));
        // The rig fills this text with "?", so the "Free" row shows that final() leaves it
        // untouched there.
        Assert.Equal(shown, c.menuParaText.text);
        Assert.Equal(lead.ToString(System.Globalization.CultureInfo.InvariantCulture), c.menuKmText.text);
        Assert.Equal(((int)zaman).ToString(System.Globalization.CultureInfo.InvariantCulture), c.menuTimeText.text);
        Assert.True(c.finalmenu.activeSelf);
        Assert.True(c.yes.activeSelf);
        Assert.True(c.next.activeSelf);
        Assert.False(c.no.activeSelf);
        Assert.Contains("levelad" + course, rig.World.Log.Texts(LogLevel.Info));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(24)]
    public void Reward_table_shows_100_less_than_it_pays_from_course_four_on(int course)
    {
        // Up to course 3 the pay is 100 per course; from course 4 another 100 is added, so course
        // 4 pays 500 and shows 400. The starting 7 proves that the pay is added to the balance and
        // does not replace it.
        int added = course <= 3 ? course * 100 : course * 100 + 100;
        var rig = Ended(course.ToString(System.Globalization.CultureInfo.InvariantCulture), won: true, 3000f, 0f, para: 7);
        rig.Bike.final();
        Assert.Equal(7 + added, rig.World.Prefs.GetInt(SaveKeys.Money));
        Assert.Equal((course * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Bike.menuParaText.text);
    }

    [Fact]
    public void Winning_again_pays_again()
    {
        var rig = Ended("4", won: true, 30000f, 100f, para: 50, lead: 7);
        // The course is already marked as won, and the mark must stay 1 instead of counting up.
        rig.World.Prefs.SetInt("4", 1);
        rig.Bike.final();
        Assert.Equal(1, rig.World.Prefs.GetInt("4"));
        Assert.Equal(17, rig.World.Prefs.GetInt(SaveKeys.Lead));
        Assert.Equal(550, rig.World.Prefs.GetInt(SaveKeys.Money));
    }

    /// <summary>Money and the distance total near the top of the int range stop there; they never wrap round to a negative balance.</summary>
    [Theory]
    [InlineData(true, 30000f, int.MaxValue - 5, int.MaxValue - 3)]
    [InlineData(false, 30000f, int.MaxValue - 5, int.MaxValue - 3)]
    public void Money_and_the_distance_total_stop_at_the_top_of_their_range(bool won, float metre, int para, int lead)
    {
        // A win on course 4 would add 500 money and 10 distance, and the loss adds a consolation
        // of 299, so each sum would pass the limit if it were not held. The loss leaves the
        // distance total alone.
        var rig = Ended("4", won, metre, 1f, para, lead);
        rig.Bike.final();
        var prefs = rig.World.Prefs;
        Assert.Equal(int.MaxValue, prefs.GetInt(SaveKeys.Money));
        Assert.Equal(won ? int.MaxValue : lead, prefs.GetInt(SaveKeys.Lead));
    }

    /// <summary>
    /// From 9000 metres on, the consolation is a hundredth of the distance less the seconds, never
    /// below 0: 9000 metres in 50 s gives 90 - 50 = 40, and 91 s gives 0. At 8999 metres nothing is
    /// paid however quick the run.
    /// </summary>
    [Theory]
    // metre, seconds, money before, money shown, money after
    [InlineData(8999f, 10f, 0, "0", 0)]
    [InlineData(9000f, 50f, 0, "40", 40)]
    [InlineData(9000f, 91f, 0, "0", 0)]
    [InlineData(9000f, 90f, 5, "0", 5)]
    [InlineData(30000f, 250f, 10, "50", 60)]
    public void A_lost_run_may_pay_a_consolation(float metre, float zaman, int before, string shown, int after)
    {
        var rig = Ended("6", won: false, metre, zaman, para: before, lead: 3);
        var c = rig.Bike;
        c.final();
        var prefs = rig.World.Prefs;
        Assert.Equal(shown, c.menuParaText.text);
        Assert.Equal(after, prefs.GetInt(SaveKeys.Money));
        Assert.Equal(3, prefs.GetInt(SaveKeys.Lead));
        // A loss must not create the course key at all, not even with the value 0.
        Assert.False(prefs.HasKey("6"));
        Assert.True(c.finalmenu.activeSelf);
        Assert.True(c.no.activeSelf);
        Assert.False(c.yes.activeSelf);
        Assert.False(c.next.activeSelf);
    }

    [Fact]
    public void A_lost_free_ride_restarts_the_course_at_once()
    {
        var rig = Ended("Free", won: false, 30000f, 10f, para: 20, free: 1);
        var old = rig.Bike;
        int loads = rig.World.Scenes.loadCount;
        old.final();
        // Straight after the call the panel is still hidden, the texts are unwritten and no
        // consolation is paid, although 30000 metres in 10 s would otherwise earn one.
        Assert.False(old.finalmenu.activeSelf);
        Assert.Equal("", old.menuKmText.text);
        Assert.Equal(20, rig.World.Prefs.GetInt(SaveKeys.Money));

        // The reload happens on the next step, which is why the bike and the load count are
        // checked after it.
        rig.Frames(1);
        Assert.Equal(loads + 1, rig.World.Scenes.loadCount);
        Assert.Equal("Free", rig.World.Scenes.activeScene.name);
        Assert.NotSame(old, rig.Bike);
    }

    [Fact]
    public void A_won_run_ignores_the_free_ride_key()
    {
        var rig = Ended("3", won: true, 3000f, 0f, free: 1);
        rig.Bike.final();
        Assert.True(rig.Bike.finalmenu.activeSelf);
        // No load may be waiting either; with the panel open the scene has to stay.
        Assert.False(rig.World.Scenes.loadPending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_results_step_clones_the_web_view_far_away(bool won)
    {
        var rig = Ended("2", won, 0f, 0f);
        rig.Bike.final();
        var view = rig.Obj("WebView(Clone)");
        // The clone is both moved far off and scaled to zero, and exactly one may exist.
        Assert.Equal(new Vector3(-5000f, -5000f, -5000f), view.transform.position);
        Assert.Equal(Vector3.Zero, view.transform.localScale);
        Assert.Equal(1, rig.Count("WebView(Clone)"));
    }
}
