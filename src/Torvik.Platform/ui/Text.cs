using System.Numerics;

namespace Torvik.Platform.UI;

/// <summary>A string drawn in its element's rectangle. Sizes are in reference pixels.</summary>
public sealed class Text : Graphic
{
    public Text() { raycastTarget = false; }

    // What is shown: a string, or characters copied in by SetText (then _text is null until the
    // string is asked for). The buffer is kept and reused, so a text that changes often (a time)
    // can be shown without a new string each time.
    private string? _text = "";
    private char[]? _chars;
    private int _charCount;

    /// <summary>The text shown. After <see cref="SetText"/> its string is made when first read.</summary>
    public string text
    {
        get => _text ??= new string(_chars!, 0, _charCount);
        set => _text = value ?? "";
    }

    /// <summary>
    /// The characters shown, without making a string: what layout and drawing read. Valid until
    /// the text is next set; something that keeps a layout between frames must compare the
    /// characters themselves (SetText reuses one buffer).
    /// </summary>
    public ReadOnlySpan<char> chars => _text != null ? _text.AsSpan() : new ReadOnlySpan<char>(_chars, 0, _charCount);

    /// <summary>Shows these characters, copied into a buffer the text keeps: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_chars == null || _chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
    }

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
