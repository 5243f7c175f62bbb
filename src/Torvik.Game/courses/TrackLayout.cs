using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Courses;

/// <summary>
/// Walks a course's pieces from the start and lays out the track: the centre line (for the
/// builder, the minimap and the autopilot) and where each checkpoint, obstacle, hazard and ramp
/// stands. Headings are degrees of yaw, positive to the right; 0 runs along +z.
/// </summary>
public sealed class TrackLayout
{
    public const float Step = 1f;

    /// <summary>Length of the flat pad the bike starts on, before the first piece.</summary>
    public const float StartPad = 8f;

    private readonly List<TrackSample> _samples = new();
    private readonly List<TrackMarker> _markers = new();

    public IReadOnlyList<TrackSample> Samples => _samples;
    public IReadOnlyList<TrackMarker> Markers => _markers;
    public float Length { get; private set; }
    public Vector3 Start { get; private set; }
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    public static TrackLayout Build(CourseDefinition course)
    {
        var layout = new TrackLayout();
        layout.Walk(course);
        return layout;
    }

    private void Walk(CourseDefinition course)
    {
        // A start pad behind the origin, so the whole bike stands on the track at the start.
        var pos = new Vector3(0, course.Elevation, -StartPad);
        float heading = 0f, width = course.Width, s = 0f;
        Add(s, pos, heading, width, 0, -1, PieceKind.Straight, true, 0);
        Line(ref pos, ref s, heading, width, StartPad, 0, -1, PieceKind.Straight, true, 0, null);
        Start = pos;
        for (int i = 0; i < course.Pieces.Count; i++)
        {
            var p = course.Pieces[i];
            if (p.Width > 0 && p.Kind is not (PieceKind.Plank or PieceKind.Ramp)) width = p.Width;
            float speed = p.Speed;
            switch (p.Kind)
            {
                case PieceKind.Straight:
                    Line(ref pos, ref s, heading, width, p.Length, 0, i, p.Kind, true, speed, null);
                    break;
                case PieceKind.Slope:
                    Line(ref pos, ref s, heading, width, p.Length, p.Rise, i, p.Kind, true, speed, null);
                    break;
                case PieceKind.Plank:
                    Line(ref pos, ref s, heading, p.Width, p.Length, 0, i, p.Kind, true, speed, null);
                    break;
                case PieceKind.Gap:
                    Line(ref pos, ref s, heading, width, p.Length, p.Rise, i, p.Kind, false, speed, null);
                    break;
                case PieceKind.Bumps:
                {
                    int count = p.Count;
                    float h = p.Rise;
                    float len = p.Length;
                    Line(ref pos, ref s, heading, width, len, 0, i, p.Kind, true, speed, t => h * BumpProfile(t * count));
                    break;
                }
                case PieceKind.Ramp:
                {
                    _markers.Add(new TrackMarker(i, p, pos, heading, p.Width > 0 ? p.Width : width, s));
                    float h = p.Rise;
                    Line(ref pos, ref s, heading, width, p.Length, 0, i, p.Kind, true, speed, t => h * t);
                    break;
                }
                case PieceKind.Turn:
                    Arc(ref pos, ref heading, ref s, width, p, i, speed);
                    break;
                default:
                    _markers.Add(new TrackMarker(i, p, pos, heading, width, s));
                    break;
            }
        }
        Length = s;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var smp in _samples)
        {
            min = Vector3.Min(min, smp.Position);
            max = Vector3.Max(max, smp.Position);
        }
        Min = min;
        Max = max;
    }

    /// <summary>One bump per unit of t: a smooth hump that starts and ends flat.</summary>
    private static float BumpProfile(float t)
    {
        float f = t - MathF.Floor(t);
        return 0.5f - 0.5f * MathF.Cos(f * MathF.PI * 2f);
    }

    private void Line(ref Vector3 pos, ref float s, float heading, float width, float length, float rise, int piece, PieceKind kind, bool surface, float speed, Func<float, float>? profile)
    {
        var fwd = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));
        int n = Math.Max(1, (int)MathF.Ceiling(length / Step));
        var start = pos;
        for (int k = 1; k <= n; k++)
        {
            float t = k / (float)n;
            var p = start + fwd * (length * t) + new Vector3(0, rise * t, 0);
            float lift = 0f;
            if (profile != null && k < n) { lift = profile(t); p.Y += lift; }
            Add(s + length * t, p, heading, width, 0, piece, kind, surface, speed, kind == PieceKind.Ramp ? lift : 0f);
        }
        pos = start + fwd * length + new Vector3(0, rise, 0);
        s += length;
    }

    private void Arc(ref Vector3 pos, ref float heading, ref float s, float width, Piece p, int piece, float speed)
    {
        float sign = MathF.Sign(p.Angle);
        float arcLength = MathF.Abs(p.Angle) * MathF.PI / 180f * p.Radius;
        int n = Math.Max(2, (int)MathF.Ceiling(arcLength / Step));
        float h0 = heading;
        // Centre of the turn lies to the right (positive angle) or left of the rider.
        var right = new Vector3(MathF.Cos(h0 * MathF.PI / 180f), 0f, -MathF.Sin(h0 * MathF.PI / 180f));
        var centre = pos + right * (sign * p.Radius);
        var start = pos;
        for (int k = 1; k <= n; k++)
        {
            float t = k / (float)n;
            float h = h0 + p.Angle * t;
            var r = new Vector3(MathF.Cos(h * MathF.PI / 180f), 0f, -MathF.Sin(h * MathF.PI / 180f));
            var q = centre - r * (sign * p.Radius);
            q.Y = start.Y;
            // Banking eases in and out so the surface has no step where the turn begins.
            float bank = p.Bank * MathF.Sin(t * MathF.PI);
            Add(s + arcLength * t, q, h, width, bank, piece, PieceKind.Turn, true, speed);
        }
        heading = h0 + p.Angle;
        var rEnd = new Vector3(MathF.Cos(heading * MathF.PI / 180f), 0f, -MathF.Sin(heading * MathF.PI / 180f));
        pos = centre - rEnd * (sign * p.Radius);
        pos.Y = start.Y;
        s += arcLength;
    }

    private void Add(float s, Vector3 p, float heading, float width, float bank, int piece, PieceKind kind, bool surface, float speed, float lift = 0f) =>
        _samples.Add(new TrackSample(s, p, heading, width, bank, piece, kind, surface, speed, lift));

    /// <summary>The index of the sample nearest to a point (searching near a hint index first).</summary>
    public int Nearest(Vector3 point, int hint = -1, int window = 40)
    {
        int from = 0, to = _samples.Count - 1;
        if (hint >= 0) { from = Math.Max(0, hint - window); to = Math.Min(_samples.Count - 1, hint + window); }
        int best = from;
        float bestD = float.MaxValue;
        // Read in place: a sample is copied whole by the list's indexer, and only its position counts here.
        var samples = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_samples);
        for (int i = from; i <= to; i++)
        {
            var d = samples[i].Position - point;
            d.Y *= 0.5f;
            float dd = d.LengthSquared();
            if (dd < bestD) { bestD = dd; best = i; }
        }
        return best;
    }

    /// <summary>The radius of the centre line's bend around sample j, metres (1000 where it runs straight).</summary>
    public float RadiusAt(int j)
    {
        int a = Math.Max(0, j - 2), b = Math.Min(_samples.Count - 1, j + 2);
        float dh = MathF.Abs(Mathf.WrapSigned(_samples[b].Heading - _samples[a].Heading)) * Mathf.Deg2Rad;
        float ds = _samples[b].Distance - _samples[a].Distance;
        return dh < 1e-4f ? 1000f : ds / dh;
    }

    /// <summary>The sample about <paramref name="ahead"/> metres further along from sample i.</summary>
    public int Ahead(int i, float ahead)
    {
        float target = _samples[i].Distance + ahead;
        int j = i;
        while (j < _samples.Count - 1 && _samples[j].Distance < target) j++;
        return j;
    }
}
