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
    internal static readonly int[] Sizes = [18, 28, 44, 68, 104];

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

    // Line layout, reused so drawing allocates nothing; it measures with the face being drawn.
    private readonly TextLayout _layout = new();
    private readonly FaceMeasure _measure;

    private Fonts(string? regular, string? bold, Log log)
    {
        _regularFile = regular ?? bold;
        _boldFile = bold ?? regular;
        _log = log;
        for (int i = 0; i < Sizes.Length; i++) { _regular[i] = new Face(); _bold[i] = new Face(); }
        _measure = new FaceMeasure(this);
    }

    /// <summary>The sizes and letters atlases are made for, for <see cref="FontsPreparing"/>.</summary>
    public static FontsPreparing Prepare() => FontsPreparing.Start(Sizes, BuildCodepoints());

    /// <summary>
    /// Finds the font files (nothing is rasterised until text needs it), or takes what
    /// <paramref name="prepared"/> found and made before the window opened.
    /// </summary>
    public static Fonts Create(Log log, FontsPreparing? prepared = null)
    {
        var (regular, bold) = prepared != null ? prepared.Files.GetAwaiter().GetResult() : (FindFile(bold: false), FindFile(bold: true));
        if (regular == null) log.Warn("No TrueType font found through fontconfig; the text is drawn with raylib's small built-in font. Installing a TrueType font (fonts-dejavu-core, say) makes it sharp.");
        else log.Info($"UI fonts: {regular}{(bold != null && bold != regular ? ", " + bold : "")}");
        return new Fonts(regular, bold, log) { _prepared = prepared };
    }

    private FontsPreparing? _prepared;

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
    internal static int[] BuildCodepoints()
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

    /// <summary>
    /// Makes ready one face that no text has needed yet (sizes small to large, regular then bold),
    /// so a panel that first shows a size later (the results, a crash) does not stall its frame on
    /// the atlas. False once every face is ready (or failed).
    /// </summary>
    public bool PrepareNextFace()
    {
        for (int i = 0; i < Sizes.Length; i++)
            foreach (bool bold in (ReadOnlySpan<bool>)[false, true])
            {
                var file = bold ? _boldFile : _regularFile;
                var face = (bold ? _bold : _regular)[i];
                if (file == null || face.Loaded || face.Failed) continue;
                Load(face, file, Sizes[i]);
                return true;
            }
        return false;
    }

    private void Load(Face face, string file, int size)
    {
        var f = Prepared(face, file, size) ?? RL.Raylib.LoadFontEx(file, size, _codepoints, _codepoints.Length);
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

    /// <summary>The face made before the window opened, uploaded now; null when there is none for it.</summary>
    private RL.Font? Prepared(Face face, string file, int size)
    {
        if (_prepared == null) return null;
        bool bold = Array.IndexOf(_bold, face) >= 0;
        if (file != (bold ? _boldFile : _regularFile)) return null;
        var r = _prepared.Take(bold, Array.IndexOf(Sizes, size));
        if (r == null) return null;
        return r.Upload();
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
        var s = t.chars;
        if (s.IsEmpty) return;
        var rect = item.rect;
        float px = t.fontSize * item.scale;
        if (px < 1f || !float.IsFinite(px)) return;
        var color = item.Shade(t.color);
        if (color.a <= 0.002f) return;

        _measure.dpiScale = dpiScale;
        _layout.Run(t, rect, item.scale, _measure);
        px = _layout.px;
        var font = _measure.font;
        var index = _measure.index;
        float spacing = _measure.spacing;
        float lineHeight = _layout.lineHeight;

        float blockHeight = _layout.blockHeight;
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

    private void DrawLines(ReadOnlySpan<char> s, RL.Font font, short[]? index, float px, float spacing, ScreenRect rect,
        int h, float top, float lineHeight, Vector2 offset, Platform.Color color)
    {
        var tint = DesktopUi.ToRaylib(color);
        if (tint.A == 0) return;
        float k = px / MathF.Max(1, font.BaseSize);
        // Each glyph's quad takes only as much of the empty border round it in the atlas as the
        // filter can reach: a pixel the quad's edge crosses is shaded at its centre, within 0.75 px
        // of the edge (turned text included), and samples nothing of the glyph while that lies over
        // half a texel outside it. Its blank pixels blended nothing, so the picture is the same, and
        // the driver blends fewer pixels (outlined text is drawn nine times).
        float pad = MathF.Min(font.GlyphPadding, MathF.Ceiling(0.5f + 0.75f / MathF.Max(k, 1e-3f)));
        for (int l = 0; l < _layout.lineCount; l++)
        {
            float lineWidth = _layout.LineWidth(l);
            float x = h == 0 ? rect.x : h == 1 ? rect.x + (rect.width - lineWidth) * 0.5f : rect.xMax - lineWidth;
            float y = top + l * lineHeight;
            x = MathF.Round(x + offset.X);
            y = MathF.Round(y + offset.Y);
            for (int i = _layout.LineStart(l), end = _layout.LineEnd(l); i < end;)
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

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Character widths in the face text is drawn with, at the size the layout asks for.</summary>
    private sealed class FaceMeasure(Fonts fonts) : TextMeasure
    {
        public float dpiScale = 1f;
        public RL.Font font;
        public short[]? index;
        public float spacing;
        private float _px, _k;

        public override void Use(bool bold, float px)
        {
            bool ttf = fonts.TryFace(bold, px * dpiScale, out font, out index);
            spacing = ttf ? 0f : px / 10f;
            _px = px;
            _k = px / MathF.Max(1, font.BaseSize);
        }

        public override float Advance(int codepoint) => IconShapes.IsTextMark(codepoint, out float em)
            ? em * _px + spacing
            : Fonts.Advance(font, GlyphOf(font, index, codepoint)) * _k + spacing;
    }

    public void Dispose()
    {
        foreach (var face in _regular) Unload(face);
        foreach (var face in _bold) Unload(face);
        _prepared?.Dispose();
    }

    private static void Unload(Face face)
    {
        if (!face.Loaded) return;
        RL.Raylib.UnloadFont(face.Font);
        face.Loaded = false;
    }
}
