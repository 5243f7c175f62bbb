namespace Torvik.Game.Ride;

/// <summary>How a course run stands.</summary>
public enum RunOutcome
{
    /// <summary>Not started yet, or still going.</summary>
    Running,

    /// <summary>Through its last checkpoint.</summary>
    Won,

    /// <summary>Crashed, hit an obstacle or fell into a kill volume.</summary>
    Lost,
}
