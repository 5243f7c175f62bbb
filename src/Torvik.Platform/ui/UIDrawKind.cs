namespace Torvik.Platform.UI;

/// <summary>What a <see cref="UIDrawItem"/> asks the renderer to draw.</summary>
public enum UIDrawKind
{
    Image,
    Text,
    /// <summary>The keyboard focus ring around the focused button.</summary>
    FocusRing,
}
