namespace Torvik.Platform;

/// <summary>
/// A keyframed float curve. Between two keys it is a cubic Hermite spline using the left key's
/// outTangent and the right key's inTangent; before the first key and after the last it holds
/// their values. An empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = SortedCopy(keys);
    }

    /// <summary>A copy of the keys in time order; setting it copies and sorts the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = SortedCopy(value);
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>The curve's value at time t. Does not allocate.</summary>
    public float Evaluate(float t)
    {
        Keyframe[] k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(t) || t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;

        // Binary search for the segment [lo, lo + 1] holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int m = (lo + hi) >> 1;
            if (k[m].time <= t) lo = m; else hi = m;
        }

        Keyframe a = k[lo], b = k[hi];
        float dt = b.time - a.time;
        if (!(dt > 0f)) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float dt = t1 - t0;
        float slope = dt != 0f ? (v1 - v0) / dt : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A flat curve of value v with keys at t0 and t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float v) =>
        new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// A curve through the given points with Catmull-Rom tangents: each inner key takes the slope
    /// between its neighbours, the first and last keys are flat.
    /// </summary>
    public static AnimationCurve Smooth(params (float t, float v)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) k[i] = new Keyframe(points[i].t, points[i].v);
        var curve = new AnimationCurve(k);

        Keyframe[] sorted = curve._keys;
        for (int i = 1; i < sorted.Length - 1; i++)
        {
            float dt = sorted[i + 1].time - sorted[i - 1].time;
            float slope = dt > 0f ? (sorted[i + 1].value - sorted[i - 1].value) / dt : 0f;
            sorted[i].inTangent = slope;
            sorted[i].outTangent = slope;
        }
        return curve;
    }

    private static Keyframe[] SortedCopy(Keyframe[]? source)
    {
        if (source is null || source.Length == 0) return [];
        var copy = (Keyframe[])source.Clone();
        // Insertion sort keeps keys with equal times in the order they were given.
        for (int i = 1; i < copy.Length; i++)
        {
            Keyframe key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > key.time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        return copy;
    }
}
