namespace Torvik.Platform.UI;

/// <summary>Widths of characters for <see cref="TextLayout"/>: a drawing font's, or <see cref="TextMetrics"/>'s without a window.</summary>
public abstract class TextMeasure
{
    /// <summary>Sets the weight and pixel size the following advances are for.</summary>
    public abstract void Use(bool bold, float px);

    /// <summary>How far a character moves the pen, in pixels, spacing included.</summary>
    public abstract float Advance(int codepoint);
}

/// <summary>Measures with the built-in widths of the interface's face: the headless layout's font.</summary>
public sealed class MetricMeasure : TextMeasure
{
    private bool _bold;
    private float _px;

    public override void Use(bool bold, float px)
    {
        _bold = bold;
        _px = px;
    }

    public override float Advance(int codepoint) => TextMetrics.Advance(codepoint, _bold) * _px;
}

/// <summary>
/// How a text sits in its rectangle: its lines (broken at newlines and, for a wrapping text, at
/// spaces to fit the width), the size it is drawn at (a shrinking text gets smaller, down to half
/// its size, until it fits) and the box its lines cover. The desktop draws by it with the real
/// font; a headless check measures with <see cref="MetricMeasure"/>. Reuses its buffers, so laying
/// text out allocates nothing once they are large enough.
/// </summary>
public sealed class TextLayout
{
    private int[] _lineStart = new int[16], _lineEnd = new int[16];
    private float[] _lineWidth = new float[16];

    /// <summary>The pixel size the text is drawn at.</summary>
    public float px { get; private set; }

    public float lineHeight { get; private set; }
    public int lineCount { get; private set; }

    /// <summary>The widest line, in pixels.</summary>
    public float widest { get; private set; }

    /// <summary>From the top of the first line to the foot of the last.</summary>
    public float blockHeight => lineCount == 0 ? 0f : px + (lineCount - 1) * lineHeight;

    public int LineStart(int line) => _lineStart[line];
    public int LineEnd(int line) => _lineEnd[line];
    public float LineWidth(int line) => _lineWidth[line];

    /// <summary>Whether the lines fit the rectangle they were laid out in (half a pixel of slack).</summary>
    public bool Fits(ScreenRect rect) => widest <= rect.width + 0.5f && blockHeight <= rect.height + 0.5f;

    /// <summary>Lays a text element out in a rectangle (window pixels) at a scale (window pixels per reference pixel).</summary>
    public void Run(Text t, ScreenRect rect, float scale, TextMeasure measure)
    {
        var s = t.chars;
        float basePx = t.fontSize * scale;
        px = basePx;
        measure.Use(t.bold, px);
        lineHeight = px * TextMetrics.LineHeight * MathF.Max(0.1f, t.lineSpacing);
        float maxWidth = t.wrap ? MathF.Max(1f, rect.width) : float.PositiveInfinity;
        BreakLines(s, measure, maxWidth);
        if (!t.shrinkToFit) return;
        // A few tries: wrapped text breaks differently at a smaller size.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            float k = MathF.Min(rect.width / MathF.Max(widest, 1e-3f), rect.height / MathF.Max(blockHeight, 1e-3f));
            if (k >= 0.999f || px <= basePx * 0.5f) break;
            px = MathF.Max(px * MathF.Max(k, 0.8f), basePx * 0.5f);
            measure.Use(t.bold, px);
            lineHeight = px * TextMetrics.LineHeight * MathF.Max(0.1f, t.lineSpacing);
            BreakLines(s, measure, maxWidth);
        }
    }

    /// <summary>The box the lines cover in the rectangle, by the text's alignment.</summary>
    public ScreenRect InkBox(ScreenRect rect, TextAlign alignment)
    {
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float x = h == 0 ? rect.x : h == 1 ? rect.x + (rect.width - widest) * 0.5f : rect.xMax - widest;
        float y = v == 0 ? rect.y : v == 1 ? rect.y + (rect.height - blockHeight) * 0.5f : rect.yMax - blockHeight;
        return new ScreenRect(x, y, widest, blockHeight);
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Splits text into lines at newlines and, when it would pass <paramref name="maxWidth"/>, at spaces.</summary>
    private void BreakLines(ReadOnlySpan<char> s, TextMeasure measure, float maxWidth)
    {
        lineCount = 0;
        widest = 0f;
        float space = measure.Advance(' ');
        int start = 0, lastSpace = -1;
        float w = 0f, widthBeforeSpace = 0f;
        for (int i = 0; i < s.Length;)
        {
            int at = i;
            int cp = NextCodepoint(s, ref i);
            if (cp == '\n')
            {
                AddLine(s, start, at, w, space);
                start = i; w = 0f; lastSpace = -1;
                continue;
            }
            if (cp == '\r') continue;
            float adv = measure.Advance(cp);
            if (w + adv > maxWidth && at > start)
            {
                if (cp == ' ')
                {
                    AddLine(s, start, at, w, space);
                    start = i; w = 0f; lastSpace = -1;
                    continue;
                }
                if (lastSpace >= start)
                {
                    AddLine(s, start, lastSpace, widthBeforeSpace, space);
                    w -= widthBeforeSpace + space;
                    start = lastSpace + 1;
                    lastSpace = -1;
                }
                else
                {
                    AddLine(s, start, at, w, space);
                    start = at; w = 0f;
                }
            }
            if (cp == ' ') { lastSpace = at; widthBeforeSpace = w; }
            w += adv;
        }
        AddLine(s, start, s.Length, w, space);
    }

    private void AddLine(ReadOnlySpan<char> s, int start, int end, float width, float space)
    {
        while (end > start && s[end - 1] == ' ') { end--; width -= space; }
        if (lineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, lineCount * 2);
            Array.Resize(ref _lineEnd, lineCount * 2);
            Array.Resize(ref _lineWidth, lineCount * 2);
        }
        _lineStart[lineCount] = start;
        _lineEnd[lineCount] = end;
        _lineWidth[lineCount] = MathF.Max(0f, width);
        widest = MathF.Max(widest, _lineWidth[lineCount]);
        lineCount++;
    }
}
