namespace Torvik.Game.Ports;

/// <summary>
/// The gamepad the game reads, as the options screen names it; a pad plugged in or pulled out
/// mid-run shows on the next frame. The desktop host sets one as a world service.
/// </summary>
public interface IGamepadInfo
{
    /// <summary>The connected pad's name as its driver or mapping gives it, or null when none is connected.</summary>
    string? ConnectedGamepad { get; }
}
