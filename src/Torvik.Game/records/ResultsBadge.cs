/*
 * Builds a hidden canvas once per world, then fills it from a run's result and reveals it. Build
 * creates the widgets and hands them to the private constructor; Show only changes their text and
 * colours, so Build must come first. Nothing here hides the ribbon again; that is left to whoever
 * holds root.
 */
using Torvik.Game.Look;
using Torvik.Platform;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Records;

/// <summary>
/// A ribbon above the results card of a won run: the medal the run earned, and "NEW BEST" or the
/// course's best time to beat.
/// </summary>
public sealed class ResultsBadge
{
    private ResultsBadge(GameObject root, Image medalIcon, Text medalText, Text bestText)
    {
        this.root = root;
        this.medalIcon = medalIcon;
        this.medalText = medalText;
        this.bestText = bestText;
    }

    public GameObject root { get; }
    public Image medalIcon { get; }
    public Text medalText { get; }
    public Text bestText { get; }

    public static ResultsBadge Build(GameWorld world)
    {
        var canvas = UI.CreateCanvas(world, "ResultsBadge", 31);
        canvas.navigable = false;
        var ribbon = UI.Panel(canvas.gameObject, "Ribbon", Place.At(Anchor.Top, 0, 44, 560, 64), new Color(0.06f, 0.08f, 0.13f, 0.95f), 32);
        var img = ribbon.GetComponent<Image>()!;
        img.borderWidth = 2f;
        img.borderColor = new Color(1, 1, 1, 0.18f);
        // Keeps the ribbon's image from being a target for pointer raycasts.
        img.raycastTarget = false;
        var icon = UI.Icon(ribbon, "Medal", Place.At(Anchor.Left, 18, 0, 44, 44), IconKind.Star, CourseRecords.NoMedalColor);
        var medal = UI.Label(ribbon, "MedalText", "", 26, UI.TextColor, TextAlign.MiddleLeft, Place.At(Anchor.Left, 72, 0, 220, 48), bold: true);
        medal.shadow = true;
        var best = UI.Label(ribbon, "BestText", "", 26, MenuSceneStyle.Gold, TextAlign.MiddleRight, Place.At(Anchor.Right, 24, 0, 250, 48), bold: true);
        best.shadow = true;
        best.shrinkToFit = true;
        // Stays hidden until Show, because both labels are still empty.
        canvas.gameObject.SetActive(false);
        return new ResultsBadge(canvas.gameObject, icon, medal, best);
    }

    /// <summary>
    /// Can be called again: each call sets both texts and all three colours, so nothing from an
    /// earlier result remains.
    /// </summary>
    public void Show(RunResult result)
    {
        medalIcon.iconColor = CourseRecords.ColorOf(result.Medal);
        var lang = Languages.Lang.Of(root.world);
        // The medal by its name as well as its colour.
        medalText.text = result.Medal == Medal.None ? lang[Languages.Tx.Records.NoMedal] : lang.Format(Languages.Tx.Records.MedalNamed, CourseRecords.NameOf(lang, result.Medal));
        medalText.color = result.Medal == Medal.None ? UI.DimTextColor : CourseRecords.ColorOf(result.Medal);
        // Best is read only when the run set no new best, so a record run shows the phrase without
        // a time.
        bestText.text = result.NewBest ? lang[Languages.Tx.Records.NewBest] : lang.Format(Languages.Tx.Records.Best, CourseRecords.Seconds(lang, result.Best.Time));
        bestText.color = result.NewBest ? MenuSceneStyle.Gold : UI.DimTextColor;
        // Comes last, so the ribbon appears already filled in.
        root.SetActive(true);
    }
}
