namespace Torvik.Game.Pilots;

/// <summary>Set as a world service to have every course scene ridden by the autopilot.</summary>
public sealed class AutopilotRequest
{
    public float TopSpeed { get; init; }
}
