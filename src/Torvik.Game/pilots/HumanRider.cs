using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Options;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Game.Pilots;

/// <summary>
/// Rides a course as a person at a keyboard does, within <see cref="RiderLimits"/>: it only presses
/// and lets go of the player's bound keys (through the key bindings and the input mapper, like the
/// real keyboard), decides at most ten times a second, acts on what it saw a reaction time ago,
/// holds a key for at least 60 ms, misjudges its place across the track and its speed, and looks
/// only at what a player sees: the track ahead within sight (centre line, edges, turns, planks,
/// ramps, obstacles and the moving hazards), its own place and heading on it, and the speedometer.
/// Its own random numbers come from <see cref="seed"/>, so a seed gives the same ride.
/// </summary>
public sealed class HumanRider : Behaviour
{
    private const int Source = InputSources.KeyRider;

    public TrackLayout? layout;
    public TorvikController? bike;
    public RiderLimits limits = new();
    public ulong seed = 1;

    /// <summary>The bike's top speed, km/h, as a rider learns it from riding it.</summary>
    public float topSpeed = 32f;

    /// <summary>How quickly the bike gains speed under full pedal (see <see cref="Autopilot.accelerationTime"/>), as the rider has felt it.</summary>
    public float accelerationTime = 4.8f;

    public List<MovingHazard> hazards = new();
    public List<TrackMarker> obstacles = new();

    // ---- How this rider rides: its judgement, inside the limits ----

    /// <summary>Turn asked per unit of heading off the track, 1/s.</summary>
    public float headingGain = 1.2f;
    /// <summary>Turn asked per metre off its line, times the speed in m/s, 1/s².</summary>
    public float lateralGain = 0.7f;
    /// <summary>Seconds ahead at which it takes the bend it sees (where its hands will have acted).</summary>
    public float anticipation = 0.5f;

    /// <summary>Side acceleration it is happy to corner at, m/s².</summary>
    private const float CornerGrip = 2.6f;
    /// <summary>A narrow plank is crossed at this speed, km/h.</summary>
    private const float PlankSpeed = 16f;
    private const float BumpSpeed = 18f;
    /// <summary>Seconds of margin either side of a hazard's crossing.</summary>
    private const float HazardMargin = 0.35f;
    /// <summary>How far off, seconds either way, it may judge a hazard's rhythm.</summary>
    private const float HazardTimingError = 0.15f;

    private readonly KeyHands _hands = new();
    private ControlMapper? _mapper;
    private Random _random = new(1);
    private readonly List<Seen> _seen = new();
    private readonly Dictionary<MovingHazard, float> _committed = new();
    private readonly Dictionary<MovingHazard, float> _rhythmError = new();
    private readonly Held[] _keys = new Held[4];
    private double _nextDecision = double.NaN;
    private int _index;

    private const int Left = 0, Right = 1, Pedal = 2, Brake = 3;

    private readonly record struct Seen(double Time, Vector3 Position, float Heading, float Speed);

    private struct Held
    {
        public string Name;
        public bool Down;
        public double Since;
        public double Until;
    }

    /// <summary>The last decision: the turn it wanted (°/s, + right) and the speed it wanted (km/h).</summary>
    public float wantedTurn, wantedSpeed;

    /// <summary>Every press and release it made, in order, when <see cref="keepLog"/> is set.</summary>
    internal readonly List<(double Time, string Key, bool Down)> log = new();
    public bool keepLog;

    /// <summary>Game times at which it decided, when <see cref="keepLog"/> is set.</summary>
    internal readonly List<double> decisions = new();

    protected override void Start()
    {
        _random = new Random(unchecked((int)(seed ^ (seed >> 32))));
        _mapper = new ControlMapper(Input);
        var keys = Bindings().Keys;
        _keys[Left].Name = First(keys, InputBindings.SteerLeft, "A");
        _keys[Right].Name = First(keys, InputBindings.SteerRight, "D");
        _keys[Pedal].Name = First(keys, InputBindings.Pedal, "W");
        _keys[Brake].Name = First(keys, InputBindings.Brake, "S");
    }

    private InputBindings Bindings() =>
        GameSettings.Of(world).Bindings;

    private static string First(Dictionary<string, List<string>> keys, string action, string fallback) =>
        keys.TryGetValue(action, out var names) && names.Count > 0 ? names[0] : fallback;

    protected override void Update()
    {
        if (layout == null || bike == null || layout.Samples.Count < 2 || _mapper == null) return;
        double now = Time.timeAsDouble;
        if (!bike.oyunaktif)
        {
            for (int k = 0; k < _keys.Length; k++) Let(k, now, force: true);
            Feed();
            return;
        }

        var f = bike.transform.forward;
        _seen.Add(new Seen(now, bike.transform.position, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, bike.Speed));
        // Keep a little more than the reaction time's worth of what was seen.
        int drop = 0;
        while (drop < _seen.Count - 1 && _seen[drop + 1].Time < now - limits.ReactionTime - 0.2) drop++;
        if (drop > 0) _seen.RemoveRange(0, drop);

        for (int k = 0; k < _keys.Length; k++)
            if (_keys[k].Down && now + 1e-9 >= _keys[k].Until) Let(k, now);

        if (double.IsNaN(_nextDecision)) _nextDecision = now;
        if (now + 1e-9 >= _nextDecision)
        {
            if (keepLog) decisions.Add(now);
            Decide(now);
            while (_nextDecision <= now + 1e-9) _nextDecision += limits.DecisionInterval;
        }
        Feed();
        // The keys just handed in move the handlebar when the next frame begins.
        FeelBar(Time.deltaTime);
    }

    private void Feed() => _mapper!.Feed(_hands, Bindings().Keys, Source);

    /// <summary>What was seen a reaction time ago (the oldest sight while the ride is younger than that).</summary>
    private Seen Recalled(double now)
    {
        double at = now - limits.ReactionTime;
        var best = _seen[0];
        foreach (var s in _seen)
        {
            if (s.Time > at + 1e-9) break;
            best = s;
        }
        return best;
    }

    private float Noise(float amount) => amount <= 0f ? 0f : (float)(_random.NextDouble() * 2.0 - 1.0) * amount;

    private void Decide(double now)
    {
        var seen = Recalled(now);
        var right = new Vector3(MathF.Cos(seen.Heading * Mathf.Deg2Rad), 0f, -MathF.Sin(seen.Heading * Mathf.Deg2Rad));
        var pos = seen.Position + right * Noise(limits.LateralError);
        float v = MathF.Max(0f, seen.Speed * (1f + Noise(limits.SpeedError)));
        _index = layout!.Nearest(pos, _index, 30);

        Steer(now, pos, seen.Heading, v);
        Pace(now, v);
    }

    // ---- Steering ----

    /// <summary>
    /// Steers as riders are found to: it takes the bend it sees coming (the track's curvature a
    /// little ahead, where the bike will be once its hands have acted) and corrects the heading
    /// and the place across the track it saw, gently enough not to weave with its slow hands.
    /// The turn it wants becomes a share of what a held key gives, and the keys are pressed so
    /// that the handlebar, as its hands feel it, comes to that share by the next decision.
    /// </summary>
    private void Steer(double now, Vector3 pos, float heading, float v)
    {
        var samples = layout!.Samples;
        var near = samples[_index];
        float vms = MathF.Max(v / 3.6f, 1f);
        float y = Vector3.Dot(pos - near.Position, near.Right) - LineOffset(near.Distance);
        float psi = Mathf.WrapSigned(heading - near.Heading) * Mathf.Deg2Rad;
        int far = layout.Ahead(_index, vms * anticipation + 1f);
        float curve = Curvature(far);
        float ky = Math.Clamp(lateralGain / vms, 0.05f, 0.6f);
        float turn = (vms * curve - headingGain * psi - ky * y) * Mathf.Rad2Deg; // °/s, + to the right
        wantedTurn = turn;

        float share = Math.Clamp(turn / KeyTurnRate(), -1f, 1f);
        int side = share >= 0f ? Right : Left, other = side == Right ? Left : Right;
        if (MathF.Abs(share) < 0.04f && MathF.Abs(_bar) < 0.05f)
        {
            Let(Left, now);
            Let(Right, now);
            return;
        }

        // The press that brings the handlebar closest to the share by the next decision.
        double interval = limits.DecisionInterval;
        double bestHold = 0;
        float bestMiss = MathF.Abs(BarAfter(_bar, side, 0, interval) - share);
        for (double hold = limits.MinimumHold; hold < interval + 1e-9; hold += 0.01)
        {
            float miss = MathF.Abs(BarAfter(_bar, side, hold, interval) - share);
            if (miss < bestMiss - 1e-4f) { bestMiss = miss; bestHold = hold; }
        }
        Let(other, now);
        if (bestHold <= 0) Let(side, now);
        else Press(side, now, bestHold >= interval - 1e-9 ? double.PositiveInfinity : bestHold);
    }

    /// <summary>The track's curvature at a sample, 1/m, positive bending to the right.</summary>
    private float Curvature(int j)
    {
        var samples = layout!.Samples;
        int a = Math.Max(0, j - 2), b = Math.Min(samples.Count - 1, j + 2);
        float dh = Mathf.WrapSigned(samples[b].Heading - samples[a].Heading) * Mathf.Deg2Rad;
        float ds = samples[b].Distance - samples[a].Distance;
        return ds < 1e-3f ? 0f : dh / ds;
    }

    /// <summary>
    /// The handlebar as the rider's hands feel it, a share of a held key's turn (+ right): it
    /// knows what it pressed and how the bar answers a press, not where the physics has it.
    /// </summary>
    private float _bar;

    private readonly SteeringResponse _feel = FeltResponse();

    private static SteeringResponse FeltResponse()
    {
        var r = new SteeringResponse();
        SteeringFeel.Apply(r);
        r.reach = 1f;
        return r;
    }

    /// <summary>The felt handlebar after <paramref name="span"/> seconds with the key of <paramref name="side"/> held for the first <paramref name="hold"/> of them.</summary>
    private float BarAfter(float bar, int side, double hold, double span)
    {
        const float dt = 1f / 60f;
        float dir = side == Right ? 1f : -1f;
        for (double t = 0; t < span - 1e-9; t += dt) bar = _feel.Step(bar, t < hold - 1e-9 ? dir : 0f, dt);
        return bar;
    }

    /// <summary>Follows the felt handlebar through one frame of the keys it holds.</summary>
    private void FeelBar(float dt)
    {
        float dir = (_keys[Right].Down ? 1f : 0f) - (_keys[Left].Down ? 1f : 0f);
        _bar = _feel.Step(_bar, dir, dt);
    }

    private float KeyTurnRate()
    {
        return SteeringFeel.KeyTurnRate * (float)GameSettings.Of(world).SteeringSensitivity;
    }

    /// <summary>Sideways offset of its line around the obstacles it sees, metres, positive to the right.</summary>
    private float LineOffset(float distance) => Autopilot.PassingOffset(obstacles, distance, 1.1f, 1f);

    // ---- Pedal and brake ----

    private void Pace(double now, float v)
    {
        float want = TargetSpeed(v, now);
        wantedSpeed = want;
        if (want < 0.5f)
        {
            // Waiting for a hazard: brake to a stop, then leave the pedals alone.
            Let(Pedal, now);
            if (v > 2f) Press(Brake, now, limits.DecisionInterval); else Let(Brake, now);
        }
        else if (v < want - 1.5f)
        {
            Let(Brake, now);
            Press(Pedal, now, double.PositiveInfinity);
        }
        else if (v > want + 2.5f)
        {
            Let(Pedal, now);
            Press(Brake, now, limits.DecisionInterval * Math.Clamp((v - want) / 6f, 0.6f, 1f));
        }
        else
        {
            Let(Pedal, now);
            Let(Brake, now);
        }
    }

    /// <summary>The speed to ride at now: what the turns, planks, bumps, jumps and hazards in sight allow.</summary>
    private float TargetSpeed(float v, double now)
    {
        var samples = layout!.Samples;
        float s0 = samples[_index].Distance;
        float want = topSpeed;
        float keyTurn = KeyTurnRate() * Mathf.Deg2Rad;
        const float brakeRoom = 2.2f; // m/s² it brakes at without a fright
        for (int j = _index; j < samples.Count; j++)
        {
            var smp = samples[j];
            float ahead = smp.Distance - s0;
            if (ahead > limits.Sight) break;
            float local = topSpeed;
            if (smp.Kind == PieceKind.Turn)
            {
                float r = layout.RadiusAt(j);
                local = MathF.Min(MathF.Sqrt(CornerGrip * r), keyTurn * 0.7f * r) * 3.6f;
            }
            else if (smp.Kind == PieceKind.Plank) local = PlankSpeed;
            else if (smp.Kind == PieceKind.Bumps) local = BumpSpeed;
            float allowed = MathF.Sqrt(local / 3.6f * (local / 3.6f) + 2f * brakeRoom * MathF.Max(0f, ahead - 3f)) * 3.6f;
            want = MathF.Min(want, allowed);
        }
        // A jump wants all the speed there is from well before the take-off; what lies beyond the
        // gap is dealt with after the landing.
        float jumpEnd = float.NaN;
        for (int j = _index; j < samples.Count && samples[j].Distance - s0 < 30f; j++)
        {
            if (samples[j].Kind is not (PieceKind.Ramp or PieceKind.Gap)) continue;
            want = topSpeed;
            int k = j;
            while (k < samples.Count - 1 && samples[k + 1].Kind is PieceKind.Ramp or PieceKind.Gap) k++;
            jumpEnd = samples[k].Distance;
            break;
        }
        return MathF.Min(want, HazardLimit(s0, v, now, jumpEnd));
    }

    /// <summary>
    /// Times the moving hazards in sight by their rhythm, as a rider does who has watched them
    /// swing: the fastest steady pace at which the bike passes while the hazard is out of the way,
    /// judged with its own error; no pace works: it slows to wait before the hazard.
    /// </summary>
    private float HazardLimit(float s0, float v, double now, float jumpEnd)
    {
        float limit = float.MaxValue;
        foreach (var h in hazards)
        {
            float d = h.trackDistance - s0;
            if (d < -3f) { _committed.Remove(h); continue; }
            if (d > MathF.Min(limits.Sight, 30f) || h.trackDistance > jumpEnd) continue;
            if (_committed.TryGetValue(h, out float kept)) { limit = MathF.Min(limit, kept); continue; }
            if (!_rhythmError.ContainsKey(h)) _rhythmError[h] = Noise(HazardTimingError);
            float best = -1f;
            for (float pace = topSpeed; pace >= 8f; pace -= 2f)
                if (ClearAtPace(h, d, v, pace, now)) { best = pace; break; }
            if (best < 0f)
            {
                limit = MathF.Min(limit, MathF.Max(0f, (d - 16f) * 2f));
                continue;
            }
            limit = MathF.Min(limit, best);
            // Close by, or waiting for it: once it sees its moment it goes.
            if (d < 9f || v < 4f) _committed[h] = best;
        }
        return limit;
    }
    private bool ClearAtPace(MovingHazard h, float d, float v, float pace, double now)
    {
        float vms = v / 3.6f, target = pace / 3.6f, top = topSpeed / 3.6f;
        float t0 = Autopilot.TimeAtPace(d - 1.7f, vms, target, top, accelerationTime);
        float t1 = Autopilot.TimeAtPace(d + 1.7f, vms, target, top, accelerationTime);
        float err = _rhythmError[h];
        for (float t = t0 - HazardMargin; t <= t1 + HazardMargin; t += 0.05f)
            if (h.BlocksTrackAt(now + Math.Max(0f, t + err))) return false;
        return true;
    }

    // ---- Keys ----

    /// <summary>Presses a key (if it is not down) to be let go at <paramref name="forSeconds"/> from now, at the soonest after the shortest hold.</summary>
    private void Press(int k, double now, double forSeconds)
    {
        ref var key = ref _keys[k];
        if (!key.Down)
        {
            key.Down = true;
            key.Since = now;
            _hands.Press(key.Name);
            if (keepLog) log.Add((now, key.Name, true));
        }
        key.Until = Math.Max(now + forSeconds, key.Since + limits.MinimumHold);
    }

    /// <summary>Lets a key go, unless it went down less than the shortest hold ago (then it goes up as soon as it may).</summary>
    private void Let(int k, double now, bool force = false)
    {
        ref var key = ref _keys[k];
        if (!key.Down) return;
        if (!force && now + 1e-9 < key.Since + limits.MinimumHold)
        {
            key.Until = key.Since + limits.MinimumHold;
            return;
        }
        key.Down = false;
        _hands.Release(key.Name);
        if (keepLog) log.Add((now, key.Name, false));
    }

    protected override void OnDetached()
    {
        if (!attached || _mapper == null) return;
        _hands.ReleaseAll();
        Feed();
    }
}
