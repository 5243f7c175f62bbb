using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Behaviours;

/// <summary>
/// Makes the text on its object blink: the opacity moves by 0.03 each frame, down while it is
/// falling and up otherwise, turning round just past 1 and just below 0. Not scaled by frame time.
/// </summary>
public class TextFade : Behaviour
{
    /// <summary>The text element on this object.</summary>
    [NonSerialized] private Text fadetext = null!;

    /// <summary>The text's colour as read on creation; its alpha is replaced every frame.</summary>
    [NonSerialized] private Color renk;

    /// <summary>The opacity to apply in the next frame.</summary>
    [NonSerialized] private float alpha;

    /// <summary>True while the opacity is falling.</summary>
    [NonSerialized] private bool don;

    protected override void Start()
    {
        don = false;
        fadetext = GetComponent<Text>()!;
        alpha = fadetext.color.a;
        renk = fadetext.color with { a = alpha };
    }

    protected override void Update()
    {
        renk.a = alpha;
        fadetext.color = new Color(renk.r, renk.g, renk.b, alpha);
        if (alpha > 1f) don = true;
        if (alpha < 0f)
        {
            don = false;
            alpha += 0.03f;
        }
        else
        {
            alpha = don ? alpha - 0.03f : alpha + 0.03f;
        }
    }
}
