using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Game.Courses;

/// <summary>
/// Rides a course along its centre line through the same input a player has: it steers by pure
/// pursuit, pedals and brakes toward a target speed per piece, and waits for moving hazards to
/// clear. In tilt mode it tilts the (simulated) device instead of pressing the steering controls.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const int Source = 6;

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

    protected internal override void Update()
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
        if (v < want - 1.5f) throttle = 1f;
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
    private float LateralOffset(float distance)
    {
        float off = 0f;
        foreach (var o in obstacles)
        {
            float d = o.Distance - distance;
            if (d < -4f || d > 14f) continue;
            // Pass on the other side of the obstacle, with room to spare.
            float room = o.Width * 0.5f;
            float side = o.Piece.Offset >= 0 ? -1f : 1f;
            float want = side * Math.Min(room - 0.9f, MathF.Abs(o.Piece.Offset) + o.Piece.Size * 0.5f + 0.9f);
            if (MathF.Abs(o.Piece.Offset) > room * 0.45f) want = side * Math.Max(0f, room * 0.15f);
            float weight = d > 10f ? (14f - d) / 4f : 1f;
            off += want * Math.Clamp(weight, 0f, 1f);
        }
        return off;
    }

    /// <summary>The speed to hold here: what the coming turns, planks, jumps and hazards allow.</summary>
    private float TargetSpeed(int i, float v)
    {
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
                float r = TurnRadius(j);
                local = MathF.Sqrt(cornerGrip * r) * 3.6f;
            }
            else if (smp.Kind == PieceKind.Plank) local = MathF.Min(topSpeed, 22f);
            else if (smp.Kind is PieceKind.Ramp or PieceKind.Gap) local = topSpeed;
            if (smp.TargetSpeed > 0) local = MathF.Min(local, smp.TargetSpeed);
            // Slow down early enough to reach the local limit at that point.
            float allowed = MathF.Sqrt(local / 3.6f * (local / 3.6f) + 2f * brakeRoom * MathF.Max(0f, ahead - 2f)) * 3.6f;
            want = MathF.Min(want, allowed);
        }
        // Ramps before gaps: full speed from well before the take-off.
        for (int j = i; j < samples.Count && samples[j].Distance - s0 < 30f; j++)
            if (samples[j].Kind is PieceKind.Ramp or PieceKind.Gap) { want = MathF.Max(want, topSpeed); break; }
        want = MathF.Min(want, HazardLimit(s0, v));
        return want;
    }

    private float TurnRadius(int j)
    {
        var samples = layout!.Samples;
        int a = Math.Max(0, j - 2), b = Math.Min(samples.Count - 1, j + 2);
        float dh = MathF.Abs(Mathf.WrapSigned(samples[b].Heading - samples[a].Heading)) * Mathf.Deg2Rad;
        float ds = samples[b].Distance - samples[a].Distance;
        return dh < 1e-4f ? 1000f : ds / dh;
    }

    /// <summary>How fast this bike gains speed from low speed, m/s² (for timing hazards).</summary>
    public float acceleration = 1.0f;

    private readonly HashSet<MovingHazard> _committed = new();

    /// <summary>
    /// Times the moving hazards: if going on at full pedal would put the bike in a hazard's way,
    /// it holds back at a waiting point and goes when the hazard's cycle leaves the way clear for
    /// the whole time the bike needs to pass. Once it goes for a hazard it does not change its mind.
    /// </summary>
    private float HazardLimit(float s0, float v)
    {
        float limit = float.MaxValue;
        foreach (var h in hazards)
        {
            float d = h.trackDistance - s0;
            if (d < -3f) { _committed.Remove(h); continue; }
            if (d > 32f) continue;
            if (_committed.Contains(h)) continue;
            float vms = v / 3.6f, vmax = topSpeed / 3.6f;
            float t0 = TimeToCover(d - 2.2f, vms, acceleration, vmax);
            float t1 = TimeToCover(d + 2.6f, vms, acceleration, vmax);
            bool clear = true;
            for (float t = t0 - 0.3f; t <= t1 + 0.3f; t += 0.05f)
                if (h.BlocksTrackAt(Time.timeAsDouble + Math.Max(0f, t))) { clear = false; break; }
            if (clear)
            {
                if (d < 14f) _committed.Add(h);
                continue;
            }
            // Too close to stop: go on.
            if (d < 2.5f) { _committed.Add(h); continue; }
            // Hold back: come to a stop at a waiting point a few metres before the hazard.
            limit = MathF.Min(limit, MathF.Max(0f, (d - 7f) * 2.2f));
        }
        return limit;
    }

    /// <summary>Seconds to cover x metres from speed v with acceleration a up to vmax.</summary>
    private static float TimeToCover(float x, float v, float a, float vmax)
    {
        if (x <= 0f) return 0f;
        v = MathF.Max(0f, v);
        if (v >= vmax) return x / vmax;
        float tAcc = (vmax - v) / a;
        float xAcc = v * tAcc + 0.5f * a * tAcc * tAcc;
        if (x <= xAcc) return (-v + MathF.Sqrt(v * v + 2f * a * x)) / a;
        return tAcc + (x - xAcc) / vmax;
    }

    protected internal override void OnDetached()
    {
        if (_gameObject == null) return;
        Input.SetAnalog(InputState.Horizontal, Source, 0f);
        Input.SetAnalog(InputState.Vertical, Source, 0f);
        if (_pedalling) Input.Release("W", Source);
    }
}
