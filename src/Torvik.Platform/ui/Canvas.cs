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

    /// <summary>
    /// The least room, in reference pixels, this canvas's elements need to stay apart and on
    /// screen; a larger interface scale grows the canvas only as far as the window keeps this much
    /// room. Unset (zero), it is the reference resolution: the canvas grows no larger than fitting.
    /// </summary>
    public Vector2 minimumSize;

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

    /// <summary>
    /// Window pixels per reference pixel for a window of this size, times the player's interface
    /// scale: smaller freely, larger as far as <see cref="minimumSize"/> still fits the window.
    /// </summary>
    public float ScaleFor(int screenWidth, int screenHeight, float interfaceScale = 1f)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float sx = w / rw, sy = h / rh;
        float fit;
        if (scaleMode == CanvasScaleMode.Fit) fit = MathF.Min(sx, sy);
        else
        {
            float m = Mathf.Clamp01(matchWidthOrHeight);
            fit = MathF.Exp(MathF.Log(sx) * (1 - m) + MathF.Log(sy) * m);
        }
        if (!(interfaceScale > 0f) || !float.IsFinite(interfaceScale) || interfaceScale == 1f) return fit;
        float scaled = fit * interfaceScale;
        if (interfaceScale < 1f) return scaled;
        float mw = minimumSize.X > 0 ? minimumSize.X : rw, mh = minimumSize.Y > 0 ? minimumSize.Y : rh;
        float room = MathF.Min(w / mw, h / mh);
        return MathF.Max(fit, MathF.Min(scaled, room));
    }

    protected internal override void OnAttached()
    {
        _system = UISystem.Of(world);
        _system.Register(this);
    }

    protected internal override void OnDetached() => _system?.Unregister(this);
}
