namespace Torvik.Platform.Rendering;

/// <summary>The screen corner the minimap sits in.</summary>
public enum MinimapCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
