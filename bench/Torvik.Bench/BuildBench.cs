using System.Diagnostics;
using System.Globalization;
using Torvik.Game;
using Torvik.Game.Progress;
using Torvik.Platform.Hosting;

namespace Torvik.Bench;

/// <summary>
/// Course scene build times: the scene's builder (course file to objects, meshes and colliders),
/// and the first frame after it, where the behaviours start and the physics takes in the
/// scenery; together they are the time until the course can be ridden. Each course is built in
/// a fresh world started in an empty scene, a few times over; medians are shown, and the first
/// build in the process apart (cold code).
/// Run: dotnet run -c Release --project bench/Torvik.Bench -- build [--scene NAME]… [--rounds N]
/// </summary>
internal static class BuildBench
{
    private const double GoalMs = 100;
    private const string Empty = "bench-empty";

    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int rounds = 7;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scenes.Add(args[++i]);
            else if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        if (scenes.Count == 0) scenes.AddRange(SceneNames.BuildOrder.Where(s => s != SceneNames.Menu));

        var cold = Once(scenes[0]);
        Console.WriteLine($"first build in the process (course {scenes[0]}, cold code): builder {cold.Build:F1} ms + first frame {cold.First:F1} ms");
        Console.WriteLine($"{"course",8} {"objects",8} {"builder",9} {"1st frame",10} {"total",8}   (ms, median of {rounds})");
        // Every course once, unmeasured, so each is measured with the code warm.
        foreach (var scene in scenes) Once(scene);
        var rows = new List<(string Scene, int Objects, double Build, double First)>();
        foreach (var scene in scenes)
        {
            var runs = Enumerable.Range(0, rounds).Select(_ => Once(scene)).ToList();
            var row = (scene, runs[0].Objects, SimBench.Median(runs.Select(r => r.Build)), SimBench.Median(runs.Select(r => r.First)));
            rows.Add(row);
            Console.WriteLine($"{scene,8} {row.Objects,8} {row.Item3,9:F1} {row.Item4,10:F1} {row.Item3 + row.Item4,8:F1}");
        }
        var largest = rows.MaxBy(r => r.Objects);
        var slowest = rows.MaxBy(r => r.Build + r.First);
        Console.WriteLine($"largest course ({largest.Scene}, {largest.Objects} objects): builder {largest.Build:F1} ms, ready to ride {largest.Build + largest.First:F1} ms " +
            $"(goal < {GoalMs:F0} ms: {SimBench.Verdict(largest.Build + largest.First < GoalMs)})");
        Console.WriteLine($"slowest course ({slowest.Scene}): ready to ride {slowest.Build + slowest.First:F1} ms ({SimBench.Verdict(slowest.Build + slowest.First < GoalMs)})");
        return 0;
    }

    private static (double Build, double First, int Objects) Once(string scene)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = Empty,
            Setup = w =>
            {
                GameSetup.Configure(w);
                w.Scenes.Add(Empty, _ => { });
            },
        });
        SimBench.Settle();
        var sw = Stopwatch.StartNew();
        host.World.Scenes.LoadNow(scene);
        double build = sw.Elapsed.TotalMilliseconds;
        int objects = host.World.objectCount;
        sw.Restart();
        host.Step();
        return (build, sw.Elapsed.TotalMilliseconds, objects);
    }
}
