namespace Torvik.Game.Replay;

/// <summary>How the replay viewer looks at the run.</summary>
public enum ViewerCamera
{
    /// <summary>The run's own riding camera (and its crash camera after a fall), as in play.</summary>
    Chase,

    /// <summary>Round the bike at a distance; dragging the mouse turns it about and over the bike.</summary>
    Orbit,

    /// <summary>Beside the bike, level with it, looking across at its right side.</summary>
    Side,

    /// <summary>Anywhere: dragging the mouse looks round, the riding keys (W A S D or the arrows) move, Q and E go down and up.</summary>
    Free,
}
