using System.Diagnostics;
using System.Globalization;
using Torvik.Desktop.Rendering;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// Frame times while the autopilot rides a course, drawn three ways in turn in one window of the
/// game's kind (1280×720, 4× MSAA, no frame cap): the game's whole frame (the 3D scene and the
/// interface over it), the game's 3D scene alone, and a bare raylib drawing of the same meshes
/// (<see cref="BareSceneDraw"/>). Each drawing is timed from BeginDrawing to the end of
/// EndDrawing (the buffer swap), with the world stepped in between, untimed.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Torvik.Bench -- drawcourse [--scene NAME]… [--every N]
/// </summary>
internal static class DrawCourseBench
{
    private const double RatioGoal = 1.25;
    private const double TailGoal = 1.5;

    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int every = 3;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scenes.Add(args[++i]);
            else if (args[i] == "--every") every = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
        }
        if (scenes.Count == 0) scenes.AddRange(["24", "22"]);

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.Msaa4xHint);
        RL.Raylib.InitWindow(1280, 720, "Torvik course draw bench");
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("drawcourse bench: no window (run it under xvfb-run or on a desktop).");
            return 3;
        }
        RL.Raylib.SetTargetFPS(0);
        try
        {
            foreach (var scene in scenes) Course(scene, every);
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Course(string scene, int every)
    {
        using var ride = new CourseRide(scene);
        using var renderer = new SceneRenderer(ride.World);
        var ui = new DesktopUi(ride.World);
        using var bare = new BareSceneDraw(ride.World);
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        var sides = new (string Name, Action Draw, List<double> Ms, List<double> Cpu)[]
        {
            ("game frame (3D + interface)", () => { renderer.Draw(w, h); ui.Draw(); }, new(), new()),
            ("game 3D scene only", () => renderer.Draw(w, h), new(), new()),
            ("bare raylib, same meshes", () => bare.Draw(w, h), new(), new()),
        };
        try
        {
            // The first frames upload the meshes and compile the programs; they are not counted.
            ride.Step();
            for (int i = 0; i < 20; i++)
                foreach (var s in sides) Timed(s.Draw, out _);

            int maxDraws = 0, maxBare = 0, samples = 0;
            while (!ride.Finished && ride.Host.Frame < 300 * 60)
            {
                for (int k = 0; k < every; k++) ride.Step();
                // A different side goes first each time, so none always follows the same one.
                for (int j = 0; j < sides.Length; j++)
                {
                    var s = sides[(samples + j) % sides.Length];
                    s.Ms.Add(Timed(s.Draw, out double cpu));
                    s.Cpu.Add(cpu);
                }
                maxDraws = Math.Max(maxDraws, renderer.DrawCalls);
                maxBare = Math.Max(maxBare, bare.DrawCalls);
                samples++;
            }

            Console.WriteLine($"course {scene}: {samples} frames drawn each way over a {ride.World.Time.timeAsDouble:F0} s ride ({ride.Watch.Outcome}), {w}x{h}; " +
                $"draw calls at most: game {maxDraws}, bare {maxBare}");
            Console.WriteLine($"  {"",-28} {"median",8} {"p90",8} {"p99",8} {"max",8}   {"before the swap",15}  (ms)");
            foreach (var s in sides)
                Console.WriteLine($"  {s.Name,-28} {Pct(s.Ms, 50),8:F2} {Pct(s.Ms, 90),8:F2} {Pct(s.Ms, 99),8:F2} {s.Ms.Max(),8:F2}   {Pct(s.Cpu, 50),15:F2}");
            double bareMedian = Pct(sides[2].Ms, 50);
            for (int i = 0; i < 2; i++)
            {
                double median = Pct(sides[i].Ms, 50), ratio = median / bareMedian, tail = Pct(sides[i].Ms, 99) / median;
                // Frame by frame against the bare drawing of the same view: what the scene's own changes do not explain.
                var paired = sides[i].Ms.Zip(sides[2].Ms, (a, b) => a / b).ToList();
                Console.WriteLine($"  {sides[i].Name}: median ratio to bare {ratio:F2} (goal ≤ {RatioGoal}: {SimBench.Verdict(ratio <= RatioGoal)}), " +
                    $"p99 / median {tail:F2} (goal ≤ {TailGoal}: {SimBench.Verdict(tail <= TailGoal)}); same view, frame by frame: ratio median {Pct(paired, 50):F2}, p99 {Pct(paired, 99):F2}");
            }
        }
        finally
        {
            ui.Dispose();
        }
    }

    /// <summary>Milliseconds for the frame; <paramref name="cpu"/> is the part before the buffer swap.</summary>
    private static double Timed(Action draw, out double cpu)
    {
        long t0 = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        draw();
        cpu = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        RL.Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Pct(List<double> values, double pct)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int i = (int)Math.Ceiling(pct / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}
