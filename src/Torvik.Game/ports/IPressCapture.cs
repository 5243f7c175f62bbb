namespace Torvik.Game.Ports;

/// <summary>
/// Asks the devices which key or gamepad control has just been pressed, for the "press a key"
/// rebinding on the options screen. Names are the ones the bindings use ("J", "Kp4", "RightTrigger").
/// The desktop host sets one as a world service.
/// </summary>
public interface IPressCapture
{
    /// <summary>A keyboard key that went down this frame, or null.</summary>
    string? TakeKey();

    /// <summary>A gamepad button, trigger or stick direction that was pressed since the last call, or null.</summary>
    string? TakeButton();
}
