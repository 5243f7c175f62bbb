namespace Torvik.Game.Pilots;

/// <summary>Set as a world service to have every course scene ridden by the <see cref="HumanRider"/>.</summary>
public sealed class HumanRiderRequest
{
    public RiderLimits Limits { get; init; } = new();

    /// <summary>Seed of the rider's own misjudgements; the same seed gives the same ride.</summary>
    public ulong Seed { get; init; } = 1;
}
