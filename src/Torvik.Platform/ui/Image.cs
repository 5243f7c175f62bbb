namespace Torvik.Platform.UI;

/// <summary>
/// A filled rectangle: solid or a top-to-bottom gradient, rounded corners, an optional border, and
/// an optional icon drawn in code. Sizes are in reference pixels.
/// </summary>
public sealed class Image : Graphic
{
    public float cornerRadius;

    /// <summary>When set, the fill runs from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientColor;

    public float borderWidth;
    public Color borderColor = new(1, 1, 1, 0.9f);

    public IconKind icon;
    public Color iconColor = Color.White;

    /// <summary>The icon's size as a fraction of the rectangle's shorter side.</summary>
    public float iconScale = 0.6f;

    /// <summary>Horizontal fill from the left, 0..1 (progress bars).</summary>
    public float fillAmount = 1f;

    /// <summary>Draws only the icon (and border), no fill.</summary>
    public bool iconOnly;
}
