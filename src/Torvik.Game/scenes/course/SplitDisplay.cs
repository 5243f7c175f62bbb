using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// Under the speedometer, for two seconds after each checkpoint: its split time and, when the
/// course's best run has splits, the difference to the best's split there — green with a minus
/// and an up arrow when ahead, red with a plus and a down arrow when behind (blue and orange in
/// the colour-safe cues), so colour is never the only sign.
/// </summary>
public sealed class SplitDisplay : Behaviour
{
    /// <summary>How long a split stays up, seconds of game time.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>The last part of that time in which it fades out.</summary>
    public const float FadeSeconds = 0.3f;

    private static readonly Color Glass = new(0.05f, 0.07f, 0.11f, 0.72f);

    public SplitTimes splits = null!;
    public GameObject panel = null!;
    public CanvasGroup group = null!;
    public Text label = null!;
    public Text time = null!;
    public Text difference = null!;
    public Image arrow = null!;

    /// <summary>The best run's splits to compare with; none, no difference is shown.</summary>
    [NonSerialized] public IReadOnlyList<float>? best;

    [NonSerialized] private float _left;
    [NonSerialized] private bool _listening;

    /// <summary>Seconds the split now shown has left; 0 when none is shown.</summary>
    public float left => _left;

    public static SplitDisplay Build(GameWorld world, SplitTimes splits)
    {
        var canvas = UI.CreateCanvas(world, "Splits", 11);
        canvas.minimumSize = CourseHud.TopRoom;
        canvas.navigable = false;
        var panel = UI.Panel(canvas.gameObject, "SplitPanel", Place.At(Anchor.Top, 0, 108, 400, 58), Glass, 16);
        panel.GetComponent<Image>()!.raycastTarget = false;
        var group = panel.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var label = UI.Label(panel, "SplitLabel", "", 14, UI.DimTextColor, TextAlign.MiddleLeft, Place.At(Anchor.Left, 16, 0, 120, 40), bold: true);
        label.shrinkToFit = true;
        var time = UI.Label(panel, "SplitTime", "", 30, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.Left, 130, 0, 110, 46), bold: true);
        time.outline = true;
        var difference = UI.Label(panel, "SplitDifference", "", 30, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.Right, 48, 0, 110, 46), bold: true);
        difference.outline = true;
        var arrow = UI.Icon(panel, "SplitArrow", Place.At(Anchor.Right, 14, 0, 28, 28), IconKind.ArrowUp, SplitFormat.AheadColor);
        panel.SetActive(false);

        var display = canvas.gameObject.AddComponent<SplitDisplay>();
        display.splits = splits;
        display.panel = panel;
        display.group = group;
        display.label = label;
        display.time = time;
        display.difference = difference;
        display.arrow = arrow;
        return display;
    }

    protected override void Start()
    {
        if (_listening || !IsAlive(splits)) return;
        splits.Passed += Show;
        _listening = true;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            panel.SetActive(false);
            return;
        }
        group.alpha = Mathf.Clamp01(_left / FadeSeconds);
    }

    /// <summary>Shows split <paramref name="n"/> (1 for the first) of the run.</summary>
    public void Show(int n)
    {
        var times = splits.times;
        if (n < 1 || n > times.Count) return;
        float split = times[n - 1];
        var lang = Languages.Lang.Of(world);
        label.text = n >= splits.bike.pointSayisi ? lang[Languages.Tx.Records.Finish] : lang.Format(Languages.Tx.Records.Checkpoint, n);
        time.text = SplitFormat.Time(lang, split);
        long? d = best != null && n <= best.Count ? SplitFormat.Difference(split, best[n - 1]) : null;
        bool shown = d.HasValue;
        difference.gameObject.SetActive(shown);
        arrow.gameObject.SetActive(shown && d != 0);
        if (shown)
        {
            var colour = SplitFormat.ColorOf(d!.Value, GameSettings.Of(world).ColourSafe, UI.TextColor);
            difference.text = SplitFormat.Difference(lang, d!.Value);
            difference.color = colour;
            arrow.icon = d < 0 ? IconKind.ArrowUp : IconKind.ArrowDown;
            arrow.iconColor = colour;
        }
        group.alpha = 1f;
        panel.SetActive(true);
        _left = ShowSeconds;
    }
}
