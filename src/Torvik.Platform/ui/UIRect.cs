using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>
/// Where an element sits inside its parent, in reference pixels with y DOWN from the top-left.
/// Anchors are fractions of the parent's rectangle ((0,0) top-left, (1,1) bottom-right); the
/// element's size is the anchored span plus <see cref="sizeDelta"/>, and its pivot point sits at
/// the anchors (blended by the pivot) plus <see cref="anchoredPosition"/>. A fresh UIRect fills its
/// parent; an element without one fills its parent too.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = Vector2.Zero;
    public Vector2 anchorMax = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta;

    /// <summary>The element's rectangle in window pixels, from the last layout.</summary>
    [NonSerialized] public ScreenRect rect;

    /// <summary>This element's rectangle inside a parent rectangle, at <paramref name="scale"/> window pixels per reference pixel.</summary>
    public ScreenRect Compute(ScreenRect parent, float scale)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = MathF.Max(0f, ax1 - ax0 + sizeDelta.X * scale);
        float h = MathF.Max(0f, ay1 - ay0 + sizeDelta.Y * scale);
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale;
        return new ScreenRect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    public void Set(Place place)
    {
        anchorMin = place.anchorMin;
        anchorMax = place.anchorMax;
        pivot = place.pivot;
        anchoredPosition = place.position;
        sizeDelta = place.size;
    }
}
