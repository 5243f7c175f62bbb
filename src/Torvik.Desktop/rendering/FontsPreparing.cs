using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The fonts' work that needs no window, started before the window opens and done on other
/// threads: finding the files (fontconfig's fc-match runs as a child process) and rasterising
/// each face at each size into its glyphs and an atlas picture. <see cref="Fonts"/> then only
/// uploads an atlas when its size is first needed. What is never taken is freed by <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class FontsPreparing : IDisposable
{
    /// <summary>A face rasterised at one size, still in the processor's memory.</summary>
    internal sealed class Raster
    {
        public RL.GlyphInfo* Glyphs;
        public RL.Rectangle* Recs;
        public RL.Image Atlas;
        public int Count;
        public int Size;
        public bool Taken;

        /// <summary>The atlas made a texture (on the window's thread): the font raylib's LoadFontEx would have given.</summary>
        public RL.Font Upload()
        {
            var texture = RL.Raylib.LoadTextureFromImage(Atlas);
            RL.Raylib.UnloadImage(Atlas);
            Atlas = default;
            return new RL.Font
            {
                BaseSize = Size,
                GlyphCount = Count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = Recs,
                Glyphs = Glyphs,
            };
        }
    }

    /// <summary>The glyph padding raylib gives TrueType atlases.</summary>
    public const int Padding = 4;

    private readonly Task<Raster?>[] _regular, _bold;

    private FontsPreparing(int[] sizes, int[] codepoints)
    {
        Files = Task.Run(() => (Fonts.FindFile(bold: false), Fonts.FindFile(bold: true)));
        _regular = sizes.Select(size => Files.ContinueWith(f => Rasterise(f.Result.Regular ?? f.Result.Bold, size, codepoints), TaskScheduler.Default)).ToArray();
        _bold = sizes.Select(size => Files.ContinueWith(f => Rasterise(f.Result.Bold ?? f.Result.Regular, size, codepoints), TaskScheduler.Default)).ToArray();
    }

    public static FontsPreparing Start(int[] sizes, int[] codepoints) => new(sizes, codepoints);

    /// <summary>The regular and bold font files found, or null where none is.</summary>
    public Task<(string? Regular, string? Bold)> Files { get; }

    /// <summary>The face at size number <paramref name="index"/>, waited for; null when it could not be made.</summary>
    public Raster? Take(bool bold, int index)
    {
        var task = (bold ? _bold : _regular)[index];
        Raster? r;
        try { r = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (r == null || r.Taken) return null;
        r.Taken = true;
        return r;
    }

    private static Raster? Rasterise(string? file, int size, int[] codepoints)
    {
        if (file == null) return null;
        byte[] data = File.ReadAllBytes(file);
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, RL.FontType.Default);
            if (glyphs == null) return null;
            RL.Rectangle* recs = null;
            var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // As raylib's loader does: each glyph's picture becomes its piece of the atlas (grey and alpha).
            for (int i = 0; i < codepoints.Length; i++)
            {
                RL.Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, Size = size };
        }
    }

    /// <summary>Frees the faces that were made and never taken (a taken one belongs to its font).</summary>
    public void Dispose()
    {
        foreach (var task in _regular.Concat(_bold))
        {
            if (!task.IsCompletedSuccessfully || task.Result is not { Taken: false } r) continue;
            r.Taken = true;
            RL.Raylib.UnloadImage(r.Atlas);
            RL.Raylib.UnloadFontData(r.Glyphs, r.Count);
            RL.Raylib.MemFree(r.Recs);
        }
    }
}
