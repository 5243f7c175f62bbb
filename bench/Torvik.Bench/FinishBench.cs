using System.Diagnostics;
using System.Globalization;

namespace Torvik.Bench;

/// <summary>
/// The game's own frames at the end of a run: a course ridden by the autopilot in a headless host
/// with its saves on disk (a data folder of its own, as a player's), through the finish and, with
/// --crash-at, a second time lost by a fall at that time. For every frame from the end of the run
/// to a second after its results: the main thread's processor time of the world's step, its wall
/// time, the bytes it allocated and the methods it compiled; beside them the median riding frame.
/// The goal: no frame of the end within 2 × the riding median + 2 ms (an ordinary frame's cost).
/// Run: dotnet bench/Torvik.Bench/bin/Release/net10.0/Torvik.Bench.dll finish [--scene NAME]… [--crash-at S] [--rides N] [--warm-up] [--every]
/// </summary>
internal static class FinishBench
{
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        double crashAt = double.NaN;
        int rides = 2;
        bool every = args.Contains("--every");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scenes.Add(args[++i]);
            else if (args[i] == "--crash-at") crashAt = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rides") rides = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        if (scenes.Count == 0) scenes.Add("24");
        // --warm-up: the course warm-up the game runs aside while its menu shows, run first.
        if (args.Contains("--jit")) _jit = new JitLog();
        // --at-once: the saves written in the frame that makes them (the game's window writes them in the background).
        _atOnce = args.Contains("--at-once");
        if (args.Contains("--warm-up")) Torvik.Desktop.Window.CourseWarmup.Start(Torvik.Desktop.Window.CourseWarmup.Course).Wait();

        string data = Path.Combine(Path.GetTempPath(), "torvik-finish-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        bool met = true;
        try
        {
            for (int r = 0; r < rides; r++)
                foreach (var scene in scenes)
                {
                    met &= Ride(scene, double.NaN, Path.Combine(data, "won"), r, every);
                    if (!double.IsNaN(crashAt)) met &= Ride(scene, crashAt, Path.Combine(data, "lost"), r, every);
                }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"finish: {SimBench.Verdict(met)}");
        return 0;
    }

    private readonly record struct Frame(double At, double Main, double Wall, long Bytes, long Jit, bool Riding, DateTime Start, DateTime End);
    private static JitLog? _jit;
    private static bool _atOnce;

    private static bool Ride(string scene, double crashAt, string data, int pass, bool every)
    {
        Directory.CreateDirectory(data);
        using var ride = new CourseRide(scene, dataDir: data, saveInBackground: !_atOnce);
        var frames = new List<Frame>(20000);
        double endedAt = double.NaN, resultsAt = double.NaN;
        bool fell = false;
        while (!(ride.Watch.ResultsShown && ride.World.Time.timeAsDouble > resultsAt + 1) && ride.World.Time.timeAsDouble < 300)
        {
            bool riding = ride.Riding;
            double main = CpuClock.ThreadMilliseconds();
            long bytes = GC.GetAllocatedBytesForCurrentThread(), jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var start = DateTime.UtcNow;
            long t = Stopwatch.GetTimestamp();
            ride.Host.Step();
            double wall = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            frames.Add(new Frame(ride.World.Time.timeAsDouble, CpuClock.ThreadMilliseconds() - main, wall,
                GC.GetAllocatedBytesForCurrentThread() - bytes, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit, riding && ride.Riding, start, DateTime.UtcNow));
            if (ride.Watch.Ended && double.IsNaN(endedAt)) endedAt = ride.World.Time.timeAsDouble;
            if (ride.Watch.ResultsShown && double.IsNaN(resultsAt)) resultsAt = ride.World.Time.timeAsDouble;
            // A ride that ends in a fall: the run is lost where it stands, as a crash ends it.
            if (!fell && ride.World.Time.timeAsDouble >= crashAt && ride.Riding)
            {
                var bike = ride.World.FindFirst<Torvik.Game.Ride.TorvikController>()!;
                bike.kazandi = false;
                bike.oyunaktif = false;
                fell = true;
            }
        }
        var ridingMain = frames.Where(f => f.Riding).Select(f => f.Main).Order().ToList();
        double median = ridingMain.Count > 0 ? ridingMain[ridingMain.Count / 2] : double.NaN;
        double limit = 2 * median + 2;
        var end = frames.Where(f => !f.Riding && f.At >= endedAt - 0.02).ToList();
        var worst = end.OrderByDescending(f => f.Main).Take(4).ToList();
        bool ok = worst.Count == 0 || worst[0].Main <= limit;
        Console.WriteLine(FormattableString.Invariant(
            $"course {scene}, ride {pass + 1}, {ride.Watch.Outcome}{(fell ? $" (fall at {crashAt:F0} s)" : "")}: ended at {endedAt:F2} s, results at {resultsAt:F2} s; riding median {median:F2} ms main thread"));
        foreach (var f in worst)
        {
            Console.WriteLine(FormattableString.Invariant($"  at {f.At,7:F3} s  main {f.Main,7:F2} ms  wall {f.Wall,7:F2} ms  {f.Bytes,8} B  {f.Jit,4} compiled"));
            if (_jit != null)
            {
                Thread.Sleep(300);
                foreach (var m in _jit.Between(f.Start, f.End)) Console.WriteLine($"      {m.Thread} {m.Tier} {m.Method}");
            }
        }
        Console.WriteLine(FormattableString.Invariant($"  worst end frame {(worst.Count > 0 ? worst[0].Main : 0):F2} ms (goal ≤ 2 × median + 2 = {limit:F2}: {SimBench.Verdict(ok)})"));
        if (every)
            foreach (var f in end)
                Console.WriteLine(FormattableString.Invariant($"    {f.At,7:F3} {f.Main,7:F2} {f.Wall,7:F2} {f.Bytes,8} {f.Jit,4}"));
        return ok;
    }
}
