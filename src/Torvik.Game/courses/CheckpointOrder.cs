using System.Globalization;
using System.Numerics;
using Torvik.Game.Languages;

namespace Torvik.Game.Courses;

/// <summary>
/// Whether a track's checkpoints can be passed in riding order. Every entry into a checkpoint's
/// volume counts, whichever checkpoint it is, and the count reaching the target wins: so a track
/// that runs through a checkpoint before its turn (a loop, a crossing) counts it too early, and
/// one that runs through it again counts it twice. The rider is followed along the centre line,
/// a metre above the surface, from the start line to the finish.
/// </summary>
public static class CheckpointOrder
{
    /// <summary>Distance between the points looked at along the centre line, metres.</summary>
    private const float Step = 0.25f;

    /// <summary>How near its own place on the track an entry into a checkpoint must be to be its own passing, metres.</summary>
    private const float OwnPlace = 1.5f;

    /// <summary>Height of the rider's body above the riding surface.</summary>
    private const float RiderHeight = 1f;

    /// <summary>The first checkpoint met out of its turn: its piece and what is wrong (in English, and as the language tables tell it); null when all are passed in order, once each.</summary>
    public static (int Piece, string Problem, TextKey Key, object[] Args)? Problem(TrackLayout layout)
    {
        var gates = new List<TrackMarker>();
        foreach (var m in layout.Markers) if (m.Piece.Kind == PieceKind.Checkpoint) gates.Add(m);
        if (gates.Count == 0) return null;
        var inside = new bool[gates.Count];
        var samples = layout.Samples;
        int first = 0;
        while (first < samples.Count - 1 && samples[first].Distance < TrackLayout.StartPad - 1e-3f) first++;
        for (int i = first; i < samples.Count; i++)
        {
            var a = samples[Math.Max(first, i - 1)];
            var b = samples[i];
            int steps = i == first ? 1 : Math.Max(1, (int)MathF.Ceiling((b.Distance - a.Distance) / Step));
            for (int k = 1; k <= steps; k++)
            {
                float t = k / (float)steps;
                var point = Vector3.Lerp(a.Position, b.Position, t) + new Vector3(0, RiderHeight, 0);
                float distance = a.Distance + (b.Distance - a.Distance) * t;
                for (int g = 0; g < gates.Count; g++)
                {
                    bool now = Inside(gates[g], point);
                    if (now && !inside[g] && MathF.Abs(distance - gates[g].Distance) > OwnPlace)
                    {
                        string which = $"checkpoint {g + 1}";
                        string metres = (distance - TrackLayout.StartPad).ToString("0", CultureInfo.InvariantCulture);
                        return distance < gates[g].Distance
                            ? (gates[g].PieceIndex, $"{which} lies across the track {metres} m from the start, before its turn, which would count it early: the checkpoints cannot all be passed in riding order", Tx.CourseFile.CheckpointEarly, [g + 1, metres])
                            : (gates[g].PieceIndex, $"the track runs through {which} again {metres} m from the start, which would count it twice: the checkpoints cannot all be passed in riding order", Tx.CourseFile.CheckpointTwice, [g + 1, metres]);
                    }
                    inside[g] = now;
                }
            }
        }
        return null;
    }

    /// <summary>Inside the checkpoint's trigger volume as the course builder makes it: the track's width and a metre, 4 m high, 1.2 m deep.</summary>
    private static bool Inside(in TrackMarker gate, Vector3 point)
    {
        var d = point - gate.Position;
        float h = gate.Heading * MathF.PI / 180f;
        float across = d.X * MathF.Cos(h) - d.Z * MathF.Sin(h);
        float along = d.X * MathF.Sin(h) + d.Z * MathF.Cos(h);
        return MathF.Abs(across) <= (gate.Width + 1f) * 0.5f && d.Y >= 0f && d.Y <= 4f && MathF.Abs(along) <= 0.6f;
    }
}
