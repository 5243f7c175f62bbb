namespace Torvik.Platform.Services;

/// <summary>
/// Which keys and gamepad buttons drive each action, by plain name ("Left", "W", "RightTrigger").
/// The desktop layer maps the names to its input library; unknown names simply never fire.
/// </summary>
public sealed class InputBindings
{
    public const string SteerLeft = "steerLeft";
    public const string SteerRight = "steerRight";
    public const string Pedal = "pedal";
    public const string Brake = "brake";
    public const string Pause = "pause";
    public const string Restart = "restart";

    /// <summary>Most names one action may hold; more is not something the options screen makes.</summary>
    public const int MaxNamesPerAction = 8;

    /// <summary>Longest accepted key or button name.</summary>
    public const int MaxNameLength = 32;

    public static IReadOnlyList<string> Actions { get; } = [SteerLeft, SteerRight, Pedal, Brake, Pause, Restart];

    /// <summary>Starts with the default bindings.</summary>
    public InputBindings()
    {
        foreach (string action in Actions)
        {
            Keys[action] = [.. DefaultKeys(action)];
            Gamepad[action] = [.. DefaultGamepad(action)];
        }
    }

    /// <summary>Action -> keyboard key names.</summary>
    public Dictionary<string, List<string>> Keys { get; } = new(StringComparer.Ordinal);

    /// <summary>Action -> gamepad button or axis-direction names.</summary>
    public Dictionary<string, List<string>> Gamepad { get; } = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> DefaultKeys(string action) => action switch
    {
        SteerLeft => ["Left", "A"],
        SteerRight => ["Right", "D"],
        Pedal => ["Up", "W"],
        Brake => ["Down", "S"],
        Pause => ["Escape", "P"],
        Restart => ["R"],
        _ => [],
    };

    public static IReadOnlyList<string> DefaultGamepad(string action) => action switch
    {
        SteerLeft => ["LeftStickLeft", "DPadLeft"],
        SteerRight => ["LeftStickRight", "DPadRight"],
        Pedal => ["RightTrigger", "A"],
        Brake => ["LeftTrigger", "B"],
        Pause => ["Start"],
        Restart => ["Back", "Y"],
        _ => [],
    };

    /// <summary>A key or button name the settings file may hold: short, letters and digits only.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
