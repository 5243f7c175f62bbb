using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>
/// A placement for <see cref="UIRect"/>, written the way scene builders think: "fill the parent",
/// "inset by 20", "100×50 in the top-right corner, 16 in from the edges", "a 60-high strip along the
/// bottom". Reference pixels, y down.
/// </summary>
public readonly record struct Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
{
    /// <summary>Fills the parent.</summary>
    public static Place Fill => new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Fills the parent less a margin on every side.</summary>
    public static Place Inset(float all) => Inset(all, all, all, all);

    /// <summary>Fills the parent less the given margins.</summary>
    public static Place Inset(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new((left - right) * 0.5f, (top - bottom) * 0.5f), new(-(left + right), -(top + bottom)));

    /// <summary>
    /// A fixed-size box pinned to a point of the parent. At a corner or edge, x and y are distances
    /// in from that edge; along a centred axis they move right / down.
    /// </summary>
    public static Place At(Anchor anchor, float x, float y, float width, float height)
    {
        var a = Point(anchor);
        float px = a.X == 1f ? -x : x;
        float py = a.Y == 1f ? -y : y;
        return new(a, a, a, new(px, py), new(width, height));
    }

    /// <summary>A fixed-size box in the middle of the parent, moved by (x, y).</summary>
    public static Place Center(float width, float height, float x = 0, float y = 0) => At(Anchor.Center, x, y, width, height);

    /// <summary>A box spanning fractions of the parent (0..1 each, y down), with no extra size.</summary>
    public static Place Relative(float xMin, float yMin, float xMax, float yMax) =>
        new(new(xMin, yMin), new(xMax, yMax), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>A full-width strip along the top, <paramref name="inset"/> down from the edge.</summary>
    public static Place TopStrip(float height, float inset = 0) => new(Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, inset), new(0, height));

    /// <summary>A full-width strip along the bottom, <paramref name="inset"/> up from the edge.</summary>
    public static Place BottomStrip(float height, float inset = 0) => new(new(0, 1), Vector2.One, new(0.5f, 1), new(0, -inset), new(0, height));

    /// <summary>A full-height strip along the left edge.</summary>
    public static Place LeftStrip(float width, float inset = 0) => new(Vector2.Zero, new(0, 1), new(0, 0.5f), new(inset, 0), new(width, 0));

    /// <summary>A full-height strip along the right edge.</summary>
    public static Place RightStrip(float width, float inset = 0) => new(new(1, 0), Vector2.One, new(1, 0.5f), new(-inset, 0), new(width, 0));

    /// <summary>The point of a unit rectangle an anchor names ((0,0) top-left).</summary>
    public static Vector2 Point(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };
}
