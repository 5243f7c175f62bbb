using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Scenes.Editor;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Session;

/// <summary>The results card: stars for the medal, times to hundredths, a centred row of buttons, and an honest NEW BEST.</summary>
public class ResultsCardTests
{
    private static ResultsCardLook Look(ExtrasRig rig) => rig.World.Find("Results")!.GetComponent<ResultsCardLook>()!;

    /// <summary>Rides the dash after waiting at the start, to the results and one frame on.</summary>
    private static ExtrasRig Ride(int waitFrames, Action<ExtrasRig>? before = null)
    {
        var rig = ExtrasRig.Start();
        before?.Invoke(rig);
        rig.drive = f => (0f, f < waitFrames ? 0f : 1f);
        Assert.True(rig.RideToResults(30f));
        rig.Host.RunFrames(2);
        return rig;
    }

    [Theory]
    [InlineData(0, Medal.Gold, 3)]       // about 4.4 s: gold is 4 s or less as shown
    [InlineData(60, Medal.Silver, 2)]
    [InlineData(180, Medal.Bronze, 1)]
    [InlineData(390, Medal.None, 0)]
    public void The_stars_lit_match_the_medal(int waitFrames, Medal medal, int lit)
    {
        using var rig = Ride(waitFrames);
        Assert.Equal(medal, rig.Session.result!.Medal);
        var look = Look(rig);
        Assert.Equal(lit, look.stars.Count(s => s.iconColor == look.lit));
        Assert.Equal(3 - lit, look.stars.Count(s => s.iconColor == ResultsCardLook.Unlit));
        // Lit from the left.
        for (int i = 0; i < 3; i++) Assert.Equal(i < lit, look.stars[i].iconColor == look.lit);
    }

    [Fact]
    public void The_time_shows_its_hundredths_beside_the_whole_seconds_the_results_step_wrote()
    {
        using var rig = Ride(60);
        float t = rig.Bike.zaman;
        string whole = Mathf.ToInt(t).ToString();
        string hundredths = FigureTexts.Fraction(FigureTexts.HundredthsOf(t));
        Assert.Equal(whole, rig.Bike.menuTimeText.text);
        Assert.Equal(hundredths, Look(rig).fraction.text);
        // The riding display stopped on the same time.
        Assert.Equal(whole, rig.Bike.zamantext.text);
        Assert.Equal(hundredths, rig.World.Find("TimeFraction")!.GetComponent<Text>()!.text);
        Assert.Equal($"{whole}{hundredths} s", CourseRecords.Seconds(t));
    }

    [Theory]
    [InlineData(29.279f, 29, 27)]
    [InlineData(29.999f, 29, 99)]
    [InlineData(30f, 30, 0)]
    [InlineData(0.004f, 0, 0)]
    [InlineData(0f, 0, 0)]
    [InlineData(-3f, -3, 0)]
    [InlineData(float.NaN, 0, 0)]
    public void Hundredths_are_cut_off_like_the_seconds(float time, int seconds, int hundredths)
    {
        Assert.Equal(seconds, Mathf.ToInt(time));
        Assert.Equal(hundredths, FigureTexts.HundredthsOf(time));
    }

    [Fact]
    public void HUD_hundredths_follow_the_run_as_it_goes()
    {
        using var rig = ExtrasRig.Start();
        rig.drive = _ => (0f, 0f);
        rig.Host.RunFrames(100);
        var fraction = rig.World.Find("TimeFraction")!.GetComponent<Text>()!;
        Assert.Equal(FigureTexts.Fraction(FigureTexts.HundredthsOf(rig.Bike.zaman)), fraction.text);
        Assert.NotEqual(".00", fraction.text);
    }

    [Theory]
    [InlineData(false, 3)]   // won: REPLAY, MENU, NEXT
    [InlineData(true, 2)]    // crashed: REPLAY, MENU
    public void The_buttons_on_show_are_centred(bool crash, int shown)
    {
        using var rig = ExtrasRig.Start(crash ? ExtrasRig.Wall : ExtrasRig.Dash);
        Assert.True(rig.RideToResults());
        rig.Host.RunFrames(2);
        var ui = UISystem.Of(rig.World);
        ui.Layout(1280, 720);
        var card = rig.World.Find("Card")!.GetComponent<UIRect>()!.rect;
        var live = Look(rig).buttons.Where(b => b.gameObject.activeInHierarchy).Select(b => b.GetComponent<UIRect>()!.rect).ToList();
        Assert.Equal(shown, live.Count);
        float middle = (live.Min(r => r.x) + live.Max(r => r.xMax)) / 2f;
        Assert.Equal(card.center.X, middle, 1);
        // Evenly spaced, not overlapping.
        for (int i = 1; i < live.Count; i++) Assert.Equal(ResultsCardLook.ButtonStep, live[i].center.X - live[i - 1].center.X, 1);
    }

    [Theory]
    [InlineData(0.9, false)]   // the old best was lower in truth but the same when shown
    [InlineData(2.5, true)]    // a hundredth and more behind
    public void NEW_BEST_shows_only_when_the_shown_time_is_lower_than_the_shown_best(double hundredthsBehind, bool newBest)
    {
        float time;
        using (var first = Ride(0)) time = first.Bike.zaman;
        // The old best, set a little above this run's time.
        float old = (float)((Math.Floor(time * 100.0) + hundredthsBehind) / 100.0);
        Assert.True(old > time);
        using var rig = Ride(0, r => r.Records.Submit(ExtrasRig.Dash, old, Medal.Gold));
        Assert.Equal(time, rig.Bike.zaman);
        Assert.Equal(newBest, rig.Session.result!.NewBest);
        var texts = rig.World.Find("ResultsBadge")!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(newBest ? "NEW BEST!" : "BEST " + CourseRecords.Seconds(rig.Session.result.Best.Time), texts);
        // The record keeps the true best either way.
        Assert.True(rig.Records.TryGet(ExtrasRig.Dash, out var kept));
        Assert.Equal(time, kept.Time);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]      // a course file's run or a test ride: a trial, whose money goes when the scene ends
    public void EARNED_shows_only_when_the_run_keeps_its_money(bool trial)
    {
        using var rig = ExtrasRig.Start(SceneNames.Course(1), setup: w => w.Prefs.SetInt(SaveKeys.Money, 50));
        rig.Host.RunFrames(1);
        if (trial) RideTrial.Of(rig.World).Begin();
        Assert.True(rig.RideToResults());
        rig.Host.RunFrames(2);
        var row = rig.Bike.menuParaText.transform.parent!.gameObject;
        Assert.Equal(!trial, row.activeInHierarchy);
        Assert.Equal(150, rig.World.Prefs.GetInt(SaveKeys.Money));   // the results step pays as it always did

        rig.World.Scenes.LoadScene(SceneNames.Menu);
        rig.Host.RunFrames(2);
        Assert.Equal(trial ? 50 : 150, rig.World.Prefs.GetInt(SaveKeys.Money));
    }
}
