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

    // The checkpoints' labels ("CHECKPOINT 3"), made before the ride in the language in use and
    // again after a switch; the times are written into the texts' own buffers. A split shown in
    // a ride makes no string.
    [NonSerialized] private string[] _labels = [];
    [NonSerialized] private Languages.Lang? _labelsLang;
    [NonSerialized] private int _labelsVersion = -1;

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
        // The two figures are written into the texts' own buffers; these make the buffers now.
        time.SetText("");
        difference.SetText("");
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
        MakeLabels(Languages.Lang.Of(world));
    }

    private void MakeLabels(Languages.Lang lang)
    {
        int count = Math.Max(0, splits.bike.pointSayisi - 1);
        _labels = new string[count];
        for (int i = 0; i < count; i++) _labels[i] = lang.Format(Languages.Tx.Records.Checkpoint, i + 1);
        _labelsLang = lang;
        _labelsVersion = lang.Version;
    }

    private string Label(Languages.Lang lang, int n)
    {
        if (n >= splits.bike.pointSayisi) return lang[Languages.Tx.Records.Finish];
        if (lang != _labelsLang || lang.Version != _labelsVersion || n > _labels.Length) MakeLabels(lang);
        return n <= _labels.Length ? _labels[n - 1] : lang.Format(Languages.Tx.Records.Checkpoint, n);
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
        label.text = Label(lang, n);
        Span<char> written = stackalloc char[SplitFormat.MaxChars];
        time.SetText(written[..SplitFormat.Time(lang, split, written)]);
        long? d = best != null && n <= best.Count ? SplitFormat.Difference(split, best[n - 1]) : null;
        bool shown = d.HasValue;
        difference.gameObject.SetActive(shown);
        arrow.gameObject.SetActive(shown && d != 0);
        if (shown)
        {
            var colour = SplitFormat.ColorOf(d!.Value, GameSettings.Of(world).ColourSafe, UI.TextColor);
            difference.SetText(written[..SplitFormat.Difference(lang, d!.Value, written)]);
            difference.color = colour;
            arrow.icon = d < 0 ? IconKind.ArrowUp : IconKind.ArrowDown;
            arrow.iconColor = colour;
        }
        group.alpha = 1f;
        panel.SetActive(true);
        _left = ShowSeconds;
    }
}
