using System.Diagnostics;
using System.Globalization;
using Torvik.Desktop.Rendering;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// Frame times while the autopilot rides a course, drawn several ways in turn in a window of the
/// game's kind (1280×720, no frame cap; with 4× MSAA asked for where the game asks for it): the
/// game's whole frame (3D scene and interface) at each graphics quality asked for, and a bare
/// raylib drawing of the same meshes (<see cref="BareSceneDraw"/>). Each drawing is timed from
/// BeginDrawing to the end of EndDrawing (the buffer swap), with the world stepped in between,
/// untimed. The automatic quality is fed its own frames' times, as the game feeds it. With
/// --crash-at each course is ridden a second time, the run lost by a fall at that time, so the
/// crash and the results after it are measured too.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Torvik.Bench -- drawcourse
///   [--scene NAME]… [--every N] [--quality auto|high|medium|low]… [--crash-at S] [--custom LOOK]… [--passes LOOK]…
///   [--seconds S] [--parts] [--window msaa|plain] [--trace FILE] [--warm-up]
/// LOOK is a preset with changes, e.g. "high,scale=0.75,fog=depth,sky=plain,shadows=blob,patterns=simple,reach=0.7,density=0.5".
/// </summary>
internal static class DrawCourseBench
{
    private const double RatioGoal = 1.25;
    private const double TailGoal = 1.5;
    private const double AutoMedianGoalMs = 12;
    private const double AutoTailGoalMs = 1000.0 / 60.0;
    private const double FlatWindowSeconds = 5;
    private const double FlatGoal = 2;

    private sealed class Side
    {
        public required string Name;
        public required Action Draw;
        public RenderSettings? Fixed;
        public AutoQuality? Auto;
        public SceneRenderer? Renderer;
        public readonly List<double> Ms = new();
        public readonly List<double> Cpu = new();
        public readonly List<double> Triangles = new();
        public int MaxDraws;
        public readonly List<double> At = new();
        public readonly List<int> Levels = new();
        public double Scene3d, Interface;

        /// <summary>The slowest frame of the ride and where its time went (printed with the figures, traced or not).</summary>
        public string Slowest = "";
        public double SlowestMs;
    }

    // --trace FILE: every drawn frame of every side, one line each (where a hitch's time went).
    private static TextWriter? _trace;

    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        var qualities = new List<string>();
        var custom = new List<string>();
        int every = 3;
        double seconds = 300, crashAt = double.NaN;
        string? window = null, trace = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scenes.Add(args[++i]); break;
                case "--every": every = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--quality": qualities.Add(args[++i].ToLowerInvariant()); break;
                case "--custom": custom.Add(args[++i]); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--crash-at": crashAt = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window": window = args[++i]; break;
                case "--trace": trace = args[++i]; break;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(["24", "22"]);
        if (qualities.Count == 0 && custom.Count == 0 && !args.Contains("--passes")) qualities.AddRange(["high", "auto"]);
        foreach (var q in qualities)
            if (q is not ("auto" or "high" or "medium" or "low"))
            {
                Console.Error.WriteLine($"drawcourse bench: unknown quality '{q}' (auto, high, medium, low).");
                return 2;
            }

        // Each quality is measured in the window the game opens for it: High asks for 4× MSAA; Low,
        // Medium and Auto (once it has settled below High, as it does on a software driver) do not.
        // The bare yardstick is measured in each window.
        bool WantsMsaa(bool msaa) => msaa;
        var groups = new[] { true, false }
            .Select(msaa => (Msaa: msaa,
                Qualities: qualities.Where(q => WantsMsaa(DrawCourseBench.Preset(q).Msaa && q != "auto") == msaa).ToList(),
                Custom: custom.Where(c => WantsMsaa(Parse(c).Msaa) == msaa).ToList(),
                Passes: args.Where((a, i) => i > 0 && args[i - 1] == "--passes" && WantsMsaa(Parse(a).Msaa) == msaa).ToList()))
            .Where(g => g.Qualities.Count + g.Custom.Count + g.Passes.Count > 0)
            .Where(g => window == null || g.Msaa == (window == "msaa"))
            .ToList();

        // A window that has been closed cannot always be opened again in the same process (an X
        // server may go away when its last client leaves): with more than one kind of window, each
        // goes to a child process of its own.
        if (window == null && groups.Count > 1)
        {
            bool met = true;
            foreach (var g in groups)
            {
                var info = new ProcessStartInfo(StartupBench.Self()) { UseShellExecute = false, RedirectStandardOutput = true };
                foreach (var a in args) info.ArgumentList.Add(a);
                info.ArgumentList.Insert(0, "drawcourse");
                info.ArgumentList.Add("--window");
                info.ArgumentList.Add(g.Msaa ? "msaa" : "plain");
                using var child = Process.Start(info)!;
                string? line, last = null;
                while ((line = child.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("all goals:", StringComparison.Ordinal)) last = line;
                    else Console.WriteLine(line);
                }
                child.WaitForExit();
                met &= child.ExitCode == 0 && last == "all goals: met";
            }
            Console.WriteLine($"all goals: {SimBench.Verdict(met)}");
            return 0;
        }

        if (trace != null) _trace = new StreamWriter(window == null ? trace : trace + "." + window) { AutoFlush = true };
        // --warm-up: the course warm-up the game runs aside while its menu shows, run first.
        if (args.Contains("--warm-up")) Torvik.Desktop.Window.CourseWarmup.Start(Torvik.Desktop.Window.CourseWarmup.Course).Wait();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        bool allMet = true;
        foreach (var g in groups)
        {
            RL.Raylib.SetConfigFlags(g.Msaa ? RL.ConfigFlags.Msaa4xHint : 0);
            RL.Raylib.InitWindow(1280, 720, "Torvik course draw bench");
            if (!RL.Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("drawcourse bench: no window (run it under xvfb-run or on a desktop).");
                return 3;
            }
            RL.Raylib.SetTargetFPS(0);
            Console.WriteLine($"window {(g.Msaa ? "asking for 4× MSAA" : "without MSAA")} ({GlInfo.Samples()} samples given): {string.Join(", ", g.Qualities.Concat(g.Custom).Concat(g.Passes.Select(p => "passes of " + p)))}");
            try
            {
                foreach (var scene in scenes)
                {
                    allMet &= Course(scene, every, seconds, double.NaN, g.Qualities, g.Custom, g.Passes, args.Contains("--parts"));
                    if (!double.IsNaN(crashAt)) allMet &= Course(scene, every, seconds, crashAt, g.Qualities, g.Custom, g.Passes, false);
                }
            }
            finally
            {
                RL.Raylib.CloseWindow();
            }
        }
        Console.WriteLine($"all goals: {SimBench.Verdict(allMet)}");
        return 0;
    }

    private static bool Course(string scene, int every, double seconds, double crashAt, List<string> qualities, List<string> custom, List<string> passes, bool parts)
    {
        using var ride = new CourseRide(scene);
        // The interface's fonts as the game has them: rasterised on workers before the ride, and
        // every face made ready behind the loading panel that comes before each ride.
        var ui = new DesktopUi(ride.World, Fonts.Prepare());
        using var bare = new BareSceneDraw(ride.World);
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        var sides = new List<Side>();
        foreach (var q in qualities)
        {
            var renderer = new SceneRenderer(ride.World);
            var side = new Side { Name = q, Renderer = renderer, Draw = null! };
            side.Draw = () =>
            {
                long t0 = Stopwatch.GetTimestamp();
                renderer.Draw(w, h);
                long t1 = Stopwatch.GetTimestamp();
                ui.Draw();
                side.Scene3d = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                side.Interface = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            };
            // Where the game's Auto starts on a first start (nothing saved yet) with this window's driver.
            if (q == "auto") side.Auto = new AutoQuality(AutoQuality.DefaultLadder, QualityControl.StartLevel(-1, GlInfo.DrawsInSoftware(GlInfo.Renderer())));
            else side.Fixed = Preset(q);
            sides.Add(side);
        }
        foreach (var look in custom)
        {
            var renderer = new SceneRenderer(ride.World) { Settings = Parse(look) };
            sides.Add(new Side { Name = look, Renderer = renderer, Fixed = renderer.Settings, Draw = () => { renderer.Draw(w, h); ui.Draw(); } });
        }
        if (parts)
        {
            sides.Add(new Side { Name = "empty frame (clear, swap)", Draw = () => RL.Raylib.ClearBackground(RL.Color.SkyBlue) });
            sides.Add(new Side { Name = "interface only", Draw = () => { RL.Raylib.ClearBackground(RL.Color.SkyBlue); ui.Draw(); } });
        }
        var passTimes = new Dictionary<string, Dictionary<string, List<double>>>();
        foreach (var (look, finish) in passes.SelectMany(p => new[] { (p, true), (p, false) }))
        {
            // With finish, each pass is waited for on its own: where the frame's time goes. Without,
            // the time the program spends handing each pass to the driver (vertex work included on
            // a software driver).
            var times = passTimes[(finish ? "processor time of finished passes, " : "main thread, passes handed over, ") + look] = new Dictionary<string, List<double>>();
            // Each pass waited for with glFinish and timed on its own: where the frame's time goes.
            var renderer = new SceneRenderer(ride.World) { Settings = Parse(look) };
            // Finished passes are timed in processor time of all threads (the driver's workers do the drawing).
            double t = 0;
            double Now() => finish ? CpuClock.Milliseconds() : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
            void Mark(string pass)
            {
                if (finish) GlInfo.Finish();
                double now = Now();
                if (!times.TryGetValue(pass, out var list)) times[pass] = list = new List<double>();
                list.Add(now - t);
                t = now;
            }
            renderer.PassDone = Mark;
            sides.Add(new Side
            {
                Name = (finish ? "finished passes: " : "handed passes: ") + look, Renderer = renderer, Fixed = renderer.Settings,
                Draw = () =>
                {
                    if (finish) GlInfo.Finish();
                    t = Now();
                    renderer.Draw(w, h);
                    ui.Draw();
                    Mark("interface");
                    RL.Raylib.EndDrawing();
                    Mark("swap");
                    RL.Raylib.BeginDrawing();
                },
            });
        }
        var bareSide = new Side { Name = "bare raylib, same meshes", Draw = () => bare.Draw(w, h) };
        sides.Add(bareSide);
        bool met = true;
        try
        {
            // The first frames upload the meshes and compile the programs; they are not counted.
            ride.Step();
            while (ui.PrepareFonts(Fonts.Sizes.Length * 2)) { }
            foreach (var s in sides) Prepare(s);
            for (int i = 0; i < 20; i++)
                foreach (var s in sides) Timed(s.Draw, out _);

            int samples = 0;
            bool fell = false;
            _trace?.WriteLine($"# course {scene}{(double.IsNaN(crashAt) ? "" : $", fall at {crashAt:F0} s")}: side at ms cpu main 3d interface swap level world jit gc0 gc1 gc2 alloc meshes programs");
            while (!ride.Finished && ride.World.Time.timeAsDouble < seconds)
            {
                long ws = Stopwatch.GetTimestamp();
                for (int k = 0; k < every; k++) ride.Step();
                double worldMs = Stopwatch.GetElapsedTime(ws).TotalMilliseconds;
                // A ride that ends in a fall: the run is lost where it stands, as a crash ends it.
                if (!fell && ride.World.Time.timeAsDouble >= crashAt && ride.Riding)
                {
                    var bike = ride.World.FindFirst<Torvik.Game.Ride.TorvikController>()!;
                    bike.kazandi = false;
                    bike.oyunaktif = false;
                    fell = true;
                }
                double at = ride.World.Time.timeAsDouble;
                // A different side goes first each time, so none always follows the same one.
                for (int j = 0; j < sides.Count; j++)
                {
                    var s = sides[(samples + j) % sides.Count];
                    Prepare(s);
                    double main = CpuClock.ThreadMilliseconds();
                    long jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), allocated = GC.GetAllocatedBytesForCurrentThread();
                    int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                    s.Scene3d = s.Interface = 0;
                    double ms = Timed(s.Draw, out double cpu);
                    main = CpuClock.ThreadMilliseconds() - main;
                    jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit;
                    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                    (g0, g1, g2) = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
                    _trace?.WriteLine(FormattableString.Invariant($"{s.Name.Split(',')[0].Replace(' ', '-')} {at:F3} {ms:F2} {cpu:F2} {main:F2} {s.Scene3d:F2} {s.Interface:F2} {ms - s.Scene3d - s.Interface:F2} {s.Auto?.Level ?? -1} {worldMs:F2} {jit} {g0} {g1} {g2} {allocated} {s.Renderer?.CachedMeshes ?? 0} {s.Renderer?.Programs ?? 0}"));
                    // The first counted frame uploads and first draws what is in view (the warm-up frames are black): left out.
                    if (ms > s.SlowestMs && samples > 0)
                    {
                        s.SlowestMs = ms;
                        s.Slowest = FormattableString.Invariant($"{ms:F1} ms at {at:F2} s (processor {cpu:F1}, main thread {main:F1}, 3D {s.Scene3d:F1}, interface {s.Interface:F1}, level {s.Auto?.Level ?? -1}, world before it {worldMs:F1}, {jit} methods compiled, collections {g0}/{g1}/{g2}, {allocated} B)");
                    }
                    s.Ms.Add(ms);
                    s.Cpu.Add(cpu);
                    s.At.Add(at);
                    if (s.Auto != null)
                    {
                        s.Levels.Add(s.Auto.Level);
                        s.Auto.Observe(ms / 1000.0, every / 60.0);
                    }
                }
                samples++;
                foreach (var s in sides)
                    if (s.Renderer != null) { s.MaxDraws = Math.Max(s.MaxDraws, s.Renderer.DrawCalls); s.Triangles.Add(s.Renderer.Triangles); }
            }

            Console.WriteLine($"course {scene}{(fell ? $", the run lost by a fall at {crashAt:F0} s" : "")}: {samples} frames drawn each way over a {ride.World.Time.timeAsDouble:F0} s ride ({ride.Watch.Outcome}" +
                $"{(ride.Watch.ResultsShown ? ", results shown" : "")}), {w}x{h}, window samples {GlInfo.Samples()}, load {Load()}");
            Console.WriteLine($"  {"",-34} {"median",8} {"p90",8} {"p99",8} {"max",8}   {"× bare",7} {"flat",6} {"cpu",7} {"× bare",7}");
            double bareMedian = Pct(bareSide.Ms, 50), bareCpu = Pct(bareSide.Cpu, 50);
            foreach (var s in sides)
            {
                var (flat, flatAt) = Flatness(s);
                Console.WriteLine($"  {s.Name,-34} {Pct(s.Ms, 50),8:F2} {Pct(s.Ms, 90),8:F2} {Pct(s.Ms, 99),8:F2} {s.Ms.Max(),8:F2}   {Pct(s.Ms, 50) / bareMedian,7:F2} {flat,6:F2}" +
                    $" {Pct(s.Cpu, 50),7:F2} {Pct(s.Cpu, 50) / bareCpu,7:F2}" + (s == bareSide ? "" : $"  flat at {flatAt:F0} s"));
            }
            Console.WriteLine("  (ms of wall time per frame; flat: the worst 5 s window's p99 / its median; cpu: median processor time of all threads per frame)");
            foreach (var s in sides) Console.WriteLine($"  slowest frame after the first, {s.Name}: {s.Slowest}");
            Console.WriteLine("  draws at most, triangles median/max: " + string.Join("; ", sides.Where(s => s.Renderer != null)
                .Select(s => $"{s.Name} {s.MaxDraws}, {Pct(s.Triangles, 50):F0}/{s.Triangles.Max():F0}")) + $"; bare {bare.DrawCalls}");
            foreach (var (look, times) in passTimes)
                Console.WriteLine($"  {look} (median ms): " + string.Join(", ", times.Select(p => $"{p.Key} {Pct(p.Value, 50):F2}")));
            foreach (var s in sides)
            {
                if (s == bareSide) continue;
                double median = Pct(s.Ms, 50), p99 = Pct(s.Ms, 99), ratio = median / bareMedian, tail = p99 / median;
                var (flat, flatAt) = Flatness(s);
                bool flatMet = flat <= FlatGoal;
                string line = $"  {s.Name}: ";
                if (s.Auto != null)
                {
                    bool medianMet = median <= AutoMedianGoalMs, tailMet = p99 <= AutoTailGoalMs;
                    met &= medianMet && tailMet && flatMet;
                    line += $"median {median:F2} ms (goal ≤ {AutoMedianGoalMs}: {SimBench.Verdict(medianMet)}), p99 {p99:F2} ms (goal ≤ {AutoTailGoalMs:F1}: {SimBench.Verdict(tailMet)}), ";
                }
                else if (s.Name == "high")
                {
                    bool ratioMet = ratio <= RatioGoal, tailMet = tail <= TailGoal;
                    met &= ratioMet && tailMet && flatMet;
                    line += $"median ratio to bare {ratio:F2} (goal ≤ {RatioGoal}: {SimBench.Verdict(ratioMet)}), p99 / median {tail:F2} (goal ≤ {TailGoal}: {SimBench.Verdict(tailMet)}), ";
                }
                else line += $"median ratio to bare {ratio:F2}, p99 / median {tail:F2}, ";
                line += $"worst 5 s window p99 / median {flat:F2} at {flatAt:F0} s (goal ≤ {FlatGoal}: {SimBench.Verdict(flatMet)})";
                Console.WriteLine(line);
                if (s.Auto != null)
                {
                    Console.WriteLine("    " + Levels(s));
                    Console.WriteLine("    " + Settled(s));
                }
            }
        }
        finally
        {
            ui.Dispose();
            foreach (var s in sides) s.Renderer?.Dispose();
        }
        return met;
    }

    private static void Prepare(Side s)
    {
        if (s.Renderer == null) return;
        s.Renderer.Settings = s.Auto?.Settings ?? s.Fixed ?? RenderSettings.High;
        // As the game's window: the programs of Auto's next levels of other kinds are made ahead.
        s.Renderer.Ahead = s.Auto?.Ahead ?? [];
    }

    /// <summary>
    /// The automatic quality's figures from where it settled on: after its last change in the
    /// ride's first 10 s. Auto starts at the top of its ladder on a first start only; later starts
    /// begin where it settled (saved in the settings), so this is what a returning player's ride is.
    /// </summary>
    private static string Settled(Side s)
    {
        double from = s.At.Count > 0 ? s.At[0] : 0;
        for (int i = 1; i < s.Levels.Count; i++)
            if (s.Levels[i] != s.Levels[i - 1] && s.At[i] < from + 10) from = s.At[i];
        var at = new List<double>();
        var ms = new List<double>();
        for (int i = 0; i < s.At.Count; i++)
            if (s.At[i] >= from) { at.Add(s.At[i]); ms.Add(s.Ms[i]); }
        if (ms.Count < 10) return "after it settled: too few frames";
        double median = Pct(ms, 50), p99 = Pct(ms, 99);
        var (flat, flatAt) = Flatness(at, ms);
        return $"after it settled (from {from:F1} s, as a later start begins; not counted in all goals): median {median:F2} ms ({SimBench.Verdict(median <= AutoMedianGoalMs)}), " +
            $"p99 {p99:F2} ms ({SimBench.Verdict(p99 <= AutoTailGoalMs)}), worst 5 s window {flat:F2} at {flatAt:F0} s ({SimBench.Verdict(flat <= FlatGoal)})";
    }

    /// <summary>Where the automatic quality spent the ride: share of frames at each level, and its changes.</summary>
    private static string Levels(Side s)
    {
        var parts = new List<string>();
        for (int level = 0; level < s.Auto!.LevelCount; level++)
        {
            int n = s.Levels.Count(l => l == level);
            if (n > 0) parts.Add($"level {level} ({Describe(AutoQuality.DefaultLadder[level])}) {100.0 * n / s.Levels.Count:F0} %");
        }
        var changes = new List<string>();
        for (int i = 1; i < s.Levels.Count; i++)
            if (s.Levels[i] != s.Levels[i - 1]) changes.Add($"{s.At[i]:F1} s → {s.Levels[i]}");
        return string.Join(", ", parts) + $"; {s.Auto.Changes} changes: {string.Join(", ", changes.Take(12))}{(changes.Count > 12 ? " …" : "")}";
    }

    private static string Describe(RenderSettings r) =>
        $"scale {r.RenderScale:0.##}{(r.Msaa ? "" : ", no msaa")}, {r.Shadows.ToString().ToLowerInvariant()} shadows" +
        $"{(r.Fog == FogMode.Pixel ? "" : ", fog by depth")}{(r.SkyDetail ? "" : ", plain sky")}{(r.Patterns == PatternDetail.Full ? "" : $", {r.Patterns.ToString().ToLowerInvariant()} patterns")}" +
        $"{(r.DrawDistance < 1 ? $", reach {r.DrawDistance:0.##}" : "")}{(r.SceneryDensity < 1 ? $", scenery {r.SceneryDensity:0.##}" : "")}";

    /// <summary>The worst 5-second window of game time: its 99th percentile over its median, and where it starts.</summary>
    private static (double Ratio, double At) Flatness(Side s) => Flatness(s.At, s.Ms);

    private static (double Ratio, double At) Flatness(List<double> times, List<double> ms)
    {
        double worst = 0, at = 0;
        if (times.Count == 0) return (0, 0);
        double start = times[0];
        int i = 0;
        while (i < times.Count)
        {
            var window = new List<double>();
            int j = i;
            while (j < times.Count && times[j] < start + FlatWindowSeconds) window.Add(ms[j++]);
            if (window.Count >= 10)
            {
                double r = Pct(window, 99) / Pct(window, 50);
                if (r > worst) { worst = r; at = start; }
            }
            start += FlatWindowSeconds;
            i = j;
        }
        return (worst, at);
    }

    internal static RenderSettings Preset(string name) => name switch
    {
        "low" => RenderSettings.Low,
        "medium" => RenderSettings.Medium,
        _ => RenderSettings.High,
    };

    /// <summary>A preset with changes: "medium,scale=0.6,shadows=none".</summary>
    private static RenderSettings Parse(string look)
    {
        var parts = look.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var s = Preset(parts.Length > 0 ? parts[0] : "high");
        foreach (var p in parts.Skip(1))
        {
            var kv = p.Split('=', 2);
            string v = kv.Length > 1 ? kv[1] : "";
            float F() => float.Parse(v, CultureInfo.InvariantCulture);
            s = kv[0] switch
            {
                "scale" => s with { RenderScale = F() },
                "fog" => s with { Fog = Enum.Parse<FogMode>(v, true) },
                "sky" => s with { SkyDetail = v != "plain" },
                "shadows" => s with { Shadows = Enum.Parse<ShadowKind>(v, true) },
                "patterns" => s with { Patterns = Enum.Parse<PatternDetail>(v, true) },
                "reach" => s with { DrawDistance = F() },
                "density" => s with { SceneryDensity = F() },
                _ => throw new ArgumentException($"unknown setting '{kv[0]}' in '{look}'"),
            };
        }
        return s;
    }

    private static string Load() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>Milliseconds for the frame, to the end of the buffer swap; <paramref name="cpu"/> is the processor time all threads used meanwhile.</summary>
    private static double Timed(Action draw, out double cpu)
    {
        double c0 = CpuClock.Milliseconds();
        long t0 = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        draw();
        RL.Raylib.EndDrawing();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        cpu = CpuClock.Milliseconds() - c0;
        return ms;
    }

    private static double Pct(List<double> values, double pct)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int i = (int)Math.Ceiling(pct / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}
