/*
 * Times whole frames of courses generated at the format's limits and compares them with a shipped
 * course. LimitCourses yields the courses as JSON, Run writes them to a temporary folder and
 * points a scene name at each file, and Ride builds the scene and returns its frame times, first
 * headless and then, if a window opened, drawn. Run reduces the times with Pct and folds the goals
 * into one printed verdict; the exit code stays 0. The shipped course must come first, because its
 * windowed median is the divisor for the rows after it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Torvik.Desktop.Rendering;
using Torvik.Game.Courses;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// The course format's budgets (<see cref="CourseLoader.MaxProps"/>, <see cref="CourseLoader.MaxHazards"/>,
/// <see cref="CourseLoader.MaxTriangles"/>, with the longest track and the most scenery) against
/// the game's frame: courses made here at the limits of what a course file may hold are ridden by
/// the autopilot, headless and (with a display) in a window of the game's kind, beside the largest
/// shipped course (24) as the yardstick. Each frame is timed whole: the world's step, and in the
/// window the drawing up to the buffer swap at the automatic quality, as a player gets it.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Torvik.Bench -- budget [--seconds S] [--file F]…
/// </summary>
internal static class BudgetBench
{
    private const double FrameGoalMs = 1000.0 / 60.0;
    private const double RatioGoal = 1.25;

    public static int Run(string[] args)
    {
        double seconds = 20;
        var files = new List<string>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--file") files.Add(args[++i]);
        }
        // The process id keeps runs going on at the same time out of each other's folder, which
        // the finally block deletes.
        string folder = Path.Combine(Path.GetTempPath(), "torvik-budget-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        // A null file marks the yardstick, which is ridden as shipped, without an override.
        var cases = new List<(string Name, string Scene, string? File)> { ("shipped course 24", "24", null) };
        foreach (var (name, scene, json) in LimitCourses())
        {
            string file = Path.Combine(folder, name.Replace(' ', '-') + ".json");
            File.WriteAllText(file, json);
            cases.Add((name, scene, file));
        }
        // The text of a given file picks the scene that hosts it: "Free" for an arena, otherwise
        // "1". The match is literal, with one space or none after the colon.
        foreach (var f in files) cases.Add((Path.GetFileName(f), File.ReadAllText(f).Contains("\"arena\": true") || File.ReadAllText(f).Contains("\"arena\":true") ? "Free" : "1", f));

        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (window)
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.Msaa4xHint);
            RL.Raylib.InitWindow(1280, 720, "Torvik budget bench");
            // If the window did not come up, the run goes on headless: the window columns, the
            // ratio goal and CloseWindow are all skipped.
            window = RL.Raylib.IsWindowReady();
            // Zero means no frame cap; a cap would add waiting time to the measured frames.
            RL.Raylib.SetTargetFPS(0);
        }
        Console.WriteLine($"budgets: {CourseLoader.MaxProps} props, {CourseLoader.MaxHazards} moving hazards, {CourseLoader.MaxTriangles} triangles; " +
            $"{CourseLoader.MaxPieces} pieces, {CourseLoader.MaxTrackLength:0} m of track; {seconds:0} s of each ride; load {Load()}");
        Console.WriteLine($"  {"course",-26} {"triangles",9} {"frames",7} {"headless median",15} {"p99",7} {(window ? $"{"window median",14} {"p99",7} {"× 24",6}" : "")}");
        bool met = true;
        double yardstick = double.NaN;
        try
        {
            foreach (var (name, scene, file) in cases)
            {
                // Has to precede both rides, since Ride builds the scene by name.
                if (file != null) CourseLibrary.Override(scene, file);
                var (triangles, headless, outcome) = Ride(scene, seconds, false);
                var (_, windowed, _) = window ? Ride(scene, seconds, true) : (0, new List<double>(), "");
                double windowMedian = window ? Pct(windowed, 50) : double.NaN;
                if (file == null) yardstick = windowMedian;
                // The yardstick's own row divides by itself and shows 1.00. Without a window both
                // values are NaN and the ratio is neither printed nor judged.
                double ratio = windowMedian / yardstick;
                Console.WriteLine($"  {name,-26} {triangles,9} {headless.Count,7} {Pct(headless, 50),12:F2} ms {Pct(headless, 99),7:F2}" +
                    (window ? $" {windowMedian,11:F2} ms {Pct(windowed, 99),7:F2} {ratio,6:F2}" : "") + $"  ({outcome})");
                // A refused course returns no frames, so Pct gives NaN; comparisons with NaN are
                // false, and the verdict fails as it should for a course that never rode.
                met &= Pct(headless, 99) <= FrameGoalMs;
                if (file != null && window) met &= ratio <= RatioGoal;
            }
        }
        finally
        {
            if (window) RL.Raylib.CloseWindow();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"  goals: every headless frame p99 ≤ {FrameGoalMs:F1} ms; in the window a course at the budgets ≤ {RatioGoal} × the shipped course 24" +
            " (which holds 60 frames a second where the game's machine requirements are met)");
        Console.WriteLine($"all goals: {SimBench.Verdict(met)}");
        return 0;
    }

    /// <summary>Rides the course for up to <paramref name="seconds"/> of game time; the built course's triangles and each frame's milliseconds.</summary>
    private static (int Triangles, List<double> Ms, string Outcome) Ride(string scene, double seconds, bool draw)
    {
        string? failure = null;
        // The handler is attached through the setup callback, so it is in place when the
        // constructor builds the scene and failure can be read right after it.
        using var ride = new CourseRide(scene, w => w.SceneBuildFailed += (_, e) => failure = e.Message);
        if (failure != null) return (0, new List<double>(), "refused: " + failure);
        var root = ride.World.Find("Course") ?? throw new InvalidOperationException($"course {scene} did not build");
        var start = ride.World.FindFirst<TorvikController>()?.transform.position ?? default;
        // No autopilot rides an arena: the pedal held and a slow turn take the bike through the props.
        if (scene == "Free")
        {
            ride.Host.Press("W");
            ride.Host.SetAxis("Horizontal", 0.15f);
            ride.Host.SetAxis("Vertical", 1f);
        }
        int triangles = CourseGeometry.Triangles(root);
        var ms = new List<double>();
        // Drawing needs the window Run opened. Renderer, interface and quality control exist only
        // when drawing, and Frame takes their null as the sign to time the step alone.
        SceneRenderer? renderer = draw ? new SceneRenderer(ride.World) : null;
        DesktopUi? ui = draw ? new DesktopUi(ride.World) : null;
        var auto = draw ? new AutoQuality(AutoQuality.DefaultLadder, AutoQuality.DefaultLadder.Count - 1) : null;
        try
        {
            int w = draw ? RL.Raylib.GetRenderWidth() : 0, h = draw ? RL.Raylib.GetRenderHeight() : 0;
            // Warm-up times are dropped, but the warm-up still uses up part of the ride: the loop
            // below tests the world's own clock, which these frames have already advanced.
            for (int warm = 0; warm < 30 && !ride.Finished; warm++) Frame();
            ms.Clear();
            while (!ride.Finished && ride.World.Time.timeAsDouble < seconds) ms.Add(Frame());

            double Frame()
            {
                long t0 = Stopwatch.GetTimestamp();
                ride.Step();
                if (renderer != null)
                {
                    renderer.Settings = auto!.Settings;
                    RL.Raylib.BeginDrawing();
                    renderer.Draw(w, h);
                    ui!.Draw();
                    RL.Raylib.EndDrawing();
                }
                // Read before Observe, so the quality control's own cost stays out of the figure.
                // Any change of settings it makes is picked up by the next frame.
                double took = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                auto?.Observe(took / 1000.0, CourseRide.FrameTime);
                return took;
            }
        }
        finally
        {
            // Runs before the using declaration disposes the ride, so both go while their world
            // still exists.
            renderer?.Dispose();
            ui?.Dispose();
        }
        var bike = ride.World.FindFirst<TorvikController>();
        return (triangles, ms, bike == null ? ride.Watch.Outcome : $"{ride.Watch.Outcome}, {System.Numerics.Vector3.Distance(bike.transform.position, start):0} m from the start");
    }

    /// <summary>Courses at the limits of the format: the most props, the most moving hazards, the longest track with the most pieces; each with the most scenery.</summary>
    internal static IEnumerable<(string Name, string Scene, string Json)> LimitCourses()
    {
        string[] kinds = ["bowl", "pipe", "ramp", "kicker", "house", "tower", "tree", "pine", "rock", "box", "rail", "lamp"];
        var props = new List<object>();
        for (int i = 0; i < CourseLoader.MaxProps; i++)
        {
            // Piled up just ahead of the start, where the bike rides into them, at their largest; the start itself is clear.
            string kind = kinds[i % kinds.Length];
            // Each prop turns about 137.5° on from the last, at a radius cycling through 4, 9 … 34
            // around (0, -20). For i = 1 the radius is 9, giving x = 6.08 and z = -26.64.
            double a = i * 2.399963, r = 4 + (i % 7) * 5;
            props.Add(new { kind, x = Math.Round(Math.Sin(a) * r, 2), z = Math.Round(-20 + Math.Cos(a) * r, 2), heading = i * 37 % 360, size = kind is "bowl" or "pipe" ? 20 : kind is "ramp" or "kicker" ? 2.0 : 3.0 });
        }
        yield return ("most props", "Free", Json(new
        {
            title = "Budget props", theme = "desert", pointSayisi = 0, arena = true, arenaSize = 240, elevation = 0, floor = "none", seed = 3,
            scenery = 600, props,
        }));

        var hazardTrack = new List<object>();
        string[] styles = ["swing", "rotate", "slide", "roll"];
        for (int i = 0; i < CourseLoader.MaxHazards; i++)
        {
            hazardTrack.Add(new { type = "straight", length = 12 });
            hazardTrack.Add(new { type = "hazard", style = styles[i % styles.Length], period = 4, size = 4, offset = i % 2 == 0 ? 3.5 : -3.5, phase = (i % 5) / 5.0 });
            // A checkpoint follows every tenth hazard (i = 9, 19 …), and one more closes the track
            // after the loop.
            if (i % 10 == 9) hazardTrack.Add(new { type = "checkpoint" });
        }
        hazardTrack.Add(new { type = "straight", length = 12 });
        hazardTrack.Add(new { type = "checkpoint" });
        // The checkpoint count relies on an anonymous object's ToString printing its values, as in
        // "{ type = checkpoint }". No other piece may hold that word in a name or value, or the
        // count would be too high.
        yield return ("most hazards", "1", Json(new
        {
            title = "Budget hazards", theme = "night", pointSayisi = hazardTrack.Count(p => p.ToString()!.Contains("checkpoint")), width = 12, elevation = 3, floor = "water", seed = 4,
            scenery = 600, medals = new { gold = 600, silver = 900, bronze = 1200 }, track = hazardTrack,
        }));

        var longTrack = new List<object>();
        float length = 0;
        // Stops one piece short of the limit to leave room for the closing checkpoint, or earlier
        // if the length runs out first.
        for (int i = 0; longTrack.Count < CourseLoader.MaxPieces - 1; i++)
        {
            // Turns and slopes alternate in sign, so eight pieces cancel out: +30° at i = 0
            // against -30° at i = 4, rise 1 at i = 2 against -1 at i = 6.
            object piece = (i % 4) switch
            {
                0 => new { type = "turn", angle = i % 8 == 0 ? 30 : -30, radius = 30, bank = 8 },
                1 => new { type = "bumps", length = 8, count = 4, rise = 0.2 },
                2 => new { type = "slope", length = 8, rise = i % 8 == 2 ? 1 : -1 },
                _ => (object)new { type = "straight", length = 6 },
            };
            // Must mirror the lengths in the switch above. A turn counts as its arc, 30° at radius
            // 30, or about 15.7; four pieces add up to about 37.7.
            float l = (i % 4) == 0 ? MathF.PI / 6 * 30 : (i % 4) == 3 ? 6 : 8;
            if (length + l > CourseLoader.MaxTrackLength - 10) break;
            length += l;
            longTrack.Add(piece);
        }
        longTrack.Add(new { type = "checkpoint" });
        yield return ("longest track", "1", Json(new
        {
            title = "Budget track", theme = "snow", pointSayisi = 1, width = 10, elevation = 3, floor = "water", seed = 5,
            scenery = 600, medals = new { gold = 600, silver = 900, bronze = 1200 }, track = longTrack,
        }));
    }

    private static string Json(object value) => JsonSerializer.Serialize(value);

    /// <summary>
    /// The first field is the one-minute load average, printed so that a busy machine can be seen
    /// beside the timings.
    /// </summary>
    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// Nearest-rank percentile, without interpolation. With five values, 50 gives ceil(2.5) - 1 =
    /// index 2, the middle one, and 99 gives index 4, the largest. The clamp covers a pct of 0,
    /// which would otherwise give -1.
    /// </summary>
    private static double Pct(List<double> values, double pct)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        int i = (int)Math.Ceiling(pct / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }
}
