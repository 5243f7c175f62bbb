using Torvik.Game.Courses;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;

namespace Torvik.Game.Editor;

/// <summary>
/// CHECK: rides a course headless, in the background, each run in a world of its own on a thread
/// of the pool: the autopilot from two moments of the moving hazards' cycles and the human rider
/// (a person's limits, keys only) over a handful of seeds, all on bike 1. The course is proven
/// winnable when the autopilot wins from both and the rider wins at least once; the lost runs say
/// on which piece they ended, and the rider's won times suggest the medal times.
/// </summary>
public sealed class CheckRunner
{
    /// <summary>Game times the autopilot's two runs start at: two phases of the hazards.</summary>
    public static readonly double[] AutopilotStarts = { 0.0, 1.3 };

    /// <summary>How many seeds the human rider rides.</summary>
    public const int RiderSeeds = 5;

    public const float FrameTime = 1f / 60f;

    private const string SceneName = "Check";

    /// <summary>One ride of the check and how it went.</summary>
    public sealed record Run(bool Human, ulong Seed, double StartTime)
    {
        public bool Done { get; internal set; }
        public bool Won { get; internal set; }
        public float Time { get; internal set; }

        /// <summary>The piece where the run ended (−1: the start pad).</summary>
        public int Piece { get; internal set; } = -1;

        /// <summary>Game seconds ridden so far.</summary>
        public double Ridden { get; internal set; }

        public string Rider => Human ? "rider" : "autopilot";
    }

    private readonly CourseDefinition _course;
    private readonly CancellationTokenSource _cancel = new();
    private readonly double _maxSeconds;
    private Task? _task;

    public CheckRunner(CourseDefinition course, ulong rideHash)
    {
        _course = course;
        RideHash = rideHash;
        _maxSeconds = Math.Clamp(course.Bronze * 3.0, 60.0, 300.0);
        var runs = new List<Run>();
        foreach (var start in AutopilotStarts) runs.Add(new Run(false, 1, start));
        for (int seed = 1; seed <= RiderSeeds; seed++) runs.Add(new Run(true, (ulong)seed, seed * 0.37 % 4.0));
        Runs = runs;
    }

    /// <summary>The course as it was when the check began (its result is for that course only).</summary>
    public ulong RideHash { get; }

    public IReadOnlyList<Run> Runs { get; }

    public bool Started => _task != null;
    public bool Finished => _task?.IsCompleted == true;
    public bool Cancelled => _cancel.IsCancellationRequested;

    /// <summary>How far the check has come, 0 to 1: runs done, and the rest by the game time they have ridden.</summary>
    public float Progress
    {
        get
        {
            double expected = Math.Clamp(_course.Bronze * 1.2, 20.0, _maxSeconds);
            double sum = 0;
            foreach (var r in Runs) sum += r.Done ? 1.0 : Math.Min(0.95, r.Ridden / expected);
            return (float)(sum / Runs.Count);
        }
    }

    /// <summary>Starts the runs on the pool, a few at a time so the window keeps its pace.</summary>
    public void Start(int threads = 0)
    {
        if (_task != null) return;
        if (threads <= 0) threads = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        var token = _cancel.Token;
        _task = Task.Run(() => Parallel.ForEach(Runs, new ParallelOptions { MaxDegreeOfParallelism = threads }, run =>
        {
            if (!token.IsCancellationRequested) Ride(run, token);
        }));
    }

    /// <summary>Runs the whole check on the calling thread (tests, the command line).</summary>
    public CourseCheck RunHere()
    {
        foreach (var run in Runs) Ride(run, CancellationToken.None);
        return Result()!;
    }

    public void Cancel() => _cancel.Cancel();

    /// <summary>Waits for the runs started by <see cref="Start"/> to end.</summary>
    public void Wait() => _task?.Wait();

    /// <summary>What the check found, once every run is done (null before, or when cancelled).</summary>
    public CourseCheck? Result()
    {
        if (Cancelled || Runs.Any(r => !r.Done)) return null;
        bool autopilot = Runs.Where(r => !r.Human).All(r => r.Won);
        var riderTimes = Runs.Where(r => r.Human && r.Won).Select(r => r.Time).Order().ToList();
        var failed = Runs.Where(r => !r.Won).Select(r => r.Piece).Distinct().Order().ToList();
        var (gold, silver, bronze) = SuggestMedals(riderTimes);
        return new CourseCheck(RideHash, autopilot && riderTimes.Count > 0, Runs.Count, Runs.Count(r => r.Won), failed, gold, silver, bronze);
    }

    /// <summary>Medal times from the rider's won times (sorted), by the rule the game's own courses have theirs by (<see cref="MedalRules.FromRiderTimes"/>).</summary>
    public static (int Gold, int Silver, int Bronze) SuggestMedals(IReadOnlyList<float> sortedTimes) => MedalRules.FromRiderTimes(sortedTimes);

    /// <summary>
    /// The piece a run ended on: the track piece under the bike, or the obstacle or hazard standing
    /// within a few metres of it (they have no length of their own, so the bike that hit one lies
    /// on the piece before or after).
    /// </summary>
    internal static int PieceAt(TrackLayout layout, System.Numerics.Vector3 position)
    {
        var at = layout.Samples[layout.Nearest(position)];
        int piece = at.PieceIndex;
        float best = 4f;
        foreach (var m in layout.Markers)
        {
            if (m.Piece.Kind is not (PieceKind.Hazard or PieceKind.Obstacle)) continue;
            float d = MathF.Abs(m.Distance - at.Distance);
            if (d <= best) { best = d; piece = m.PieceIndex; }
        }
        return piece;
    }

    /// <summary>One run, in a headless world of its own: from a fresh start until the run ends or the time is up.</summary>
    private void Ride(Run run, CancellationToken token)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = SceneName,
            Seed = run.Seed,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                w.Prefs.SetInt(SaveKeys.Tilt, 0);
                if (run.Human) w.Services.Set(new HumanRiderRequest { Seed = run.Seed });
                else w.Services.Set(new AutopilotRequest());
                GameSetup.Configure(w);
                w.Input.simulateTilt = true;
                w.Scenes.Add(SceneName, x => CourseScene.Build(x, _course, extras: false));
            },
        }, FrameTime);
        host.StartAt(run.StartTime);
        host.Step();
        var bike = host.FindFirst<TorvikController>();
        var layout = host.World.Services.Get<CourseBuild>()?.Layout;
        if (bike == null || layout == null)
        {
            run.Done = true;
            return;
        }
        int frames = (int)Math.Ceiling(_maxSeconds / FrameTime);
        for (int f = 0; f < frames && bike.oyunaktif; f++)
        {
            if ((f & 63) == 0)
            {
                if (token.IsCancellationRequested) return;
                run.Ridden = bike.zaman;
            }
            host.Step();
        }
        run.Won = !bike.oyunaktif && bike.kazandi;
        run.Time = bike.zaman;
        run.Ridden = bike.zaman;
        if (!run.Won && layout.Samples.Count > 0) run.Piece = PieceAt(layout, bike.transform.position);
        run.Done = true;
    }
}
