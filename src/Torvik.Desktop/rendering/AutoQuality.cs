namespace Torvik.Desktop.Rendering;

/// <summary>
/// The automatic graphics quality: it watches how long each frame's work takes and moves along a
/// ladder of settings (cheapest first) so the frame fits in a 60 Hz frame with room to spare.
/// Down as soon as the frames miss (several steps at once if the cost model says so), up only
/// after a long stretch with plenty of room, and never two changes closer together than
/// <see cref="MinGap"/> except while it first settles. A step up that has to be taken back soon
/// after makes the next try wait twice as long. Pure logic: the host feeds it measured times.
/// </summary>
internal sealed class AutoQuality
{
    /// <summary>One frame at 60 Hz.</summary>
    public const double Budget = 1.0 / 60.0;

    /// <summary>A level whose frames (90th percentile) come above this share of the budget is too slow.</summary>
    public const double MissShare = 0.92;

    /// <summary>The level chosen after a miss should have its 90th percentile at about this share.</summary>
    public const double AimShare = 0.72;

    /// <summary>The next level up must be expected under this share before going up.</summary>
    public const double RoomShare = 0.62;

    /// <summary>Seconds of frames the decisions look at.</summary>
    public const double WindowSeconds = 1.0;

    /// <summary>Fewest frames in the window before any decision.</summary>
    public const int MinSamples = 8;

    /// <summary>Seconds of frames left out after a change of level or scene: the first frames cost more than the rest.</summary>
    public const double SettleSeconds = 0.4;

    /// <summary>While settling (the first few seconds), changes may come this close together.</summary>
    public const double SettleGap = 0.5;

    /// <summary>How long the first settling lasts.</summary>
    public const double SettlePeriod = 3.0;

    /// <summary>Least time between two changes once settled: at most one visible change every few seconds.</summary>
    public const double MinGap = 4.0;

    /// <summary>Seconds of room at a level before trying the next one up; doubles after each failed try.</summary>
    public const double UpHold = 6.0;

    /// <summary>A step up taken back within this many seconds counts as a failed try.</summary>
    public const double FailWindow = 12.0;

    /// <summary>Seconds a level's measured cost is trusted after it was last seen.</summary>
    public const double MeasuredKeep = 60.0;

    /// <summary>Longest wait between tries upward.</summary>
    public const double MaxUpHold = 120.0;

    private readonly RenderSettings[] _ladder;
    private readonly double[] _prior;
    private readonly double[] _measured;
    private readonly double[] _measuredAt;
    private readonly Queue<(double At, double Seconds)> _window = new();
    private readonly List<double> _sorted = new();
    private double _clock;
    private double _levelSince;
    private double _lastChange = double.NegativeInfinity;
    private double _roomSince = double.NaN;
    private double _upHold = UpHold;
    private double _lastUp = double.NegativeInfinity;
    private bool _settled;

    public AutoQuality(IReadOnlyList<RenderSettings> ladder, int start)
    {
        if (ladder.Count == 0) throw new ArgumentException("The ladder needs at least one level.", nameof(ladder));
        _ladder = ladder.ToArray();
        _prior = _ladder.Select(RelativeCost).ToArray();
        _measured = new double[_ladder.Length];
        _measuredAt = new double[_ladder.Length];
        Array.Fill(_measured, double.NaN);
        Level = Math.Clamp(start, 0, _ladder.Length - 1);
        _aheadOf = new RenderSettings[_ladder.Length][];
        for (int i = 0; i < _ladder.Length; i++) _aheadOf[i] = OtherKinds(i);
    }

    /// <summary>
    /// The levels next to this one (up first, then down) that draw another kind of picture than
    /// this level's: what a step may first draw with, so its programs can be made ahead. Empty in
    /// the middle of a kind: making another kind's programs costs frames, worth it only where a step
    /// into it is one level away.
    /// </summary>
    public IReadOnlyList<RenderSettings> Ahead => _aheadOf[Level];

    private readonly RenderSettings[][] _aheadOf;

    private RenderSettings[] OtherKinds(int level)
    {
        var found = new List<RenderSettings>();
        foreach (int j in new[] { level + 1, level - 1 })
            if (j >= 0 && j < _ladder.Length && !SameKind(_ladder[j], _ladder[level])) found.Add(_ladder[j]);
        return found.ToArray();
    }

    /// <summary>Whether two settings draw with the same programs (they differ at most in size, reach and density).</summary>
    public static bool SameKind(RenderSettings a, RenderSettings b) =>
        a.Fog == b.Fog && a.Patterns == b.Patterns && a.SkyDetail == b.SkyDetail && a.Shadows == b.Shadows;

    /// <summary>The levels, cheapest first: Low, then steps up to High.</summary>
    public static IReadOnlyList<RenderSettings> DefaultLadder { get; } =
    [
        RenderSettings.Low with { RenderScale = 0.45f },
        RenderSettings.Low,
        RenderSettings.Low with { RenderScale = 0.6f },
        RenderSettings.Medium with { RenderScale = 0.65f },
        RenderSettings.Medium,
        RenderSettings.Medium with { RenderScale = 0.85f },
        RenderSettings.High,
    ];

    public int Level { get; private set; }
    public RenderSettings Settings => _ladder[Level];
    public int LevelCount => _ladder.Length;

    /// <summary>How many times the level has changed.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// One frame: how long its work took (without any wait for the frame pace) and how much time
    /// passed since the last call. Returns true when the level changed.
    /// </summary>
    public bool Observe(double workSeconds, double elapsedSeconds)
    {
        if (!double.IsFinite(workSeconds) || workSeconds < 0) return false;
        _clock += Math.Clamp(double.IsFinite(elapsedSeconds) ? elapsedSeconds : 0, 0, 1);
        // The first frames at a level or in a scene build and compile what they need: not counted.
        if (_clock - _levelSince < SettleSeconds) return false;
        _window.Enqueue((_clock, workSeconds));
        while (_window.Count > 0 && _window.Peek().At < _clock - WindowSeconds) _window.Dequeue();
        if (_window.Count < MinSamples) return false;
        double p90 = Percentile(0.9);
        double median = Percentile(0.5);
        _measured[Level] = double.IsNaN(_measured[Level]) ? median : _measured[Level] * 0.8 + median * 0.2;
        _measuredAt[Level] = _clock;

        if (!_settled && _clock >= SettlePeriod) _settled = true;
        double gap = _settled ? MinGap : SettleGap;
        bool mayChange = _clock - _lastChange >= gap;

        if (p90 > MissShare * Budget)
        {
            _roomSince = double.NaN;
            if (!mayChange || Level == 0) return false;
            // As far down as the cost model says it takes to land near the aim.
            int to = Level - 1;
            while (to > 0 && Expected(to, p90) > AimShare * Budget) to--;
            if (_clock - _lastUp < FailWindow) _upHold = Math.Min(_upHold * 2, MaxUpHold);
            return Change(to);
        }

        if (Level + 1 < _ladder.Length && Expected(Level + 1, p90) < RoomShare * Budget)
        {
            if (double.IsNaN(_roomSince)) _roomSince = _clock;
            if (mayChange && _clock - _roomSince >= (_settled ? _upHold : SettleGap))
            {
                _lastUp = _clock;
                return Change(Level + 1);
            }
        }
        else _roomSince = double.NaN;
        return false;
    }

    /// <summary>
    /// Goes straight to a level for a new scene (one whose frames cost what that level was last
    /// found to fit), and forgets the frames seen so far. Not counted as a change: the scene's
    /// first frames show black while its camera fades in.
    /// </summary>
    public void Enter(int level)
    {
        Level = Math.Clamp(level, 0, _ladder.Length - 1);
        Restart();
    }

    /// <summary>Forgets the frames seen so far (a scene was just built; its first frames say nothing about the rest).</summary>
    public void Restart()
    {
        _window.Clear();
        _levelSince = _clock;
        _roomSince = double.NaN;
    }

    /// <summary>What a frame would cost at another level, from what it costs at this one.</summary>
    private double Expected(int level, double now)
    {
        double here = Cost(Level), there = Cost(level);
        return now * there / here;
    }

    /// <summary>The cost of a level relative to the others: measured where it has been seen, else the model's.</summary>
    private double Cost(int level)
    {
        // Measured costs are only used in proportion to the model's, so the two can be mixed; old
        // ones are forgotten, as the machine's load changes.
        if (level != Level && !double.IsNaN(_measured[level]) && !double.IsNaN(_measured[Level]) && _clock - _measuredAt[level] < MeasuredKeep)
            return _measured[level] / _measured[Level] * _prior[Level];
        return _prior[level];
    }

    private bool Change(int to)
    {
        to = Math.Clamp(to, 0, _ladder.Length - 1);
        if (to == Level) return false;
        Level = to;
        Changes++;
        _lastChange = _clock;
        _roomSince = double.NaN;
        Restart();
        return true;
    }

    private double Percentile(double q)
    {
        _sorted.Clear();
        foreach (var (_, s) in _window) _sorted.Add(s);
        _sorted.Sort();
        int i = (int)Math.Ceiling(q * _sorted.Count) - 1;
        return _sorted[Math.Clamp(i, 0, _sorted.Count - 1)];
    }

    /// <summary>
    /// A rough model of what a level costs on a machine that draws in software: a fixed part
    /// (the world, the interface, the swap) and a part that grows with the pixels shaded and with
    /// what each pixel computes.
    /// </summary>
    internal static double RelativeCost(RenderSettings s)
    {
        double perPixel = 1.0;
        if (s.Fog != FogMode.Pixel) perPixel -= 0.04;
        if (!s.SkyDetail) perPixel -= 0.05;
        if (s.Patterns == PatternDetail.Simple) perPixel -= 0.08;
        if (s.Shadows == ShadowKind.Blob) perPixel -= 0.02;
        else if (s.Shadows == ShadowKind.None) perPixel -= 0.03;
        perPixel -= (1 - s.SceneryDensity) * 0.05 + (1 - s.DrawDistance) * 0.05;
        double pixels = s.RenderScale * s.RenderScale;
        return 0.3 + 0.7 * pixels * perPixel;
    }
}
