namespace Torvik.Game.Pilots;

/// <summary>
/// What a person at a keyboard can do, as the <see cref="HumanRider"/> keeps to it. These are the
/// point of the rider: it is never to be made better than they allow.
/// </summary>
public sealed record RiderLimits
{
    /// <summary>Seconds between seeing something and acting on it; a quarter second is a typical hand's.</summary>
    public double ReactionTime { get; init; } = 0.25;

    /// <summary>Seconds between two decisions: at most ten a second.</summary>
    public double DecisionInterval { get; init; } = 0.1;

    /// <summary>Shortest press of a key, seconds: a finger cannot tap quicker than this.</summary>
    public double MinimumHold { get; init; } = 0.06;

    /// <summary>How far off (metres, either way) the rider may judge its place across the track.</summary>
    public float LateralError { get; init; } = 0.25f;

    /// <summary>How far off (a share, either way) the rider may judge its speed.</summary>
    public float SpeedError { get; init; } = 0.10f;

    /// <summary>Metres of track ahead the rider looks at, as far as the riding camera shows it clearly.</summary>
    public float Sight { get; init; } = 40f;
}
