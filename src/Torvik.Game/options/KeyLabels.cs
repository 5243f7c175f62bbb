namespace Torvik.Game.Options;

/// <summary>How key names read on the screen (the riding hints, the pause card, the options window).</summary>
public static class KeyLabels
{
    /// <summary>A key name as a label: arrows as arrows, a few long names shortened.</summary>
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
}
