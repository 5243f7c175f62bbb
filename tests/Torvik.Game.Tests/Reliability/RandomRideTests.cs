using System.Collections.Concurrent;
using Torvik.Game.Progress;
using Xunit.Abstractions;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// Every course, 1 to 24 and the free ride, ridden for five minutes of game time by seeded random
/// input, each in its own headless game, side by side. Throughout: no Error line in the log, every
/// rigid body at a finite place, the bike never under the kill volume (or the arena's ground) with
/// its run still going, and every ended run reaching its results. Over time: each load of a course
/// builds the same number of objects, bodies and colliders, the objects at minute 5 are within the
/// crash scenery of those at minute 1, and the managed heap of all the games together does not grow.
/// TORVIK_LONG=1 rides each course for thirty minutes, from three seeds.
/// </summary>
[Collection(QuietCollection.Name)]
public class RandomRideTests
{
    private static readonly bool Long = Environment.GetEnvironmentVariable("TORVIK_LONG") == "1";

    /// <summary>Objects a crash adds for a while (the ragdoll, the wreck, their sounds, the results view).</summary>
    private const int CrashObjects = 40;

    /// <summary>Heap growth allowed from minute 1 to the end, over all the games: the logs' rings filling, caches settling.</summary>
    private const long HeapSlack = 24L << 20;

    private readonly ITestOutputHelper _out;

    public RandomRideTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void EveryCourseSurvivesRandomRiding()
    {
        double minutes = Long ? 30 : 5;
        var courses = new List<(string Course, int Seed)>();
        foreach (var name in SceneNames.BuildOrder.Skip(1))
            for (int s = 0; s < (Long ? 3 : 1); s++) courses.Add((name, 7_000 + 97 * courses.Count));

        var riders = new RandomRider[courses.Count];
        var atMinute1 = new int[courses.Count];
        var crashes = new ConcurrentQueue<string>();
        // The later courses are the longer ones: they start first, the short ones fill the gaps.
        var order = Enumerable.Range(0, courses.Count).Reverse().ToList();
        void Each(Action<int> ride) => Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                try { ride(i); }
                catch (Exception e) { crashes.Enqueue($"{courses[i].Course}: {e}"); }
            });

        Each(i =>
        {
            riders[i] = new RandomRider(courses[i].Course, courses[i].Seed);
            riders[i].RideUntil(60);
            atMinute1[i] = riders[i].World.objectCount;
        });
        Assert.Empty(crashes);
        long heapAtMinute1 = GC.GetTotalMemory(forceFullCollection: true);

        Each(i => riders[i].RideUntil(60 * minutes));
        Assert.Empty(crashes);
        long heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        var problems = new List<string>();
        for (int i = 0; i < riders.Length; i++)
        {
            var r = riders[i];
            _out.WriteLine($"course {r.Course,-4} bike {r.Bike} tilt {r.Tilt}: {r.Runs} runs, {r.Restarts} restarts, left the course {r.LeftCourse} times, objects {atMinute1[i]} -> {r.World.objectCount}");
            foreach (var p in r.Problems) problems.Add($"course {r.Course} (seed {courses[i].Seed}): {p}");

            // Every load after the first (which also shows the control hints) builds the same scene.
            var loads = r.AtLoad.Skip(1).Distinct().ToList();
            if (loads.Count > 1) problems.Add($"course {r.Course}: loads built different scenes: {string.Join(", ", loads)}");
            // A run removes some of its start-up objects and a crash adds its scenery for a while; nothing piles up.
            int scene = r.AtLoad[^1].Objects;
            foreach (int count in new[] { atMinute1[i], r.World.objectCount })
                if (count < scene * 3 / 4 || count > scene + CrashObjects)
                    problems.Add($"course {r.Course}: {count} objects, where one scene has {scene}");
            if (Math.Abs(r.World.objectCount - atMinute1[i]) > CrashObjects)
                problems.Add($"course {r.Course}: {atMinute1[i]} objects at minute 1, {r.World.objectCount} at the end");
        }
        _out.WriteLine($"heap {heapAtMinute1 >> 20} MiB at minute 1, {heapAtEnd >> 20} MiB at minute {minutes}");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
        Assert.True(heapAtEnd - heapAtMinute1 < HeapSlack,
            $"the heap grew from {heapAtMinute1 >> 20} MiB to {heapAtEnd >> 20} MiB over {minutes - 1} minutes of riding");
        GC.KeepAlive(riders);
    }
}
