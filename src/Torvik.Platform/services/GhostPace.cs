namespace Torvik.Platform.Services;

/// <summary>Whose ride the ghost beside the player shows, while ghosts are on.</summary>
public enum GhostPace
{
    /// <summary>The player's best run of the course.</summary>
    Best,

    /// <summary>A ride at gold-medal pace.</summary>
    Gold,

    /// <summary>The autopilot's ride.</summary>
    Autopilot,
}
