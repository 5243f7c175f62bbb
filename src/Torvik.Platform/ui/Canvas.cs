using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>
/// Root of a UI tree. Its rectangle is the whole window; its elements are placed in reference
/// pixels (1280×720 unless told) that scale to the window keeping their proportions. Canvases draw in
/// ascending <see cref="sortingOrder"/> (ties: the one made first draws first) and the topmost one
/// takes the pointer first. A canvas inside another canvas's tree is an ordinary element of it.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280, 720);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Whether keyboard and gamepad focus may move onto this canvas's buttons.</summary>
    public bool navigable = true;

    [NonSerialized] internal UISystem? _system;
    [NonSerialized] internal int _registerOrder;

    /// <summary>Window pixels per reference pixel, from the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in reference pixels, from the last layout (the window divided by the scale).</summary>
    public Vector2 size { get; internal set; } = new(1280, 720);

    /// <summary>The canvas's rectangle in window pixels, from the last layout.</summary>
    public ScreenRect rect { get; internal set; } = new(0, 0, 1280, 720);

    /// <summary>Window pixels per reference pixel for a window of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
        float sx = Math.Max(1, screenWidth) / rw, sy = Math.Max(1, screenHeight) / rh;
        if (scaleMode == CanvasScaleMode.Fit) return MathF.Min(sx, sy);
        float m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Exp(MathF.Log(sx) * (1 - m) + MathF.Log(sy) * m);
    }

    protected internal override void OnAttached()
    {
        _system = UISystem.Of(world);
        _system.Register(this);
    }

    protected internal override void OnDetached() => _system?.Unregister(this);
}
