namespace Torvik.Game.Courses;

/// <summary>
/// One validated track piece. Lengths are metres along the track, angles degrees, heights metres.
/// Fields that a kind does not use keep their defaults.
/// </summary>
public sealed record Piece
{
    public PieceKind Kind { get; init; }
    /// <summary>Length along the track (straight, slope, ramp, gap, plank, bumps).</summary>
    public float Length { get; init; }
    /// <summary>Track width from this piece on (0 keeps the current width).</summary>
    public float Width { get; init; }
    /// <summary>Turn angle, positive to the right (turn).</summary>
    public float Angle { get; init; }
    /// <summary>Turn radius at the centre line (turn).</summary>
    public float Radius { get; init; }
    /// <summary>Banking of a turn, degrees, positive raises the outer edge.</summary>
    public float Bank { get; init; }
    /// <summary>Height gained (slope, may be negative) or ramp/bump height.</summary>
    public float Rise { get; init; }
    /// <summary>Number of bumps.</summary>
    public int Count { get; init; }
    /// <summary>Low side walls along the piece.</summary>
    public bool Walls { get; init; }
    /// <summary>Obstacle or hazard kind ("barrier", "cone", "log", "crate"; "swing", "rotate", "slide", "roll").</summary>
    public string Style { get; init; } = "";
    /// <summary>Sideways offset from the centre line, metres, positive to the right.</summary>
    public float Offset { get; init; }
    /// <summary>Size of an obstacle or hazard (its main dimension).</summary>
    public float Size { get; init; }
    /// <summary>Seconds per cycle of a moving hazard.</summary>
    public float Period { get; init; }
    /// <summary>Travel of a moving hazard (metres for slide/roll, degrees for swing).</summary>
    public float Amplitude { get; init; }
    /// <summary>Start of a moving hazard's cycle, 0..1.</summary>
    public float Phase { get; init; }
    /// <summary>Target speed for the autopilot on this piece, km/h (0 = its own choice).</summary>
    public float Speed { get; init; }
}
