namespace Torvik.Platform.UI;

/// <summary>How a panel of a <see cref="PanelAnimator"/> comes in and goes out.</summary>
public enum PanelTransition
{
    /// <summary>Comes in moving left (from beyond the right edge) and leaves the way it came.</summary>
    SlideLeft,
    /// <summary>Comes in moving right (from beyond the left edge).</summary>
    SlideRight,
    /// <summary>Comes in moving up (from below the bottom edge).</summary>
    SlideUp,
    /// <summary>Comes in moving down (from above the top edge).</summary>
    SlideDown,
    Fade,
    /// <summary>Grows from slightly smaller while fading in.</summary>
    Scale,
    /// <summary>Shows and hides at once.</summary>
    None,
}
