using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>A rectangle in window pixels: x to the right, y down from the window's top-left corner.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>Half-open: the left and top edges belong to the rectangle, the right and bottom ones do not.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public ScreenRect Inflate(float by) => new(x - by, y - by, width + 2 * by, height + 2 * by);

    /// <summary>Scaled about its own centre.</summary>
    public ScreenRect ScaleAboutCenter(float k)
    {
        var c = center;
        return new(c.X - width * k * 0.5f, c.Y - height * k * 0.5f, width * k, height * k);
    }

    public ScreenRect Offset(Vector2 by) => new(x + by.X, y + by.Y, width, height);
}
