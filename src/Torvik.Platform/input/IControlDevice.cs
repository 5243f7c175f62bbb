namespace Torvik.Platform.Input;

/// <summary>
/// A device as the <see cref="ControlMapper"/> reads it: controls by plain name ("Left", "W",
/// "RightTrigger", "LeftStickLeft"). Names the device does not know read 0.
/// </summary>
public interface IControlDevice
{
    /// <summary>How far the control is pressed, 0..1; keys and buttons read 0 or 1.</summary>
    float Read(string name);

    /// <summary>True for controls with a range (stick directions, triggers): they drive axes directly.</summary>
    bool IsAnalog(string name);

    /// <summary>Pressed and let go again since the last poll, too quick to be seen held.</summary>
    bool WasTapped(string name);
}
