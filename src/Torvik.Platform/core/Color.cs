/*
 * Builds and blends colours as plain values, each operation returning a new one.
 */
namespace Torvik.Platform;

/// <summary>A colour as four floats (r, g, b, a), normally in 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Magenta => new(1, 0, 1, 1);

    /// <summary>
    /// Bits above the low 24 are masked off, so 0xFF8000 gives (1, 0.502, 0, a).
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the blend from running past x or y.
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is kept; nothing is clamped, so k above 1 can push channels past 1.
    /// </summary>
    public Color Scale(float k) => new(r * k, g * k, b * k, a);
}
