using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The mesh programs, one per kind of material (pattern, highlight, unlit, world-space pattern,
/// two-sided), compiled the first time a material of that kind is drawn.
/// </summary>
internal sealed class LitShaderSet : IDisposable
{
    private readonly Dictionary<int, LitShader> _variants = new();
    private long _frame;
    private FrameLighting _lighting;

    public int Count => _variants.Count;

    /// <summary>False once any program failed to compile.</summary>
    public bool AllValid { get; private set; } = true;

    public void BeginFrame(in FrameLighting lighting)
    {
        _frame++;
        _lighting = lighting;
    }

    /// <summary>
    /// The program for a material, with this frame's lighting set on it: <paramref name="fog"/> says
    /// where the fog is worked out (surfaces lit per pixel always take it per pixel), and noise
    /// comes with as much detail as asked (none: each surface the even mix of its two colours).
    /// With <paramref name="flatFaces"/> (a one-sided mesh with a highlight whose every face is flat)
    /// the surface is lit at its corners, which is exact there, and only the highlight and the fog
    /// are worked out per pixel.
    /// </summary>
    public LitShader For(Material m, FogMode fog = FogMode.Pixel, PatternDetail detail = PatternDetail.Full, bool flatFaces = false)
    {
        int kind = KeyOf(m);
        flatFaces &= (kind & 8) != 0 && !m.doubleSided && !m.unlit;
        bool pixelLit = (kind & (8 | 64)) != 0 && !m.unlit && !flatFaces;
        bool flat = detail == PatternDetail.None && m.texture != TextureKind.None;
        bool simple = detail == PatternDetail.Simple && m.texture == TextureKind.Noise;
        int key = kind | (pixelLit || flatFaces ? 0 : (int)fog << FogShift) | (simple ? SimpleBit : 0) | (flat ? FlatBit : 0) | (flatFaces ? FlatFacesBit : 0);
        if (!_variants.TryGetValue(key, out var shader))
        {
            int pattern = flat ? 0 : (int)m.texture;
            bool specular = (key & 8) != 0, world = (key & 32) != 0;
            var (vs, fs) = ShaderSources.Lit(pattern, specular, m.unlit, world, m.doubleSided, pixelLit || flatFaces ? FogMode.Pixel : fog,
                simple ? PatternDetail.Simple : PatternDetail.Full, flatFaces);
            shader = new LitShader(vs, fs, flat);
            AllValid &= shader.Valid;
            _variants.Add(key, shader);
        }
        if (shader.FrameStamp != _frame)
        {
            shader.FrameStamp = _frame;
            shader.SetFrame(_lighting);
        }
        return shader;
    }

    private const int FogShift = 7, SimpleBit = 512, FlatBit = 1024, FlatFacesBit = 2048;

    /// <summary>Whether a material's surface is lit per pixel (it has a highlight or two sides).</summary>
    public static bool LitPerPixel(Material m) => (KeyOf(m) & (8 | 64)) != 0 && !m.unlit;

    /// <summary>Which program a material is drawn with; draws are grouped by it (switching programs is slow on software GL).</summary>
    public static int KeyOf(Material m)
    {
        int pattern = (int)m.texture;
        bool specular = m.specular > 0f && !m.unlit;
        bool world = m.worldSpaceTexture && pattern != 0;
        return pattern | (specular ? 8 : 0) | (m.unlit ? 16 : 0) | (world ? 32 : 0) | (m.doubleSided ? 64 : 0);
    }

    public void Dispose()
    {
        foreach (var s in _variants.Values) s.Dispose();
        _variants.Clear();
    }
}
