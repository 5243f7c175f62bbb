using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Torvik.Game.Courses;
using Torvik.Game.Pilots;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;

namespace Torvik.Bench;

/// <summary>
/// `playability [--scene N]… [--tries 20] [--bike 1] [--tilt 0|1] [--reaction S] [--threads N]`:
/// rides each course with the human rider over seeded tries (seeds 1 … tries, each starting at
/// its own moment of the moving hazards' cycles) and prints per course the share won, the median,
/// best-quarter and best won time, and where the lost tries ended. Tries are independent worlds
/// and run side by side on up to --threads threads (default: the cores, at most 8). Ends with the
/// goals: courses 1–3 won in at least 19 of 20, every course in at least half of its tries.
/// <para>
/// `--autopilot` adds the autopilot's times from both starting moments its tests use (0 and 1.3 s),
/// `--course-file FILE` rides a course file in place of the one --scene course. The table's medal
/// column gives the medal times the tries make by the game's rule (<see cref="MedalRules.FromRiderTimes"/>)
/// beside the course file's; `--write-medals DIR` writes them into the course files in DIR
/// (content/courses), only the three numbers of each file's "medals".
/// `--trace K` rides try K of the first course alone and prints it every tenth of a second (place
/// across the track, heading off it, speed, steering, what the rider wanted) to see how a try
/// went; `--set field=value` changes one of the rider's riding judgements (its public fields) for
/// trying other ways of riding, never its limits.
/// </para>
/// </summary>
internal static class PlayabilityBench
{
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int tries = 20, bike = 1, tilt = 0, threads = Math.Min(8, Environment.ProcessorCount);
        double? reaction = null;
        int? trace = null;
        string? courseFile = null, writeMedals = null;
        bool compare = false;
        Action<HumanRider>? adjust = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scene": scenes.Add(Next()); break;
                case "--tries": tries = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--bike": bike = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--tilt": tilt = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--reaction": reaction = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--set":
                {
                    var kv = Next().Split('=');
                    var field = typeof(HumanRider).GetField(kv[0]) ?? throw new ArgumentException($"no field {kv[0]}");
                    float value = float.Parse(kv[1], CultureInfo.InvariantCulture);
                    var before = adjust;
                    adjust = h => { before?.Invoke(h); field.SetValue(h, value); };
                    break;
                }
                case "--course-file": courseFile = Next(); break;
                case "--write-medals": writeMedals = Next(); break;
                case "--autopilot": compare = true; break;
                case "--trace": trace = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--threads": threads = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                default: Console.Error.WriteLine($"playability: unknown option {args[i]}"); return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(Enumerable.Range(1, 24).Select(n => n.ToString(CultureInfo.InvariantCulture)));
        var limits = reaction is double r ? new RiderLimits { ReactionTime = r } : new RiderLimits();
        if (courseFile != null)
        {
            if (scenes.Count != 1) { Console.Error.WriteLine("playability: --course-file plays in place of one --scene"); return 2; }
            CourseLibrary.Override(scenes[0], courseFile);
        }
        if (trace is int k) return Trace(scenes[0], k, bike, tilt, limits, adjust);

        var jobs = scenes.SelectMany(s => Enumerable.Range(1, tries).Select(k => (Scene: s, Try: k))).ToList();
        var results = new ConcurrentBag<RiderTrial.Result>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
            results.Add(RiderTrial.Ride(job.Scene, (ulong)job.Try, bike, tilt, StartTime(job.Try), limits, adjust: adjust)));
        clock.Stop();

        Console.WriteLine($"Human rider, bike {bike}, {(tilt == 1 ? "tilt" : "on-screen")} steering, reaction {limits.ReactionTime:0.00} s, {tries} tries a course ({clock.Elapsed.TotalSeconds:0.0} s on {threads} threads)");
        Console.WriteLine();
        var pilots = new ConcurrentDictionary<string, string>();
        if (compare)
            Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = threads }, scene =>
            {
                // The autopilot from both starting moments of the hazards' cycles, as its tests ride it.
                var a = RiderTrial.Ride(scene, 1, bike, tilt, 0.0, autopilot: true);
                var b = RiderTrial.Ride(scene, 1, bike, tilt, 1.3, autopilot: true);
                string Fig(RiderTrial.Result x) => x.Won ? x.Time.ToString("0.0", CultureInfo.InvariantCulture) : "lost";
                pilots[scene] = $"{Fig(a)} / {Fig(b)}";
            });
        Console.WriteLine("| course | won | share | median | best quarter | best | medals by the rule (file) | lost tries ended at |" + (compare ? " autopilot (0 s / 1.3 s) |" : ""));
        Console.WriteLine("|---|---|---|---|---|---|---|---|" + (compare ? "---|" : ""));
        bool met = true;
        foreach (var scene in scenes)
        {
            var mine = results.Where(x => x.Scene == scene).OrderBy(x => x.Seed).ToList();
            var times = mine.Where(x => x.Won).Select(x => x.Time).Order().ToList();
            int won = times.Count;
            string Fig(float? t) => t is float v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "—";
            var lost = mine.Where(x => !x.Won)
                .GroupBy(x => x.Ended ? $"piece {x.Piece} ({Name(x.Kind, x.Piece)})" : "still riding at the time limit")
                .OrderByDescending(g => g.Count())
                .Select(g => (g.Count() == 1 ? g.Key : $"{g.Key} ×{g.Count()}") + $" (try {string.Join(", ", g.Select(x => x.Seed))})");
            var medals = MedalRules.FromRiderTimes(times);
            var file = CourseLibrary.Load(scene);
            Console.WriteLine($"| {scene} | {won}/{mine.Count} | {100.0 * won / Math.Max(1, mine.Count):0}% | {Fig(Quantile(times, 0.5))} | {Fig(Quantile(times, 0.25))} | {Fig(times.Count > 0 ? times[0] : null)} | {medals.Gold} / {medals.Silver} / {medals.Bronze} ({file.Gold} / {file.Silver} / {file.Bronze}) | {string.Join(", ", lost)} |" + (compare ? $" {pilots[scene]} |" : ""));
            if (writeMedals != null && won > 0) WriteMedals(Path.Combine(writeMedals, scene + ".json"), medals);
            bool first = int.TryParse(scene, out int n) && n <= 3;
            if (first ? won * 20 < 19 * mine.Count : won * 2 < mine.Count) met = false;
        }
        Console.WriteLine();
        Console.WriteLine($"goal: courses 1–3 won in ≥ 19 of 20 tries, every course in ≥ half: {(met ? "met" : "MISSED")}");
        return 0;
    }

    private static int Trace(string scene, int attempt, int bike, int tilt, RiderLimits limits, Action<HumanRider>? adjust)
    {
        TorvikController? c = null;
        HumanRider? rider = null;
        TrackLayout? layout = null;
        int index = 0;
        var result = RiderTrial.Ride(scene, (ulong)attempt, bike, tilt, StartTime(attempt), limits, adjust: h =>
        {
            rider = h;
            adjust?.Invoke(h);
        }, everyFrame: host =>
        {
            c ??= host.FindFirst<TorvikController>();
            layout ??= host.World.Services.Get<CourseBuild>()?.Layout;
            if (c == null || layout == null || rider == null || host.Frame % 6 != 0) return;
            var p = c.transform.position;
            index = layout.Nearest(p, index, 30);
            var s = layout.Samples[index];
            var f = c.transform.forward;
            float off = Mathf.WrapSigned(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg - s.Heading);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t {c.zaman,6:0.0}  at {s.Distance,6:0} m  piece {s.PieceIndex,2} {s.Kind,-10} width {s.Width,4:0.0}  across {Vector3.Dot(p - s.Position, s.Right),6:0.00} m  heading off {off,6:0.0}°  {c.Speed,5:0.0} km/h  steer {c.steerInput,5:0.00}  wants turn {rider.wantedTurn,6:0.0}°/s speed {rider.wantedSpeed,5:0.0}"));
        });
        Console.WriteLine($"{(result.Won ? "won" : "lost")} in {result.Time:0.0} s, ended on piece {result.Piece} ({result.Kind})");
        return 0;
    }

    /// <summary>Replaces the numbers of a course file's "medals" (its first gold, silver and bronze), nothing else.</summary>
    private static void WriteMedals(string path, (int Gold, int Silver, int Bronze) m)
    {
        string text = File.ReadAllText(path);
        foreach (var (name, value) in new[] { ("gold", m.Gold), ("silver", m.Silver), ("bronze", m.Bronze) })
            text = new Regex($"\"{name}\":\\s*\\d+").Replace(text, $"\"{name}\": {value.ToString(CultureInfo.InvariantCulture)}", 1);
        File.WriteAllText(path, text);
        Console.WriteLine($"wrote medals {m.Gold} / {m.Silver} / {m.Bronze} to {path}");
    }

    /// <summary>Each try starts at its own moment of the hazards' cycles, as a run reached through the menu does.</summary>
    internal static double StartTime(int attempt) => attempt * 0.37 % 4.0;

    private static string Name(PieceKind kind, int piece) => piece < 0 ? "start" : kind.ToString().ToLowerInvariant();

    private static float? Quantile(List<float> sorted, double q) => sorted.Count == 0 ? null : MedalRules.Quantile(sorted, q);
}
