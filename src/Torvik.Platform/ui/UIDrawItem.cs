namespace Torvik.Platform.UI;

/// <summary>
/// One thing to draw, in draw order, as the last layout worked it out: the graphic, its rectangle in
/// window pixels, the tint that fades and button states put on it, how far it is greyed out
/// (disabled buttons), and the window pixels per reference pixel that apply to it (font sizes,
/// corner radii, borders). Colours are not clamped here; the renderer clamps.
/// </summary>
public readonly record struct UIDrawItem(
    UIDrawKind kind,
    Graphic? graphic,
    ScreenRect rect,
    Color tint,
    float grey,
    float scale,
    bool raycast,
    bool interactable)
{
    public Image? image => graphic as Image;
    public Text? text => graphic as Text;

    /// <summary>The graphic's own colour with this item's tint and greying applied (the ring's colour for a focus ring).</summary>
    public Color color => graphic is null ? tint : Shade(graphic.color);

    /// <summary>Applies this item's tint and greying to one of the graphic's colours.</summary>
    public Color Shade(Color c)
    {
        var m = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
        if (grey <= 0f) return m;
        float l = 0.3f * m.r + 0.59f * m.g + 0.11f * m.b;
        float dim = 1f - 0.3f * grey;
        return new Color((m.r + (l - m.r) * grey) * dim, (m.g + (l - m.g) * grey) * dim, (m.b + (l - m.b) * grey) * dim, m.a * (1f - 0.4f * grey));
    }
}
