using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Bike;

/// <summary>
/// The player's bike as the factory built it: the root with its controller and body, the four
/// models, and the anchors of the model that shows, for the rider figure (seat, grips, pedals).
/// </summary>
public sealed class BikeRig
{
    public required GameObject root { get; init; }
    public required TorvikController controller { get; init; }
    public required Rigidbody body { get; init; }
    public required GameObject chassis { get; init; }

    /// <summary>The four models, index 0 for bike 1.</summary>
    public required GameObject[] models { get; init; }

    /// <summary>The model the tuning was taken from and that shows at start (1 to 4).</summary>
    public required int selected { get; init; }
    public required BikeTuning tuning { get; init; }

    /// <summary>Top of the saddle of the shown model ("RiderSeat").</summary>
    public required Transform riderSeat { get; init; }

    /// <summary>Grips on the shown model's bars; they turn with the steering.</summary>
    public required Transform gripLeft { get; init; }
    public required Transform gripRight { get; init; }

    /// <summary>Pedals on the shown model's crank; they go round with it.</summary>
    public required Transform pedalLeft { get; init; }
    public required Transform pedalRight { get; init; }

    /// <summary>The shown model's paint colour (for the wreck and the HUD accents).</summary>
    public required Color paint { get; init; }

    public GameObject model => models[selected - 1];

    /// <summary>The shown model's meshes (the wreck template reuses them).</summary>
    internal BikeModelMeshes? look { get; init; }
}
