using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Game.Pilots;

/// <summary>
/// Rides a course along its centre line through the same input a player has: it steers by pure
/// pursuit, pedals and brakes toward a target speed per piece, and waits for moving hazards to
/// clear. In tilt mode it tilts the (simulated) device instead of pressing the steering controls.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const int Source = InputSources.Autopilot;

    public TrackLayout? layout;
    public Transform? bike;
    /// <summary>Tilt steering: steer = 2 × tilt, so the autopilot tilts by half its steering.</summary>
    public bool tiltMode;
    /// <summary>Distance between the wheels, metres.</summary>
    public float wheelbase = 1.1f;
    /// <summary>Steering lock in degrees at the current speed (read from the bike each step).</summary>
    public Func<float>? steerLock;
    /// <summary>Current speed in km/h, as the rider reads it.</summary>
    public Func<float>? speed;
    /// <summary>The highest speed this bike reaches, km/h.</summary>
    public float topSpeed = 32f;
    /// <summary>Side acceleration the autopilot is willing to corner at, m/s².</summary>
    public float cornerGrip = 3.2f;
    /// <summary>Moving hazards on the track, for timing.</summary>
    public List<MovingHazard> hazards = new();
    /// <summary>Obstacles on the track (position and side offset), steered around.</summary>
    public List<TrackMarker> obstacles = new();

    private int _index;
    private bool _pedalling;
    public float lastSteer, lastThrottle;

    protected override void Update()
    {
        if (layout == null || bike == null || layout.Samples.Count < 2) return;
        var pos = bike.position;
        _index = layout.Nearest(pos, _index, 30);
        var here = layout.Samples[_index];
        float v = speed?.Invoke() ?? 0f;
        float vms = v / 3.6f;

        // Pure pursuit toward a point ahead on the centre line.
        float look = Math.Clamp(vms * 0.9f, 3.5f, 10f);
        var target = layout.Samples[layout.Ahead(_index, look)];
        var aim = target.Position + target.Right * LateralOffset(target.Distance);
        var local = bike.InverseTransformDirection(aim - pos);
        float alpha = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z));
        float dist = MathF.Max(1f, new Vector2(local.X, local.Z).Length());
        float delta = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / dist) * Mathf.Rad2Deg;
        float lockDeg = MathF.Max(1f, steerLock?.Invoke() ?? 30f);
        float steer = Math.Clamp(delta / lockDeg, -1f, 1f);

        float want = TargetSpeed(_index, v);
        float throttle;
        // Waiting (for a hazard): hold the brake lightly so the bike does not creep on.
        if (want < 0.5f) throttle = v > 1f ? -0.6f : -0.08f;
        else if (v < want - 1.5f) throttle = 1f;
        else if (v > want + 3f) throttle = -Math.Clamp((v - want) / 8f, 0.3f, 1f);
        else if (v > want + 1f) throttle = 0f;
        else throttle = 0.6f;

        lastSteer = steer;
        lastThrottle = throttle;
        if (tiltMode)
        {
            Input.acceleration = new Vector3(steer * 0.5f, Input.acceleration.Y, Input.acceleration.Z);
            Input.SetAnalog(InputState.Horizontal, Source, 0f);
        }
        else Input.SetAnalog(InputState.Horizontal, Source, steer);
        Input.SetAnalog(InputState.Vertical, Source, throttle);
        bool pedal = throttle > 0.05f;
        if (pedal != _pedalling)
        {
            if (pedal) Input.Press("W", Source); else Input.Release("W", Source);
            _pedalling = pedal;
        }
    }

    /// <summary>Sideways offset of the line around obstacles, metres, positive to the right.</summary>
    private float LateralOffset(float distance) => PassingOffset(obstacles, distance, 0.9f, 0.9f);

    /// <summary>
    /// Sideways offset of a line that passes the obstacles near <paramref name="distance"/> on
    /// their other side, metres, positive to the right: <paramref name="clearance"/> from the
    /// obstacle's side, <paramref name="edgeRoom"/> from the track's edge at most; an obstacle far
    /// to one side is passed near the middle.
    /// </summary>
    internal static float PassingOffset(List<TrackMarker> obstacles, float distance, float clearance, float edgeRoom)
    {
        float off = 0f;
        foreach (var o in obstacles)
        {
            float d = o.Distance - distance;
            if (d < -4f || d > 14f) continue;
            float room = o.Width * 0.5f;
            float side = o.Piece.Offset >= 0 ? -1f : 1f;
            float want = side * Math.Min(room - edgeRoom, MathF.Abs(o.Piece.Offset) + o.Piece.Size * 0.5f + clearance);
            if (MathF.Abs(o.Piece.Offset) > room * 0.45f) want = side * Math.Max(0f, room * 0.15f);
            float weight = d > 10f ? (14f - d) / 4f : 1f;
            off += want * Math.Clamp(weight, 0f, 1f);
        }
        return off;
    }

    /// <summary>The speed to hold here: what the coming turns, planks, jumps and hazards allow.</summary>
    private float TargetSpeed(int i, float v)
    {
        float want = TrackLimit(i);
        want = MathF.Min(want, HazardLimit(layout!.Samples[i].Distance, v));
        return want;
    }

    // What the track ahead of a sample allows depends on that sample alone (and on the bike's top
    // speed and grip): it is worked out again only when the bike has moved on to another sample.
    private int _limitIndex = -1;
    private float _limit, _limitTop, _limitGrip;
    private TrackLayout? _limitLayout;

    /// <summary>The speed the coming turns, planks and jumps allow from sample i on, hazards aside.</summary>
    private float TrackLimit(int i)
    {
        if (i == _limitIndex && ReferenceEquals(layout, _limitLayout)
            && BitConverter.SingleToInt32Bits(topSpeed) == BitConverter.SingleToInt32Bits(_limitTop)
            && BitConverter.SingleToInt32Bits(cornerGrip) == BitConverter.SingleToInt32Bits(_limitGrip))
            return _limit;
        float want = topSpeed;
        float s0 = layout!.Samples[i].Distance;
        var samples = layout.Samples;
        float brakeRoom = 2.5f; // m/s² of comfortable braking
        for (int j = i; j < samples.Count; j++)
        {
            var smp = samples[j];
            float ahead = smp.Distance - s0;
            if (ahead > 45f) break;
            float local = topSpeed;
            if (smp.Kind == PieceKind.Turn)
            {
                float r = layout.RadiusAt(j);
                local = MathF.Sqrt(cornerGrip * r) * 3.6f;
            }
            else if (smp.Kind == PieceKind.Plank) local = MathF.Min(topSpeed, 22f);
            else if (smp.Kind == PieceKind.Bumps) local = MathF.Min(topSpeed, 20f);
            else if (smp.Kind is PieceKind.Ramp or PieceKind.Gap) local = topSpeed;
            if (smp.TargetSpeed > 0) local = MathF.Min(local, smp.TargetSpeed);
            // Slow down early enough to reach the local limit at that point.
            float allowed = MathF.Sqrt(local / 3.6f * (local / 3.6f) + 2f * brakeRoom * MathF.Max(0f, ahead - 2f)) * 3.6f;
            want = MathF.Min(want, allowed);
        }
        // Ramps before gaps: full speed from well before the take-off.
        for (int j = i; j < samples.Count && samples[j].Distance - s0 < 30f; j++)
            if (samples[j].Kind is PieceKind.Ramp or PieceKind.Gap) { want = MathF.Max(want, topSpeed); break; }
        _limitIndex = i;
        _limitLayout = layout;
        _limitTop = topSpeed;
        _limitGrip = cornerGrip;
        _limit = want;
        return want;
    }

    /// <summary>
    /// How quickly this bike closes in on its top speed under full pedal: speed rises as
    /// 1 − e^(−t/τ) of the way to the top; seconds (bike 1 takes about 4.9 s to 20 km/h).
    /// </summary>
    public float accelerationTime = 4.8f;

    // Room made at once, so committing to the first hazard of a ride allocates nothing.
    private readonly Dictionary<MovingHazard, float> _committed = new(8);

    /// <summary>
    /// Times the moving hazards by pace: from about 30 m out it picks the fastest steady speed
    /// at which the bike would pass while the hazard is out of the way for the whole time the
    /// bike needs to pass, with a margin; close to the hazard it keeps to that speed. If no
    /// speed works it holds back at a waiting point and tries again.
    /// </summary>
    private float HazardLimit(float s0, float v)
    {
        float limit = float.MaxValue;
        foreach (var h in hazards)
        {
            float d = h.trackDistance - s0;
            if (d < -3f) { _committed.Remove(h); continue; }
            if (d > 30f) continue;
            if (_committed.TryGetValue(h, out float kept)) { limit = MathF.Min(limit, kept); continue; }
            float best = -1f;
            _cover.Clear();
            for (float pace = topSpeed; pace >= 8f; pace -= 1f)
            {
                if (ClearAtPace(h, d, v, pace)) { best = pace; break; }
            }
            if (best < 0f)
            {
                limit = MathF.Min(limit, MathF.Max(0f, (d - 11f) * 2.2f));
                continue;
            }
            limit = MathF.Min(limit, best);
            if (d < 9f) _committed[h] = best;
        }
        return limit;
    }

    private bool ClearAtPace(MovingHazard h, float d, float v, float pace)
    {
        float vms = v / 3.6f, target = pace / 3.6f, top = topSpeed / 3.6f;
        // The bike's front meets the hazard about 1.7 m before its centre line; its back leaves
        // about 1.7 m after it.
        float t0 = TimeAtPace(d - 1.7f, vms, target, top, accelerationTime, _cover);
        float t1 = TimeAtPace(d + 1.7f, vms, target, top, accelerationTime, _cover);
        for (float t = t0 - 0.35f; t <= t1 + 0.35f; t += 0.05f)
            if (h.BlocksTrackAt(Time.timeAsDouble + Math.Max(0f, t))) return false;
        return true;
    }

    /// <summary>Seconds to cover x metres when going from speed v to a steady pace (m/s), for a bike that closes in on its top speed with time constant tau.</summary>
    /// <param name="cover">Keeps the full-pedal times worked out, which come back for every pace tried.</param>
    internal static float TimeAtPace(float x, float v, float pace, float top, float accelerationTime, CoverTimes? cover = null)
    {
        if (x <= 0f) return 0f;
        v = MathF.Max(0f, v);
        if (pace >= v)
        {
            // Full pedal until the pace is reached, then steady.
            if (pace >= top - 0.05f) return cover?.Get(x, v, accelerationTime, top) ?? TimeToCover(x, v, accelerationTime, top);
            float tr = -accelerationTime * MathF.Log(MathF.Max(1e-3f, (top - pace) / MathF.Max(1e-3f, top - v)));
            float dr = top * tr - (top - v) * accelerationTime * (1f - MathF.Exp(-tr / accelerationTime));
            if (x <= dr) return cover?.Get(x, v, accelerationTime, top) ?? TimeToCover(x, v, accelerationTime, top);
            return tr + (x - dr) / pace;
        }
        // Braking down to the pace at about 3 m/s², then steady.
        float tb = (v - pace) / 3f;
        float db = (v + pace) * 0.5f * tb;
        if (x <= db) return x / ((v + pace) * 0.5f);
        return tb + (x - db) / pace;
    }

    /// <summary>Seconds to cover x metres from speed v under full pedal (speed closing in on vmax with time constant tau).</summary>
    internal static float TimeToCover(float x, float v, float tau, float vmax)
    {
        if (x <= 0f) return 0f;
        v = Math.Clamp(v, 0f, vmax);
        // Distance after t: vmax·t − (vmax − v)·τ·(1 − e^(−t/τ)); it only grows, so bisect.
        float Dist(float t) => vmax * t - (vmax - v) * tau * (1f - MathF.Exp(-t / tau));
        float lo = 0f, hi = 1f;
        while (Dist(hi) < x && hi < 600f) hi *= 2f;
        for (int k = 0; k < 40; k++)
        {
            float mid = 0.5f * (lo + hi);
            if (Dist(mid) < x) lo = mid; else hi = mid;
        }
        return hi;
    }

    private readonly CoverTimes _cover = new();

    /// <summary>
    /// The last few answers of <see cref="TimeToCover"/>, by their exact arguments: timing one
    /// hazard asks for the same two distances at the same speed for every pace it tries.
    /// </summary>
    internal sealed class CoverTimes
    {
        private readonly (int X, int V, int Tau, int Max, float Time)[] _kept = new (int, int, int, int, float)[4];
        private int _count, _next;

        public void Clear() => _count = _next = 0;

        public float Get(float x, float v, float tau, float vmax)
        {
            int bx = BitConverter.SingleToInt32Bits(x), bv = BitConverter.SingleToInt32Bits(v);
            int bt = BitConverter.SingleToInt32Bits(tau), bm = BitConverter.SingleToInt32Bits(vmax);
            for (int i = 0; i < _count; i++)
            {
                ref readonly var k = ref _kept[i];
                if (k.X == bx && k.V == bv && k.Tau == bt && k.Max == bm) return k.Time;
            }
            float time = TimeToCover(x, v, tau, vmax);
            _kept[_next] = (bx, bv, bt, bm, time);
            _next = (_next + 1) % _kept.Length;
            if (_count < _kept.Length) _count++;
            return time;
        }
    }

    protected override void OnDetached()
    {
        if (!attached) return;
        Input.SetAnalog(InputState.Horizontal, Source, 0f);
        Input.SetAnalog(InputState.Vertical, Source, 0f);
        if (_pedalling) Input.Release("W", Source);
    }
}
