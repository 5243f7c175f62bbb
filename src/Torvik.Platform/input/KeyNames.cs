using System.Diagnostics.CodeAnalysis;

namespace Torvik.Platform.Input;

/// <summary>
/// Keyboard key names as the settings file writes them ("Left", "W", "Escape", "Kp8"). Names are
/// matched without regard to case; a few common spellings ("Esc", "Return", "1") are accepted as
/// well. The desktop maps each name to its device's key.
/// </summary>
public static class KeyNames
{
    private static readonly string[] Keys =
    [
        "Space", "Apostrophe", "Comma", "Minus", "Period", "Slash", "Zero", "One", "Two",
        "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Semicolon", "Equal",
        "A", "B", "C", "D", "E", "F", "G", "H", "I",
        "J", "K", "L", "M", "N", "O", "P", "Q", "R",
        "S", "T", "U", "V", "W", "X", "Y", "Z", "LeftBracket",
        "Backslash", "RightBracket", "Grave", "Escape", "Enter", "Tab", "Backspace", "Insert", "Delete",
        "Right", "Left", "Down", "Up", "PageUp", "PageDown", "Home", "End", "CapsLock",
        "ScrollLock", "NumLock", "PrintScreen", "Pause", "F1", "F2", "F3", "F4", "F5",
        "F6", "F7", "F8", "F9", "F10", "F11", "F12", "Kp0", "Kp1",
        "Kp2", "Kp3", "Kp4", "Kp5", "Kp6", "Kp7", "Kp8", "Kp9", "KpDecimal",
        "KpDivide", "KpMultiply", "KpSubtract", "KpAdd", "KpEnter", "KpEqual", "LeftShift", "LeftControl", "LeftAlt",
        "LeftSuper", "RightShift", "RightControl", "RightAlt", "RightSuper", "KeyboardMenu",
    ];

    private static readonly (string Alias, string Name)[] Aliases =
    [
        ("Esc", "Escape"), ("Return", "Enter"), ("Spacebar", "Space"), ("ArrowUp", "Up"), ("ArrowDown", "Down"), ("ArrowLeft", "Left"),
        ("ArrowRight", "Right"), ("Del", "Delete"), ("Ins", "Insert"), ("PgUp", "PageUp"), ("PgDn", "PageDown"), ("Shift", "LeftShift"),
        ("Ctrl", "LeftControl"), ("Control", "LeftControl"), ("Alt", "LeftAlt"), ("KeypadEnter", "KpEnter"), ("0", "Zero"), ("Digit0", "Zero"),
        ("Keypad0", "Kp0"), ("1", "One"), ("Digit1", "One"), ("Keypad1", "Kp1"), ("2", "Two"), ("Digit2", "Two"),
        ("Keypad2", "Kp2"), ("3", "Three"), ("Digit3", "Three"), ("Keypad3", "Kp3"), ("4", "Four"), ("Digit4", "Four"),
        ("Keypad4", "Kp4"), ("5", "Five"), ("Digit5", "Five"), ("Keypad5", "Kp5"), ("6", "Six"), ("Digit6", "Six"),
        ("Keypad6", "Kp6"), ("7", "Seven"), ("Digit7", "Seven"), ("Keypad7", "Kp7"), ("8", "Eight"), ("Digit8", "Eight"),
        ("Keypad8", "Kp8"), ("9", "Nine"), ("Digit9", "Nine"), ("Keypad9", "Kp9"),
    ];

    private static readonly Dictionary<string, string> Canonical = BuildCanonical();

    /// <summary>Every canonical key name.</summary>
    public static IReadOnlyList<string> Names => Keys;

    /// <summary>The canonical name for a name or spelling of a key; false for a name no key has.</summary>
    public static bool TryCanonical(string? name, [NotNullWhen(true)] out string? canonical)
    {
        canonical = null;
        return name != null && Canonical.TryGetValue(name, out canonical);
    }

    private static Dictionary<string, string> BuildCanonical()
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Keys) d[name] = name;
        foreach (var (alias, name) in Aliases) d[alias] = name;
        return d;
    }
}
