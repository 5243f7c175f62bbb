using System.Numerics;

namespace Torvik.Game.Courses;

/// <summary>
/// A point of the track's centre line, about a metre from the next. <see cref="Position"/> is on the
/// riding surface; <see cref="Lift"/> is how far a ramp raises it above the track bed.
/// </summary>
public readonly record struct TrackSample(
    float Distance,
    Vector3 Position,
    float Heading,
    float Width,
    float Bank,
    int PieceIndex,
    PieceKind Kind,
    bool Surface,
    float TargetSpeed,
    float Lift = 0f)
{
    /// <summary>Unit direction of travel in the ground plane.</summary>
    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180f), 0f, MathF.Cos(Heading * MathF.PI / 180f));

    /// <summary>Unit direction to the rider's right in the ground plane.</summary>
    public Vector3 Right => new(MathF.Cos(Heading * MathF.PI / 180f), 0f, -MathF.Sin(Heading * MathF.PI / 180f));
}
