namespace Torvik.Platform.Rendering;

/// <summary>The procedural patterns a material can show; the window works them out per pixel, so no image files.</summary>
public enum TextureKind
{
    None,
    Checker,
    Noise,
    Stripes,
    Grid,
}
