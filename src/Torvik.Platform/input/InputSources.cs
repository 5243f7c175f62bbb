namespace Torvik.Platform.Input;

/// <summary>
/// Every feeder of <see cref="InputState"/> and the source id it holds keys and drives axes with,
/// so each one releases only its own. Axes take sources 0..7, keys 0..31.
/// </summary>
public static class InputSources
{
    public const int Keyboard = 0;
    public const int Gamepad = 1;

    /// <summary>A rider that presses keys as a person does (the human rider), through the key bindings.</summary>
    public const int KeyRider = 3;

    /// <summary>On-screen controls pressed with the mouse or by touch (the UI system feeds them).</summary>
    public const int Pointer = 5;

    /// <summary>The autopilot riding a course.</summary>
    public const int Autopilot = 6;

    /// <summary>A recording played back (replays and ghosts); keys only.</summary>
    public const int Replay = 30;

    /// <summary>Scripted input (the headless host's key presses); keys only.</summary>
    public const int Script = 31;
}
