namespace Torvik.Platform.Input;

/// <summary>
/// Which feeder holds a key or drives an axis in <see cref="InputState"/>, so devices release only
/// their own. Axes take sources 0..7, keys 0..31.
/// </summary>
public static class InputSources
{
    public const int Keyboard = 0;
    public const int Gamepad = 1;

    /// <summary>On-screen controls pressed with the mouse or by touch.</summary>
    public const int Pointer = 2;

    /// <summary>Scripted input (the headless host's key presses).</summary>
    public const int Script = 31;
}
