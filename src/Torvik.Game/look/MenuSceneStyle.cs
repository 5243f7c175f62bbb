using Torvik.Game.Languages;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Look;

/// <summary>The menu's palette and the few dressed elements every panel of it uses.</summary>
internal static class MenuSceneStyle
{
    public static readonly Color Ink = Color.FromHex(0x0B1020);
    public static readonly Color Card = Color.FromHex(0x151C33, 0.94f);
    public static readonly Color CardBottom = Color.FromHex(0x0E1326, 0.96f);
    public static readonly Color CardBorder = new(1f, 1f, 1f, 0.10f);
    public static readonly Color White = Color.White;
    public static readonly Color Dim = Color.FromHex(0xA9B4CC);
    public static readonly Color Orange = Color.FromHex(0xFF7A1A);
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Teal = Color.FromHex(0x17B890);
    public static readonly Color Blue = Color.FromHex(0x2F6FED);
    public static readonly Color Violet = Color.FromHex(0x8E44EC);
    public static readonly Color Slate = Color.FromHex(0x3A4666);
    public static readonly Color Open = Color.FromHex(0x27C46B);
    public static readonly Color Locked = Color.FromHex(0xD8433A);

    /// <summary>Open and locked (on and off) in the colour-safe cues: blue and orange in place of green and red.</summary>
    public static readonly Color SafeOpen = Color.FromHex(0x1F78C8);
    public static readonly Color SafeLocked = Color.FromHex(0xD9731A);

    /// <summary>The colour of something open (or on) in the player's palette.</summary>
    public static Color OpenIn(GameWorld world) => GameSettings.Of(world).ColourSafe ? SafeOpen : Open;

    /// <summary>The colour of something locked in the player's palette.</summary>
    public static Color LockedIn(GameWorld world) => GameSettings.Of(world).ColourSafe ? SafeLocked : Locked;
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);

    /// <summary>A rounded card with a soft top-to-bottom shade and a faint rim.</summary>
    public static GameObject CardPanel(GameObject parent, string name, Place place, float radius = 26f)
    {
        var go = UI.Panel(parent, name, place, Card, radius);
        var img = go.GetComponent<Image>()!;
        img.gradientColor = CardBottom;
        img.borderWidth = 2f;
        img.borderColor = CardBorder;
        return go;
    }

    /// <summary>A big rounded menu button in a strong colour with an icon at its left.</summary>
    public static Button BigButton(GameObject parent, string name, string label, Action onClick, Place place, Color colour, IconKind icon, float fontSize = 34f)
    {
        var b = UI.Button(parent, name, label, onClick, place, colour, fontSize);
        var img = b.GetComponent<Image>()!;
        img.cornerRadius = 20f;
        var text = b.GetComponentInChildren<Text>()!;
        text.GetComponent<UIRect>()!.Set(Place.Inset(86, 4, 20, 4));
        text.alignment = TextAlign.MiddleLeft;
        if (icon != IconKind.None)
        {
            var badge = UI.Image(b.gameObject, "Icon", Place.At(Anchor.Left, 14, 0, 60, 60), new Color(1f, 1f, 1f, 0.16f), icon, 30f);
            badge.iconScale = 0.55f;
            badge.raycastTarget = false;
        }
        return b;
    }

    /// <summary>A big menu button whose label shows a key's text.</summary>
    public static Button BigButton(GameObject parent, string name, TextKey label, Action onClick, Place place, Color colour, IconKind icon, float fontSize = 34f) =>
        Keyed(BigButton(parent, name, "", onClick, place, colour, icon, fontSize), label);

    /// <summary>A plain button whose label shows a key's text.</summary>
    public static Button PlainButton(GameObject parent, string name, TextKey label, Action onClick, Place place, Color colour, float fontSize = 26f) =>
        Keyed(PlainButton(parent, name, "", onClick, place, colour, fontSize), label);

    /// <summary>A heading showing a key's text.</summary>
    public static Text Heading(GameObject parent, string name, TextKey text, float size, Place place, TextAlign align = TextAlign.MiddleCenter, Color? colour = null) =>
        LocalText.Bind(Heading(parent, name, "", size, place, align, colour), text);

    /// <summary>A quiet line showing a key's text.</summary>
    public static Text Note(GameObject parent, string name, TextKey text, float size, Place place, TextAlign align = TextAlign.MiddleCenter) =>
        LocalText.Bind(Note(parent, name, "", size, place, align), text);

    private static Button Keyed(Button b, TextKey label)
    {
        LocalText.Bind(b.GetComponentInChildren<Text>(includeInactive: true)!, label);
        return b;
    }

    /// <summary>A plain rounded button with a centred label.</summary>
    public static Button PlainButton(GameObject parent, string name, string label, Action onClick, Place place, Color colour, float fontSize = 26f)
    {
        var b = UI.Button(parent, name, label, onClick, place, colour, fontSize);
        b.GetComponent<Image>()!.cornerRadius = Math.Min(place.size.Y * 0.5f, 18f);
        return b;
    }

    /// <summary>A round icon button.</summary>
    public static Button RoundIcon(GameObject parent, string name, IconKind icon, Action onClick, Place place, Color colour)
    {
        var b = UI.IconButton(parent, name, icon, onClick, place, colour);
        b.GetComponent<Image>()!.cornerRadius = 10000f;
        return b;
    }

    /// <summary>A bold title with a drop shadow.</summary>
    public static Text Heading(GameObject parent, string name, string text, float size, Place place, TextAlign align = TextAlign.MiddleCenter, Color? colour = null)
    {
        var t = UI.Label(parent, name, text, size, colour ?? White, align, place, bold: true);
        t.shadow = true;
        t.shadowColor = Shadow;
        t.shadowOffset = new(0, 3);
        return t;
    }

    /// <summary>A quiet line of small text.</summary>
    public static Text Note(GameObject parent, string name, string text, float size, Place place, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = UI.Label(parent, name, text, size, Dim, align, place);
        t.shrinkToFit = true;
        return t;
    }
}
