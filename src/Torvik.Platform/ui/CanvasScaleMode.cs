namespace Torvik.Platform.UI;

/// <summary>How a canvas turns its reference size into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area fits the window: scale = min(w / refW, h / refH).</summary>
    Fit,

    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}
