using System.Numerics;
using Torvik.Platform.UI;

namespace Torvik.Platform.Rendering;

/// <summary>
/// A small map in a corner of the screen: the course's outlines seen from above (world x to the
/// right, z up the map), an arrow for the target (the bike) and the shown markers.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Polylines in world x/z.</summary>
    public List<Vector2[]> outlines = new();

    /// <summary>What the arrow follows, or null for no arrow.</summary>
    public Transform? target;

    public MinimapCorner corner = MinimapCorner.TopRight;

    /// <summary>Side of the square map in reference pixels (of a 1280×720 screen).</summary>
    public float size = 200f;

    /// <summary>Gap from the screen's edges in reference pixels.</summary>
    public float margin = 16f;

    public bool visible = true;

    /// <summary>
    /// The canvas whose scale the map takes (the player's interface scale included), so it grows
    /// and shrinks with the buttons laid out beside it; none: the window's height against 720.
    /// </summary>
    public Canvas? scaleWith;

    public Color backgroundColor = new(0.05f, 0.07f, 0.1f, 0.55f);
    public Color outlineColor = new(0.95f, 0.95f, 0.95f, 0.95f);
    public Color targetColor = new(1f, 0.35f, 0.2f);

    /// <summary>Adds a polyline from world points (their heights are dropped).</summary>
    public void AddOutline(IEnumerable<Vector3> worldPoints)
    {
        var list = new List<Vector2>();
        foreach (var p in worldPoints) list.Add(new Vector2(p.X, p.Z));
        if (list.Count >= 2) outlines.Add(list.ToArray());
    }

    /// <summary>The x/z box around all outlines; false when there are none.</summary>
    public bool TryGetExtent(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var line in outlines)
            foreach (var p in line) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return min.X <= max.X;
    }

    /// <summary>Window pixels per reference pixel of the map in a window of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (IsAlive(scaleWith) && world.GetSystem<UISystem>() is { } ui) return scaleWith!.ScaleFor(width, height, ui.interfaceScale);
        return Math.Max(1, height) / 720f;
    }

    /// <summary>The map's square in window pixels, in its corner of a window of this size.</summary>
    public ScreenRect ScreenRect(int width, int height)
    {
        float k = ScaleFor(width, height);
        float side = size * k, gap = margin * k;
        float x = corner is MinimapCorner.TopLeft or MinimapCorner.BottomLeft ? gap : width - gap - side;
        float y = corner is MinimapCorner.TopLeft or MinimapCorner.TopRight ? gap : height - gap - side;
        return new ScreenRect(x, y, side, side);
    }

    protected internal override void OnAttached() => RenderRegistry.Of(world).Add(this);
    protected internal override void OnDetached() => RenderRegistry.Of(world).Remove(this);
}
