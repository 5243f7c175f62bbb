using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Bike;

/// <summary>
/// The meshes of one bike model and where its rider holds on. The frame lies in the bike's space;
/// the bars hang from the head tube's top, the fork from the front axle, each wheel from its
/// axle and the crank from the bottom bracket.
/// </summary>
internal sealed class BikeModelMeshes
{
    public required string Name { get; init; }
    public required BikeLayout Layout { get; init; }
    public required Color Paint { get; init; }
    public required Mesh Frame { get; init; }
    public required Mesh Bars { get; init; }
    public required Mesh Fork { get; init; }
    public required Mesh FrontWheel { get; init; }
    public required Mesh RearWheel { get; init; }
    public required Mesh Crank { get; init; }

    /// <summary>Top of the saddle, in the bike's space.</summary>
    public required Vector3 Seat { get; init; }

    /// <summary>Grips, from the head tube's top.</summary>
    public required Vector3 GripLeft { get; init; }
    public required Vector3 GripRight { get; init; }

    /// <summary>Pedal centres, from the bottom bracket, with the crank at rest.</summary>
    public required Vector3 PedalLeft { get; init; }
    public required Vector3 PedalRight { get; init; }
}
