namespace Torvik.Platform.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. The colour may stray a little outside
/// 0..1 (tints multiply it); it is clamped only when drawn.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether this graphic takes the pointer (and blocks what lies under it).</summary>
    public bool raycastTarget = true;
}
