using Torvik.Game.Languages;

namespace Torvik.Game.Options;

/// <summary>How key and gamepad names read on the screen (the riding hints, the pause card, the options window), in the language in use.</summary>
public static class KeyLabels
{
    /// <summary>A key name as a label in English: arrows as arrows, a few long names shortened.</summary>
    public static string Display(string name) => name switch
    {
        "Left" => "←",
        "Right" => "→",
        "Up" => "↑",
        "Down" => "↓",
        "Escape" => "Esc",
        "Backspace" => "Bksp",
        "LeftShift" => "LShift",
        "RightShift" => "RShift",
        "LeftControl" => "LCtrl",
        "RightControl" => "RCtrl",
        "LeftAlt" => "LAlt",
        "RightAlt" => "RAlt",
        _ => name,
    };

    /// <summary>A key as a label: arrows as arrows, words from the table, letters and F-keys as they are ("W", "F5").</summary>
    public static string Key(Lang lang, string name) => name switch
    {
        "Left" => "←",
        "Right" => "→",
        "Up" => "↑",
        "Down" => "↓",
        "Escape" => lang[Tx.Keys.Escape],
        "Backspace" => lang[Tx.Keys.Backspace],
        "LeftShift" => lang[Tx.Keys.LeftShift],
        "RightShift" => lang[Tx.Keys.RightShift],
        "LeftControl" => lang[Tx.Keys.LeftControl],
        "RightControl" => lang[Tx.Keys.RightControl],
        "LeftAlt" => lang[Tx.Keys.LeftAlt],
        "RightAlt" => lang[Tx.Keys.RightAlt],
        "Space" => lang[Tx.Keys.Space],
        "Enter" => lang[Tx.Keys.Enter],
        "Tab" => lang[Tx.Keys.Tab],
        "Delete" => lang[Tx.Keys.Delete],
        _ => name,
    };

    /// <summary>A gamepad control as a short label: "LS ←", "RT", "D-PAD →"; buttons by their printed letters.</summary>
    public static string Pad(Lang lang, string name) => name switch
    {
        "LeftStickLeft" => lang[Tx.Keys.PadStickLeft] + " ←",
        "LeftStickRight" => lang[Tx.Keys.PadStickLeft] + " →",
        "LeftStickUp" => lang[Tx.Keys.PadStickLeft] + " ↑",
        "LeftStickDown" => lang[Tx.Keys.PadStickLeft] + " ↓",
        "RightStickLeft" => lang[Tx.Keys.PadStickRight] + " ←",
        "RightStickRight" => lang[Tx.Keys.PadStickRight] + " →",
        "RightStickUp" => lang[Tx.Keys.PadStickRight] + " ↑",
        "RightStickDown" => lang[Tx.Keys.PadStickRight] + " ↓",
        "DPadLeft" => lang[Tx.Keys.PadDirections] + " ←",
        "DPadRight" => lang[Tx.Keys.PadDirections] + " →",
        "DPadUp" => lang[Tx.Keys.PadDirections] + " ↑",
        "DPadDown" => lang[Tx.Keys.PadDirections] + " ↓",
        "LeftTrigger" => lang[Tx.Keys.PadLeftTrigger],
        "RightTrigger" => lang[Tx.Keys.PadRightTrigger],
        "LeftThumb" => lang[Tx.Keys.PadLeftClick],
        "RightThumb" => lang[Tx.Keys.PadRightClick],
        "Start" => lang[Tx.Keys.PadStart],
        "Back" => lang[Tx.Keys.PadBack],
        "Guide" => lang[Tx.Keys.PadGuide],
        _ => lang.Upper(name),
    };
}
