using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Ride;

/// <summary>
/// Marks a course's low side wall for the run rules and knows which way it runs: a bike that
/// touches it is judged by the part of its speed that goes into the wall, so sliding along a
/// wall after a small steering error is no crash, while riding into it is.
/// </summary>
public sealed class SideWall : Component
{
    /// <summary>Points along the wall's run (the track's centre line beside it), in riding order.</summary>
    public Vector3[] line = [];

    /// <summary>The part of <paramref name="velocity"/> across the wall's run at <paramref name="point"/>, m/s.</summary>
    public float SpeedInto(Vector3 point, Vector3 velocity)
    {
        if (line.Length < 2) return velocity.Length();
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            float d = Vector3.DistanceSquared(line[i], point);
            if (d < best) { best = d; nearest = i; }
        }
        var along = line[Math.Min(nearest + 1, line.Length - 1)] - line[Math.Max(nearest - 1, 0)];
        along.Y = 0f;
        if (along.LengthSquared() < 1e-8f) return velocity.Length();
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        return MathF.Abs(Vector3.Dot(velocity, across));
    }
}
