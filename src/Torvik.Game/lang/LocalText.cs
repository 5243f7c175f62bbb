using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Languages;

/// <summary>
/// Ties a label to its key: the label shows the key's text in the language in use, and shows it
/// again when the language changes. A label made of a key and figures gives a
/// <see cref="compose"/> in place of the key.
/// </summary>
public sealed class LocalText : Component, ITextsChanged
{
    public Text target = null!;
    public TextKey key;

    /// <summary>Works the text out from the language, for labels that are more than one key.</summary>
    public Func<Lang, string>? compose;

    public void TextsChanged()
    {
        if (!EngineObject.IsAlive(target)) return;
        var lang = Lang.Of(world);
        target.text = compose != null ? compose(lang) : lang[key];
    }

    /// <summary>Shows a key's text on a label now and on every change of language.</summary>
    public static Text Bind(Text label, TextKey key)
    {
        var binding = label.GetComponent<LocalText>() ?? label.gameObject.AddComponent<LocalText>();
        binding.target = label;
        binding.key = key;
        binding.compose = null;
        binding.TextsChanged();
        return label;
    }

    /// <summary>Shows a worked-out text on a label now and on every change of language.</summary>
    public static Text Bind(Text label, Func<Lang, string> compose)
    {
        var binding = label.GetComponent<LocalText>() ?? label.gameObject.AddComponent<LocalText>();
        binding.target = label;
        binding.compose = compose;
        binding.TextsChanged();
        return label;
    }

    /// <summary>A label showing a key's text (see <see cref="UI.Label"/>).</summary>
    public static Text Label(GameObject parent, string name, TextKey key, float size, Color color,
        TextAlign alignment = TextAlign.MiddleCenter, Place? place = null, bool bold = false) =>
        Bind(UI.Label(parent, name, "", size, color, alignment, place, bold), key);

    /// <summary>A button whose label shows a key's text (see <see cref="UI.Button"/>).</summary>
    public static Button Button(GameObject parent, string name, TextKey key, Action? onClick, Place place,
        Color? color = null, float fontSize = 30f)
    {
        var b = UI.Button(parent, name, "", onClick, place, color, fontSize);
        Bind(b.GetComponentInChildren<Text>(includeInactive: true)!, key);
        return b;
    }
}
