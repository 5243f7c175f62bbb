namespace Torvik.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional procedural pattern in a second colour, shine, glow
/// and translucency. Materials are shared by reference; clone one to change it for a single object.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color) => this.color = color;

    /// <summary>Main colour; its alpha is the material's opacity.</summary>
    public Color color = Color.White;

    public TextureKind texture = TextureKind.None;

    /// <summary>The pattern's second colour.</summary>
    public Color color2 = new(0.5f, 0.5f, 0.5f);

    /// <summary>Size of one pattern cell (checker square, stripe, grid cell, noise blob) in metres.</summary>
    public float textureScale = 1f;

    /// <summary>Turns the pattern in its plane, in degrees (90 makes stripes run along a track instead of across).</summary>
    public float textureAngle;

    /// <summary>Lay the pattern out by world position instead of the mesh's texture coordinates (joins neighbouring pieces seamlessly).</summary>
    public bool worldSpaceTexture;

    /// <summary>Ignore the light: the colour shows as it is (fog still applies).</summary>
    public bool unlit;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color emissive = Color.Black;

    /// <summary>Strength of the highlight from the sun; 0 (the default) for none, which is also cheaper to draw.</summary>
    public float specular;

    /// <summary>Tightness of that highlight (a Blinn-Phong exponent).</summary>
    public float glossiness = 24f;

    /// <summary>Draw both faces of each triangle (thin ribbons and flags).</summary>
    public bool doubleSided;

    /// <summary>Opacity, 0..1: below 1 the surface is drawn see-through, after the solid ones (ghosts).</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(Mathf.Clamp01(value));
    }

    public bool isTranslucent => color.a < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();
}
