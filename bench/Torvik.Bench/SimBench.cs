using System.Diagnostics;
using System.Globalization;
using Torvik.Game.Records;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// Game seconds simulated per wall-clock second for a whole autopilot run of a course with no
/// drawing, against the physics limit: bare Jitter2 stepping the same course's shapes and bodies
/// the same number of steps (see <see cref="BareCourseWorld"/>). Rounds alternate between the two.
/// The game's side runs from the built scene (the scene build is timed on its own) and includes
/// its first frame, where the behaviours start and the physics takes in the scenery; the bare
/// side includes making its world, which is the same work for Jitter2. The game's world is one
/// nobody draws, as in `torvik --headless` (<see cref="GameWorld.drawn"/>).
/// Run: dotnet run -c Release --project bench/Torvik.Bench -- sim [--scene NAME]… [--rounds N]
/// </summary>
internal static class SimBench
{
    private const double RatioGoal = 1.3;
    private const double SpeedGoal = 500;
    private const int WarmRounds = 3;

    private readonly record struct Timing(double Total, double First);

    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int rounds = 5;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scenes.Add(args[++i]);
            else if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        if (scenes.Count == 0) scenes.AddRange(["24", "1"]);

        foreach (var scene in scenes)
        {
            // A first ride records the bodies for the bare world, and the input for the replayed ride.
            BodyRecorder? recorder = null;
            InputCapture? input = null;
            double gameSeconds;
            int frames, steps;
            string outcome;
            using (var ride = new CourseRide(scene, w =>
            {
                input = InputCapture.Install(w, scene);
                w.AddSystem(recorder = new BodyRecorder(w), FrameStage.Measure);
            }, drawn: false))
            {
                ride.RideToEnd();
                gameSeconds = ride.World.Time.timeAsDouble;
                frames = ride.Host.Frame;
                steps = (int)ride.World.Time.fixedStepCount;
                outcome = ride.Watch.Outcome;
            }
            // Until the JIT has settled on its final code (tiering and profile-guided recompiles take a few seconds).
            for (int w = 0; w < WarmRounds; w++)
            {
                TimeGame(scene, frames);
                TimeReplay(scene, input!.Data, out _);
                TimeBare(recorder!, out _);
            }

            var game = new List<Timing>();
            var played = new List<Timing>();
            var bare = new List<Timing>();
            int rayHits = 0;
            string replayOutcome = "";
            for (int r = 0; r < rounds; r++)
            {
                game.Add(TimeGame(scene, frames));
                played.Add(TimeReplay(scene, input!.Data, out replayOutcome));
                bare.Add(TimeBare(recorder!, out rayHits));
            }
            double p = Median(played.Select(t => t.Total));
            double g = Median(game.Select(t => t.Total)), b = Median(bare.Select(t => t.Total));
            double gSteady = Median(game.Select(t => t.Total - t.First)), bSteady = Median(bare.Select(t => t.Total - t.First));
            double ratio = g / b, speed = gameSeconds / g;

            Console.WriteLine($"course {scene}: {outcome}, {gameSeconds:F1} game s, {frames} frames, {steps} physics steps; " +
                $"bare world: {recorder!.Statics.Count} static bodies ({recorder.Statics.Sum(s => s.Shapes.Count)} shapes), {recorder.Bodies.Count} moving, {rayHits} wheel-ray hits");
            Console.WriteLine($"  game, whole frames : {g * 1000,8:F1} ms  = {speed,6:F1} game s per wall s  (goal ≥ {SpeedGoal:F0}: {Verdict(speed >= SpeedGoal)})" +
                $"   first frame {Median(game.Select(t => t.First)) * 1000:F1} ms");
            Console.WriteLine($"  bare Jitter2       : {b * 1000,8:F1} ms  = {gameSeconds / b,6:F1} game s per wall s" +
                $"   making the world {Median(bare.Select(t => t.First)) * 1000:F1} ms");
            Console.WriteLine($"  ratio game / bare  : {ratio,8:F2} ×  (goal ≤ {RatioGoal:F1}: {Verdict(ratio <= RatioGoal)});" +
                $"   past the first frame / the making: {gSteady * 1000:F1} / {bSteady * 1000:F1} ms = {gSteady / bSteady:F2} ×");
            Console.WriteLine($"  replayed input     : {p * 1000,8:F1} ms  = {gameSeconds / p,6:F1} game s per wall s   ratio to bare {p / b:F2} ×" +
                $"   (the same ride with no autopilot: the input recorded from it played back; {replayOutcome})");
            Console.WriteLine($"  rounds (ms)        : game {Join(game.Select(t => t.Total))}; replayed {Join(played.Select(t => t.Total))}; bare {Join(bare.Select(t => t.Total))}");
            Breakdown(scene, frames, recorder);
        }
        return 0;
    }

    /// <summary>One ride from the built scene on: the whole of it, and its first frame.</summary>
    private static Timing TimeGame(string scene, int frames)
    {
        using var ride = new CourseRide(scene, drawn: false);
        Settle();
        var sw = Stopwatch.StartNew();
        ride.Host.Step();
        double first = sw.Elapsed.TotalSeconds;
        for (int i = 1; i < frames; i++) ride.Host.Step();
        return new Timing(sw.Elapsed.TotalSeconds, first);
    }

    /// <summary>The same ride replayed from its recorded input, with no autopilot in the scene.</summary>
    private static Timing TimeReplay(string scene, ReplayData data, out string outcome)
    {
        var player = new InputPlayer(data);
        using var ride = new CourseRide(scene, player.Begin, autopilot: false, drawn: false);
        ride.Host.BeforeFrame = (h, _) => h.FrameTime = player.Next(h.World);
        Settle();
        var sw = Stopwatch.StartNew();
        ride.Host.Step();
        double first = sw.Elapsed.TotalSeconds;
        while (!player.Finished) ride.Host.Step();
        double total = sw.Elapsed.TotalSeconds;
        outcome = $"{ride.Watch.Outcome} after {ride.World.Time.timeAsDouble:F1} game s";
        return new Timing(total, first);
    }

    /// <summary>The bare world made and stepped: the whole of it, and the making.</summary>
    private static Timing TimeBare(BodyRecorder run, out int rayHits)
    {
        Settle();
        var sw = Stopwatch.StartNew();
        using var world = new BareCourseWorld(run);
        double made = sw.Elapsed.TotalSeconds;
        world.RunAll();
        double total = sw.Elapsed.TotalSeconds;
        rayHits = world.RayHits;
        return new Timing(total, made);
    }

    /// <summary>One more ride of each with clocks in, to show where the time goes.</summary>
    private static void Breakdown(string scene, int frames, BodyRecorder run)
    {
        StepClock? clock = null;
        var systems = new SystemClock();
        using var ride = new CourseRide(scene, w => w.AddSystem(clock = new StepClock(w), FrameStage.Capture), drawn: false);
        systems.Install(ride.World);
        Settle();
        var sw = Stopwatch.StartNew();
        ride.Host.Step();
        double first = sw.Elapsed.TotalSeconds;
        double physics0 = clock!.PhysicsSeconds, jitter0 = clock.JitterSeconds;
        systems.Reset();
        sw.Restart();
        for (int i = 1; i < frames; i++) ride.Host.Step();
        double total = sw.Elapsed.TotalSeconds;
        double physics = clock.PhysicsSeconds - physics0, jitter = clock.JitterSeconds - jitter0;
        double sys = systems.TotalSeconds;
        Console.WriteLine($"  game, where        : first frame {first * 1000:F1} ms (behaviours start; the physics takes in the scenery at the first ray cast); then per frame:");
        Console.WriteLine($"                       Jitter2 step {Share(jitter, total)}, physics layer around it {Share(physics - jitter, total)}, " +
            $"frame systems {Share(sys, total)} [{string.Join(", ", systems.Totals.Select(t => $"{t.Name} {t.Seconds * 1000:F1}"))}], " +
            $"behaviour hooks, routines and the rest {Share(total - physics - sys, total)}");
        Console.WriteLine($"  game's Jitter2     : {clock.Stats}");
        using var bare = new BareCourseWorld(run);
        bare.WatchStats();
        bare.RunAll();
        Console.WriteLine($"  bare Jitter2       : {bare.Stats}");
    }

    /// <summary>Rides a course again and again with nothing else going on, for a profiler to watch.</summary>
    public static int Ride(string[] args)
    {
        string scene = "24";
        int times = 20;
        var disabled = new List<string>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scene = args[++i];
            else if (args[i] == "--times") times = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--disable") disabled.Add(args[++i]);
        }
        var perFrame = new List<double>();
        int frames = 0;
        for (int t = 0; t < times; t++)
        {
            using var ride = new CourseRide(scene, drawn: false);
            // Bisecting: behaviours of the named types are switched off before the first frame.
            foreach (var b in ride.World.FindAll<Behaviour>(includeInactive: true))
                if (disabled.Contains(b.GetType().Name)) b.enabled = false;
            Settle();
            var sw = Stopwatch.StartNew();
            ride.RideToEnd();
            frames = ride.Host.Frame;
            perFrame.Add(sw.Elapsed.TotalSeconds / frames);
        }
        // The later half only: the first rides run while the JIT is still at work.
        Console.WriteLine($"course {scene}: {times} rides of {frames} frames, median of the later half {1e6 * Median(perFrame.Skip(times / 2)):F1} µs a frame" +
            (disabled.Count > 0 ? $", without {string.Join(", ", disabled)}" : ""));
        return 0;
    }

    internal static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }

    internal static string Verdict(bool met) => met ? "met" : "MISSED";

    private static string Share(double part, double total) => $"{part * 1000:F1} ms ({100 * part / total:F0} %)";

    private static string Join(IEnumerable<double> seconds) =>
        string.Join(" / ", seconds.Select(s => (s * 1000).ToString("F0", CultureInfo.InvariantCulture)));
}
