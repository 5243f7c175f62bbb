using Torvik.Game.Look;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Records;

/// <summary>
/// Beside the results card: the run's split at each checkpoint it passed, the best run's split
/// there, and the difference (green with a minus when ahead, red with a plus when behind; blue and
/// orange in the colour-safe cues). The
/// best is the course's record as it stood before this run; with none, or one kept before splits
/// were, the best's column shows "-" and no difference is given.
/// </summary>
public sealed class ResultsSplits
{
    private const float RowHeight = 32f;
    private const float Top = 58f;
    private const int MaxRows = 12;

    private readonly GameObject _panel;
    private readonly UIRect _rect;
    private readonly List<(GameObject Row, Text Name, Text Run, Text Best, Text Difference)> _rows = new();

    private ResultsSplits(GameObject root, GameObject panel)
    {
        this.root = root;
        _panel = panel;
        _rect = panel.GetComponent<UIRect>()!;
    }

    public GameObject root { get; }

    /// <summary>The rows shown: checkpoint, the run's split, the best's, the difference.</summary>
    public IEnumerable<(string Name, string Run, string Best, string Difference)> rows =>
        _rows.Where(r => r.Row.activeSelf).Select(r => (r.Name.text, r.Run.text, r.Best.text, r.Difference.text));

    public static ResultsSplits Build(GameWorld world)
    {
        var canvas = UI.CreateCanvas(world, "ResultsSplits", 31);
        canvas.navigable = false;
        // Right of the results card (580 wide in the middle of the 1280-wide reference screen).
        var panel = UI.Panel(canvas.gameObject, "SplitsPanel", Place.Center(300, Top + 16, 452, 0), new Color(0.08f, 0.1f, 0.16f, 0.95f), 20);
        var img = panel.GetComponent<Image>()!;
        img.borderWidth = 2f;
        img.borderColor = new Color(1, 1, 1, 0.15f);
        img.raycastTarget = false;
        Languages.LocalText.Label(panel, "Title", Languages.Tx.Records.Splits, 20, MenuSceneStyle.Gold, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 16, 10, 268, 26), bold: true).shrinkToFit = true;
        Languages.LocalText.Label(panel, "RunHead", Languages.Tx.Records.RunHead, 14, UI.DimTextColor, TextAlign.MiddleRight, Place.At(Anchor.TopLeft, 74, 34, 70, 20), bold: true).shrinkToFit = true;
        Languages.LocalText.Label(panel, "BestHead", Languages.Tx.Records.BestHead, 14, UI.DimTextColor, TextAlign.MiddleRight, Place.At(Anchor.TopLeft, 148, 34, 70, 20), bold: true).shrinkToFit = true;
        var result = new ResultsSplits(canvas.gameObject, panel);
        for (int i = 0; i < MaxRows; i++)
        {
            var row = UI.Group(panel, "Split" + (i + 1), Place.At(Anchor.TopLeft, 0, Top + i * RowHeight, 300, RowHeight));
            var name = UI.Label(row, "Name", "", 16, UI.DimTextColor, TextAlign.MiddleLeft, Place.At(Anchor.Left, 16, 0, 60, 28), bold: true);
            name.shrinkToFit = true;
            var run = UI.Label(row, "Run", "", 19, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.Left, 74, 0, 70, 28), bold: true);
            var best = UI.Label(row, "Best", "", 19, UI.DimTextColor, TextAlign.MiddleRight, Place.At(Anchor.Left, 148, 0, 70, 28));
            var difference = UI.Label(row, "Difference", "", 17, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.Right, 10, 0, 74, 28), bold: true);
            difference.shrinkToFit = true;
            result._rows.Add((row, name, run, best, difference));
        }
        canvas.gameObject.SetActive(false);
        return result;
    }

    /// <summary>Shows the run's splits beside the best's; nothing when the run passed no checkpoint.</summary>
    public void Show(IReadOnlyList<float> splits, IReadOnlyList<float>? best, int checkpoints)
    {
        int n = Math.Min(splits.Count, _rows.Count);
        if (n == 0)
        {
            root.SetActive(false);
            return;
        }
        var lang = Languages.Lang.Of(root.world);
        for (int i = 0; i < _rows.Count; i++)
        {
            var (row, name, run, bestText, difference) = _rows[i];
            row.SetActive(i < n);
            if (i >= n) continue;
            float b = best != null && i < best.Count ? best[i] : float.NaN;
            name.text = i + 1 >= checkpoints ? lang[Languages.Tx.Records.Finish] : lang.Format(Languages.Tx.Records.CheckpointShort, i + 1);
            run.text = SplitFormat.Time(lang, splits[i]);
            bestText.text = SplitFormat.Time(lang, b);
            long? d = SplitFormat.Difference(splits[i], b);
            // Ahead or behind by the sign and an arrow as well as by the colour.
            difference.text = d is { } h ? SplitFormat.Arrow(h) + SplitFormat.Difference(lang, h) : "";
            difference.color = SplitFormat.ColorOf(d ?? 0, GameSettings.Of(_panel.world).ColourSafe, UI.TextColor);
        }
        _rect.sizeDelta = new System.Numerics.Vector2(300, Top + n * RowHeight + 12);
        root.SetActive(true);
    }
}
