using System.Diagnostics;
using System.Numerics;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The UI's TrueType fonts: a regular and a bold face found on the system through fontconfig
/// (or, where fontconfig is not installed, a few well-known paths), rasterised at several sizes on
/// first use and drawn with bilinear filtering, so text is crisp at any size. Without a usable font
/// file it falls back to raylib's built-in font. No text depends on a glyph the face may lack:
/// arrows, stars, ticks, bullets, the ellipsis and the padlock are drawn as shapes
/// (<see cref="IconShapes"/>), and a letter or dash the face lacks is drawn as its plain form
/// (ş as s, — as -), else as '?'. Also lays text out: wrapping at spaces, alignment,
/// shrink-to-fit, outline and shadow. Needs the window (atlases are textures).
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    /// <summary>Atlas pixel sizes; text uses the smallest at least as large as it needs.</summary>
    private static readonly int[] Sizes = [18, 28, 44, 68, 104];

    // Glyph lookups by codepoint up to here go through a table; the rest through raylib.
    private const int TableSize = 0x2700;

    private sealed class Face
    {
        public RL.Font Font;
        public short[] Index = null!;
        public bool Loaded, Failed;
    }

    private readonly string? _regularFile, _boldFile;
    private readonly Face[] _regular = new Face[Sizes.Length], _bold = new Face[Sizes.Length];
    private readonly Log _log;
    private readonly int[] _codepoints = BuildCodepoints();
    private RL.Font _builtin;
    private short[]? _builtinIndex;
    private bool _builtinReady;

    // Line layout scratch, reused so drawing allocates nothing.
    private int[] _lineStart = new int[16], _lineEnd = new int[16];
    private float[] _lineWidth = new float[16];
    private int _lineCount;

    private Fonts(string? regular, string? bold, Log log)
    {
        _regularFile = regular ?? bold;
        _boldFile = bold ?? regular;
        _log = log;
        for (int i = 0; i < Sizes.Length; i++) { _regular[i] = new Face(); _bold[i] = new Face(); }
    }

    /// <summary>Finds the font files (nothing is rasterised until text needs it).</summary>
    public static Fonts Create(Log log)
    {
        var regular = FindFile(bold: false);
        var bold = FindFile(bold: true);
        if (regular == null) log.Warn("No TrueType font found through fontconfig; the text is drawn with raylib's small built-in font. Installing a TrueType font (fonts-dejavu-core, say) makes it sharp.");
        else log.Info($"UI fonts: {regular}{(bold != null && bold != regular ? ", " + bold : "")}");
        return new Fonts(regular, bold, log);
    }

    // ---- Finding fonts ----

    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    internal static string? FindFile(bool bold)
    {
        var matched = FcMatch(bold ? "DejaVu Sans:bold" : "DejaVu Sans", out bool answered)
            ?? FcMatch(bold ? "sans-serif:bold" : "sans-serif", out answered);
        if (matched != null) return matched;
        // Where fontconfig answers, its answer stands: it knows the fonts the player has set up.
        if (answered) return null;
        foreach (var path in bold ? KnownBold : KnownRegular) if (File.Exists(path)) return path;
        return null;
    }

    /// <summary>
    /// Asks fontconfig for the file of a pattern: fc-match run directly, no shell. Null when it names
    /// no TrueType file; <paramref name="answered"/> says whether fc-match ran and finished.
    /// </summary>
    private static string? FcMatch(string pattern, out bool answered)
    {
        answered = false;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            answered = p.ExitCode == 0;
            var path = output.Result.Trim();
            bool trueType = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return trueType && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Printable ASCII, Latin-1, the Turkish letters, dashes, quotes and the euro (symbols are drawn as shapes).</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x11E, 0x11F, 0x130, 0x131, 0x15E, 0x15F, 0x152, 0x153,
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC]);
        return list.ToArray();
    }

    // ---- Faces ----

    private bool TryFace(bool bold, float px, out RL.Font font, out short[]? index)
    {
        var file = bold ? _boldFile : _regularFile;
        if (file != null)
        {
            int want = 0;
            while (want < Sizes.Length - 1 && Sizes[want] < px) want++;
            // The wanted size, or the nearest one that loaded.
            for (int step = 0; step < Sizes.Length * 2; step++)
            {
                int i = want + ((step & 1) == 0 ? step / 2 : -(step / 2 + 1));
                if (i < 0 || i >= Sizes.Length) continue;
                var face = (bold ? _bold : _regular)[i];
                if (!face.Loaded && !face.Failed) Load(face, file, Sizes[i]);
                if (face.Loaded) { font = face.Font; index = face.Index; return true; }
            }
        }
        if (!_builtinReady)
        {
            _builtin = RL.Raylib.GetFontDefault();
            _builtinIndex = _builtin.GlyphCount > 0 && _builtin.Glyphs != null ? IndexOf(_builtin) : null;
            _builtinReady = true;
        }
        font = _builtin;
        index = _builtinIndex;
        return false;
    }

    private void Load(Face face, string file, int size)
    {
        var f = RL.Raylib.LoadFontEx(file, size, _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount <= 0 || f.Glyphs == null)
        {
            face.Failed = true;
            _log.Warn($"Could not load the font {file} at {size} px.");
            return;
        }
        RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        face.Font = f;
        face.Index = IndexOf(f);
        face.Loaded = true;
    }

    /// <summary>Glyph numbers by codepoint; -1 where the face has no glyph (raylib keeps an empty one for some).</summary>
    private static short[] IndexOf(RL.Font f)
    {
        var index = new short[TableSize];
        Array.Fill(index, (short)-1);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            bool empty = cp != ' ' && f.Glyphs[i].AdvanceX == 0 && f.Recs[i].Width <= 0f;
            if ((uint)cp < TableSize && !empty) index[cp] = (short)i;
        }
        return index;
    }

    private static int GlyphOf(RL.Font font, short[]? index, int cp)
    {
        if (index != null)
        {
            int i = (uint)cp < TableSize ? index[cp] : -1;
            if (i >= 0) return i;
            int plain = PlainForm(cp);
            if (plain != cp && (uint)plain < TableSize && index[plain] >= 0) return index[plain];
            i = index['?'];
            return i >= 0 ? i : 0;
        }
        return RL.Raylib.GetGlyphIndex(font, cp);
    }

    /// <summary>What to draw for a letter or punctuation mark a face lacks: its plain ASCII form, or itself.</summary>
    internal static int PlainForm(int cp) => cp switch
    {
        0x11E => 'G',
        0x11F => 'g',
        0x130 => 'I',
        0x131 => 'i',
        0x15E => 'S',
        0x15F => 's',
        0xC7 => 'C',
        0xE7 => 'c',
        0xD6 => 'O',
        0xF6 => 'o',
        0xDC => 'U',
        0xFC => 'u',
        0x152 => 'O',
        0x153 => 'o',
        0x2010 or 0x2011 or 0x2012 or 0x2013 or 0x2014 or 0x2015 or 0x2212 => '-',
        0x2018 or 0x2019 or 0x201A or 0x2032 => '\'',
        0x201C or 0x201D or 0x201E or 0x2033 => '"',
        0xB7 or 0x2219 => '-',
        0xD7 => 'x',
        0x20AC => 'E',
        0xA0 or 0x2009 or 0x200A or 0x202F => ' ',
        _ => cp,
    };

    private static float Advance(RL.Font font, int glyph)
    {
        var g = font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyph].Width;
    }

    // ---- Layout and drawing ----

    /// <summary>Draws a text item of the UI's draw list in its rectangle.</summary>
    public void Draw(in UIDrawItem item, float dpiScale)
    {
        var t = item.text!;
        var s = t.text;
        if (string.IsNullOrEmpty(s)) return;
        var rect = item.rect;
        float px = t.fontSize * item.scale;
        if (px < 1f || !float.IsFinite(px)) return;
        var color = item.Shade(t.color);
        if (color.a <= 0.002f) return;

        bool ttf = TryFace(t.bold, px * dpiScale, out var font, out var index);
        float spacing = ttf ? 0f : px / 10f;
        float lineHeight = px * 1.18f * MathF.Max(0.1f, t.lineSpacing);
        float maxWidth = t.wrap ? MathF.Max(1f, rect.width) : float.PositiveInfinity;
        BreakLines(s, font, index, px, spacing, maxWidth);

        if (t.shrinkToFit)
        {
            // A few tries: wrapped text breaks differently at a smaller size.
            for (int attempt = 0; attempt < 4; attempt++)
            {
                float widest = 0f;
                for (int i = 0; i < _lineCount; i++) widest = MathF.Max(widest, _lineWidth[i]);
                float height = px + (_lineCount - 1) * lineHeight;
                float k = MathF.Min(rect.width / MathF.Max(widest, 1e-3f), rect.height / MathF.Max(height, 1e-3f));
                if (k >= 0.999f || px <= t.fontSize * item.scale * 0.5f) break;
                px = MathF.Max(px * MathF.Max(k, 0.8f), t.fontSize * item.scale * 0.5f);
                ttf = TryFace(t.bold, px * dpiScale, out font, out index);
                spacing = ttf ? 0f : px / 10f;
                lineHeight = px * 1.18f * MathF.Max(0.1f, t.lineSpacing);
                BreakLines(s, font, index, px, spacing, maxWidth);
            }
        }

        float blockHeight = px + (_lineCount - 1) * lineHeight;
        int h = (int)t.alignment % 3, v = (int)t.alignment / 3;
        // Glyph boxes carry some space above the capitals; nudge centred text up a touch to look centred.
        float top = v == 0 ? rect.y : v == 1 ? rect.y + (rect.height - blockHeight) * 0.5f - px * 0.04f : rect.yMax - blockHeight;

        if (t.shadow)
        {
            var off = t.shadowOffset * item.scale;
            DrawLines(s, font, index, px, spacing, rect, h, top, lineHeight, off, item.Shade(t.shadowColor));
        }
        if (t.outline && t.outlineWidth > 0f)
        {
            float o = MathF.Max(1f, t.outlineWidth * item.scale);
            var oc = item.Shade(t.outlineColor);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawLines(s, font, index, px, spacing, rect, h, top, lineHeight, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, oc);
            }
        }
        DrawLines(s, font, index, px, spacing, rect, h, top, lineHeight, Vector2.Zero, color);
    }

    private void DrawLines(string s, RL.Font font, short[]? index, float px, float spacing, ScreenRect rect,
        int h, float top, float lineHeight, Vector2 offset, Platform.Color color)
    {
        var tint = DesktopUi.ToRaylib(color);
        if (tint.A == 0) return;
        float k = px / MathF.Max(1, font.BaseSize);
        float pad = font.GlyphPadding;
        for (int l = 0; l < _lineCount; l++)
        {
            float x = h == 0 ? rect.x : h == 1 ? rect.x + (rect.width - _lineWidth[l]) * 0.5f : rect.xMax - _lineWidth[l];
            float y = top + l * lineHeight;
            x = MathF.Round(x + offset.X);
            y = MathF.Round(y + offset.Y);
            for (int i = _lineStart[l]; i < _lineEnd[l];)
            {
                int cp = NextCodepoint(s, ref i);
                if (IconShapes.IsTextMark(cp, out float em))
                {
                    CapitalBox(font, index, k, out float capMiddle, out float capHalf);
                    IconShapes.DrawTextMark(cp, new Vector2(x + em * px * 0.5f, y + capMiddle), capHalf * 1.2f, tint);
                    x += em * px + spacing;
                    continue;
                }
                int g = GlyphOf(font, index, cp);
                if (cp != ' ' && cp != '\t')
                {
                    var glyph = font.Glyphs[g];
                    var rec = font.Recs[g];
                    var src = new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new RL.Rectangle(x + (glyph.OffsetX - pad) * k, y + (glyph.OffsetY - pad) * k,
                        (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                    RL.Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
                }
                x += Advance(font, g) * k + spacing;
            }
        }
    }

    /// <summary>Where the capitals of a face sit in a line (from the line's top) and half their height, from its 'H'.</summary>
    private static void CapitalBox(RL.Font font, short[]? index, float k, out float middle, out float half)
    {
        int g = GlyphOf(font, index, 'H');
        float height = font.Recs[g].Height;
        if (height <= 0f) height = font.BaseSize * 0.7f;
        half = height * 0.5f * k;
        middle = font.Glyphs[g].OffsetY * k + half;
    }

    private static int NextCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Splits text into lines at newlines and, when it would pass <paramref name="maxWidth"/>, at spaces.</summary>
    private void BreakLines(string s, RL.Font font, short[]? index, float px, float spacing, float maxWidth)
    {
        _lineCount = 0;
        float k = px / MathF.Max(1, font.BaseSize);
        float space = Advance(font, GlyphOf(font, index, ' ')) * k + spacing;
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
            float adv = IconShapes.IsTextMark(cp, out float em) ? em * px + spacing : Advance(font, GlyphOf(font, index, cp)) * k + spacing;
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

    private void AddLine(string s, int start, int end, float width, float space)
    {
        while (end > start && s[end - 1] == ' ') { end--; width -= space; }
        if (_lineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lineCount * 2);
            Array.Resize(ref _lineEnd, _lineCount * 2);
            Array.Resize(ref _lineWidth, _lineCount * 2);
        }
        _lineStart[_lineCount] = start;
        _lineEnd[_lineCount] = end;
        _lineWidth[_lineCount] = MathF.Max(0f, width);
        _lineCount++;
    }

    public void Dispose()
    {
        foreach (var face in _regular) Unload(face);
        foreach (var face in _bold) Unload(face);
    }

    private static void Unload(Face face)
    {
        if (!face.Loaded) return;
        RL.Raylib.UnloadFont(face.Font);
        face.Loaded = false;
    }
}
