using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>A string drawn in its element's rectangle. Sizes are in reference pixels.</summary>
public sealed class Text : Graphic
{
    public Text() { raycastTarget = false; }

    public string text = "";
    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool bold;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;

    /// <summary>Draws smaller when the text would not fit the rectangle (no smaller than half size).</summary>
    public bool shrinkToFit;

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float lineSpacing = 1f;

    /// <summary>A dark rim around the glyphs, so HUD text reads over a bright scene.</summary>
    public bool outline;
    public Color outlineColor = new(0, 0, 0, 0.85f);
    public float outlineWidth = 2f;

    /// <summary>A drop shadow offset down and right.</summary>
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.6f);
    public Vector2 shadowOffset = new(2, 2);
}
