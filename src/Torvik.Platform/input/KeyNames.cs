namespace Torvik.Platform.Input;

/// <summary>
/// Keyboard key names as the settings file writes them ("Left", "W", "Escape", "Kp8") and the
/// desktop key codes they stand for (the numbering GLFW and raylib share). Names are matched
/// without regard to case; a few common spellings ("Esc", "Return", "1") are accepted as well.
/// </summary>
public static class KeyNames
{
    private static readonly (string Name, int Code)[] Keys =
    [
        ("Space", 32), ("Apostrophe", 39), ("Comma", 44), ("Minus", 45), ("Period", 46), ("Slash", 47),
        ("Zero", 48), ("One", 49), ("Two", 50), ("Three", 51), ("Four", 52), ("Five", 53),
        ("Six", 54), ("Seven", 55), ("Eight", 56), ("Nine", 57), ("Semicolon", 59), ("Equal", 61),
        ("A", 65), ("B", 66), ("C", 67), ("D", 68), ("E", 69), ("F", 70),
        ("G", 71), ("H", 72), ("I", 73), ("J", 74), ("K", 75), ("L", 76),
        ("M", 77), ("N", 78), ("O", 79), ("P", 80), ("Q", 81), ("R", 82),
        ("S", 83), ("T", 84), ("U", 85), ("V", 86), ("W", 87), ("X", 88),
        ("Y", 89), ("Z", 90), ("LeftBracket", 91), ("Backslash", 92), ("RightBracket", 93), ("Grave", 96),
        ("Escape", 256), ("Enter", 257), ("Tab", 258), ("Backspace", 259), ("Insert", 260), ("Delete", 261),
        ("Right", 262), ("Left", 263), ("Down", 264), ("Up", 265), ("PageUp", 266), ("PageDown", 267),
        ("Home", 268), ("End", 269), ("CapsLock", 280), ("ScrollLock", 281), ("NumLock", 282), ("PrintScreen", 283),
        ("Pause", 284), ("F1", 290), ("F2", 291), ("F3", 292), ("F4", 293), ("F5", 294),
        ("F6", 295), ("F7", 296), ("F8", 297), ("F9", 298), ("F10", 299), ("F11", 300),
        ("F12", 301), ("Kp0", 320), ("Kp1", 321), ("Kp2", 322), ("Kp3", 323), ("Kp4", 324),
        ("Kp5", 325), ("Kp6", 326), ("Kp7", 327), ("Kp8", 328), ("Kp9", 329), ("KpDecimal", 330),
        ("KpDivide", 331), ("KpMultiply", 332), ("KpSubtract", 333), ("KpAdd", 334), ("KpEnter", 335), ("KpEqual", 336),
        ("LeftShift", 340), ("LeftControl", 341), ("LeftAlt", 342), ("LeftSuper", 343), ("RightShift", 344), ("RightControl", 345),
        ("RightAlt", 346), ("RightSuper", 347), ("KeyboardMenu", 348),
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

    private static readonly Dictionary<string, int> ByName = BuildByName();
    private static readonly Dictionary<int, string> ByCode = BuildByCode();

    /// <summary>Every canonical key name.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in Keys) yield return name;
        }
    }

    /// <summary>The key code for a name; false for a name no key has.</summary>
    public static bool TryGetCode(string? name, out int code)
    {
        code = 0;
        return name != null && ByName.TryGetValue(name, out code);
    }

    /// <summary>The canonical name of a key code, or null.</summary>
    public static string? NameOf(int code) => ByCode.TryGetValue(code, out var name) ? name : null;

    private static Dictionary<string, int> BuildByName()
    {
        var d = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, code) in Keys) d[name] = code;
        foreach (var (alias, name) in Aliases) d[alias] = d[name];
        return d;
    }

    private static Dictionary<int, string> BuildByCode()
    {
        var d = new Dictionary<int, string>();
        foreach (var (name, code) in Keys) d[code] = name;
        return d;
    }
}
