using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Languages;

/// <summary>
/// Lays the interface out at a window size and interface scale, headless, and says what a player
/// would see go wrong: a text that does not fit its control even at the smallest size it may
/// shrink to (or wrapped onto more lines than its box holds), anything drawn off the window, and
/// texts or controls drawn over one another. Texts are measured with the interface face's own
/// widths (<see cref="TextMetrics"/>). Overlap is looked for among what the player sees together:
/// a full-window shade (a pause or results dim) hides what lies under it.
/// </summary>
internal static class LayoutCheck
{
    private sealed record Seen(UIDrawItem Item, ScreenRect Box, GameObject Owner, string Path, int Layer, bool IsButton, int Order);

    public static List<string> Problems(GameWorld world, string where, int width, int height, float scale)
    {
        var ui = UISystem.Of(world);
        float was = ui.interfaceScale;
        ui.interfaceScale = scale;
        try
        {
            ui.Layout(width, height);
            return Check(ui, $"{where} at {width}×{height} {scale * 100:0}%", width, height);
        }
        finally
        {
            ui.interfaceScale = was;
            ui.Layout(width, height);
        }
    }

    private static List<string> Check(UISystem ui, string where, int width, int height)
    {
        var problems = new List<string>();
        var layout = new TextLayout();
        var measure = new MetricMeasure();
        var seen = new List<Seen>();
        var window = new ScreenRect(0, 0, width, height);
        int layer = 0, order = -1;
        var solids = new List<(int Order, ScreenRect Rect)>();
        foreach (var item in ui.drawItems)
        {
            order++;
            if (item.kind == UIDrawKind.FocusRing || item.graphic is not { } g) continue;
            if (item.tint.a < 0.05f) continue;
            var r = item.rect;
            if (item.graphic is Image img)
            {
                bool covers = r.width >= width * 0.95f && r.height >= height * 0.95f && !img.iconOnly && item.Shade(img.color).a >= 0.5f;
                if (covers) { layer++; continue; }
                if (!img.iconOnly && item.Shade(img.color).a >= 0.9f) solids.Add((order, r));
                if (item.Shade(img.iconOnly ? img.iconColor : img.color).a < 0.05f && img.borderWidth <= 0f) continue;
                if (!Inside(r, window)) problems.Add($"{where}: {PathOf(g)} is drawn off the window at {Show(r)}");
                if (g.GetComponent<Button>() != null) seen.Add(new Seen(item, r, g.gameObject, PathOf(g), layer, true, order));
                continue;
            }
            if (item.graphic is not Text t || string.IsNullOrWhiteSpace(t.text)) continue;
            layout.Run(t, r, item.scale, measure);
            if (!layout.Fits(r))
                problems.Add($"{where}: {PathOf(g)} \"{Short(t.text)}\" needs {layout.widest:0}×{layout.blockHeight:0} px in {r.width:0}×{r.height:0}");
            var ink = Ink(layout, r, t.alignment);
            if (!Inside(ink, window)) problems.Add($"{where}: {PathOf(g)} \"{Short(t.text)}\" is drawn off the window at {Show(ink)}");
            seen.Add(new Seen(item, ink, g.gameObject, PathOf(g), layer, false, order));
        }
        // A text that something solid drawn later covers whole is hidden, not crowded (a notice over a hint).
        seen.RemoveAll(s => !s.IsButton && solids.Any(x => x.Order > s.Order && Contains(x.Rect, s.Box) && !Within(s.Owner, OwnerAt(ui, x.Order))));

        for (int i = 0; i < seen.Count; i++)
        {
            for (int j = i + 1; j < seen.Count; j++)
            {
                var a = seen[i];
                var b = seen[j];
                if (a.Layer != b.Layer || Within(a.Owner, b.Owner) || Within(b.Owner, a.Owner)) continue;
                if (!Overlap(a.Box, b.Box)) continue;
                problems.Add($"{where}: {Describe(a)} and {Describe(b)} overlap");
            }
        }
        return problems;
    }

    /// <summary>The box the glyphs of a laid-out text cover: its lines, less the room above the capitals and below the last line's letters.</summary>
    private static ScreenRect Ink(TextLayout layout, ScreenRect rect, TextAlign alignment)
    {
        var box = layout.InkBox(rect, alignment);
        float top = layout.px * 0.15f, bottom = layout.px * 0.12f;
        return new ScreenRect(box.x, box.y + top, box.width, MathF.Max(0f, box.height - top - bottom));
    }

    private static bool Inside(ScreenRect r, ScreenRect window) =>
        r.x >= window.x - 1f && r.y >= window.y - 1f && r.xMax <= window.xMax + 1f && r.yMax <= window.yMax + 1f;

    private static GameObject OwnerAt(UISystem ui, int order) => ui.drawItems[order].graphic!.gameObject;

    private static bool Contains(ScreenRect outer, ScreenRect inner) =>
        inner.x >= outer.x - 1f && inner.y >= outer.y - 1f && inner.xMax <= outer.xMax + 1f && inner.yMax <= outer.yMax + 1f;

    private static bool Overlap(ScreenRect a, ScreenRect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 2f && h > 2f;
    }

    /// <summary>True when <paramref name="inner"/> is <paramref name="outer"/> or below it.</summary>
    private static bool Within(GameObject inner, GameObject outer)
    {
        for (var t = inner.transform; t != null; t = t.parent) if (ReferenceEquals(t.gameObject, outer)) return true;
        return false;
    }

    private static string Describe(Seen s) => s.Item.graphic is Text t ? $"{s.Path} \"{Short(t.text)}\"" : s.Path;

    private static string PathOf(Component c)
    {
        var parts = new List<string>();
        for (var t = c.transform; t != null && parts.Count < 4; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..37].Replace('\n', ' ') + "...";

    private static string Show(ScreenRect r) => $"({r.x:0},{r.y:0} {r.width:0}×{r.height:0})";
}
