namespace Torvik.Platform.UI;

/// <summary>One of nine points of a parent rectangle that an element can be pinned to.</summary>
public enum Anchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
