using System.Numerics;

namespace Torvik.Game.Courses;

/// <summary>
/// Where the free ride's bike starts: facing open ground, with no prop within <see cref="Ahead"/>
/// metres in front of it or <see cref="Side"/> metres of it to either side or behind, inside the
/// fence. The arena's usual start is kept when it is clear; otherwise the nearest clear place on a
/// 5 m grid, trying the eight compass headings at each, straight ahead first.
/// </summary>
public static class ArenaStart
{
    public const float Ahead = 15f;
    public const float Side = 3f;

    /// <summary>Spacing of the places tried, metres.</summary>
    public const float Grid = 5f;

    /// <summary>Headings tried at each place, off the preferred one, nearest first.</summary>
    private static readonly float[] Turns = [0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f];

    /// <summary>
    /// The start for an arena of <paramref name="size"/> metres square whose props cover the given
    /// ground rectangles (x, z minimum and maximum), the preferred start first.
    /// </summary>
    public static (Vector3 Position, float Heading) Choose(IReadOnlyList<(Vector2 Min, Vector2 Max)> props, float size, Vector3 preferred, float preferredHeading)
    {
        float inside = size * 0.5f - 1f;
        var candidates = new List<(float Distance, int Order, Vector2 At, float Heading)>();
        int steps = (int)(inside / Grid);
        for (int i = -steps; i <= steps; i++)
            for (int j = -steps; j <= steps; j++)
            {
                var at = new Vector2(preferred.X + i * Grid, preferred.Z + j * Grid);
                float d = Vector2.Distance(at, new Vector2(preferred.X, preferred.Z));
                for (int h = 0; h < Turns.Length; h++) candidates.Add((d, h, at, preferredHeading + Turns[h]));
            }
        candidates.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        foreach (var c in candidates)
            if (IsClear(props, inside, c.At, c.Heading)) return (new Vector3(c.At.X, preferred.Y, c.At.Y), Wrap(c.Heading));
        return (preferred, preferredHeading);
    }

    /// <summary>Whether the start's clear area (from <see cref="Side"/> behind to <see cref="Ahead"/> in front, <see cref="Side"/> to each side) is free of props and inside the fence.</summary>
    public static bool IsClear(IReadOnlyList<(Vector2 Min, Vector2 Max)> props, float inside, Vector2 at, float heading)
    {
        var corners = Corners(at, heading);
        foreach (var c in corners)
            if (MathF.Abs(c.X) > inside || MathF.Abs(c.Y) > inside) return false;
        foreach (var (min, max) in props)
            if (Overlaps(corners, heading, min, max)) return false;
        return true;
    }

    /// <summary>The clear area's four corners on the ground (x, z).</summary>
    public static Vector2[] Corners(Vector2 at, float heading)
    {
        var (forward, right) = Axes(heading);
        return
        [
            at - forward * Side - right * Side,
            at - forward * Side + right * Side,
            at + forward * Ahead + right * Side,
            at + forward * Ahead - right * Side,
        ];
    }

    private static (Vector2 Forward, Vector2 Right) Axes(float heading)
    {
        float a = heading * (MathF.PI / 180f);
        return (new Vector2(MathF.Sin(a), MathF.Cos(a)), new Vector2(MathF.Cos(a), -MathF.Sin(a)));
    }

    /// <summary>The turned clear area against a prop's rectangle: apart when some axis of either separates them.</summary>
    private static bool Overlaps(Vector2[] area, float heading, Vector2 min, Vector2 max)
    {
        Span<Vector2> box = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        var (forward, right) = Axes(heading);
        Span<Vector2> axes = [Vector2.UnitX, Vector2.UnitY, forward, right];
        foreach (var axis in axes)
        {
            Project(area, axis, out float a0, out float a1);
            Project(box, axis, out float b0, out float b1);
            if (a1 < b0 || b1 < a0) return false;
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in points)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
