namespace Torvik.Platform.UI;

/// <summary>Where text sits in its rectangle: left / centre / right by top / middle / bottom.</summary>
public enum TextAlign
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}
