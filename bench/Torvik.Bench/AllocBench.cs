/*
 * Counts what each frame of a ridden course allocates and prints it against a goal of zero. For
 * each course Run warms up the ride, takes baselines of the runtime's cumulative counters, steps
 * the measured frames and then subtracts. One AllocationTypes listener serves the whole run,
 * switched on only around the measured frames, so its closing table mixes the courses. The goals
 * are only printed: the exit code is 0 either way.
 */
using System.Globalization;

namespace Torvik.Bench;

/// <summary>
/// Memory in steady riding: bytes allocated per frame while the autopilot rides a course (after a
/// warm-up), and garbage collections during five minutes of game time from there on (the ride,
/// its results, and the results screen after).
/// Run: dotnet run -c Release --project bench/Torvik.Bench -- alloc [--scene NAME]… [--warmup FRAMES] [--seconds S]
/// </summary>
internal static class AllocBench
{
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int warmup = 120;
        double seconds = 300;
        // An option counts only when a value follows it; a trailing one is ignored. A malformed
        // number throws.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scenes.Add(args[++i]);
            else if (args[i] == "--warmup") warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds") seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        if (scenes.Count == 0) scenes.AddRange(["1", "24"]);

        using var types = new AllocationTypes();
        foreach (var scene in scenes)
        {
            using var ride = new CourseRide(scene);
            for (int i = 0; i < warmup; i++) ride.Step();
            SimBench.Settle();

            int frames = (int)Math.Round(seconds / CourseRide.FrameTime);
            // These counters run for the life of the process, so only differences mean anything.
            // Collecting a higher generation also raises the counts of the lower ones: a single
            // gen2 collection shows as 1, 1, 1.
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long totalBefore = GC.GetTotalAllocatedBytes(precise: true);
            long ridingBytes = 0, allBytes = 0;
            int ridingFrames = 0;
            types.Start();
            for (int f = 0; f < frames; f++)
            {
                bool riding = ride.Riding;
                long before = GC.GetAllocatedBytesForCurrentThread();
                ride.Step();
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                allBytes += used;
                // A frame counts as riding only if the ride was on both before and after its step,
                // which leaves the frame that ends the ride to allBytes alone.
                if (riding && ride.Riding) { ridingBytes += used; ridingFrames++; }
            }
            types.Stop();
            // What the process allocated beyond the stepped frames; the printout floors it at 0.
            long otherThreads = GC.GetTotalAllocatedBytes(precise: true) - totalBefore - allBytes;
            int d0 = GC.CollectionCount(0) - gen0, d1 = GC.CollectionCount(1) - gen1, d2 = GC.CollectionCount(2) - gen2;

            double perFrame = ridingFrames > 0 ? (double)ridingBytes / ridingFrames : double.NaN;
            Console.WriteLine($"course {scene}: {warmup} frames of warm-up, then {frames} frames ({seconds:F0} game s; riding for {ridingFrames} of them, {ride.Watch.Outcome} at the end)");
            Console.WriteLine($"  bytes a riding frame : {perFrame,10:F1}   (goal 0: {SimBench.Verdict(ridingBytes == 0)})   {ridingBytes} bytes in {ridingFrames} frames");
            Console.WriteLine($"  bytes, all frames    : {allBytes,10} on the game thread, {Math.Max(otherThreads, 0)} on other threads");
            Console.WriteLine($"  collections          : gen0 {d0}, gen1 {d1}, gen2 {d2}   (goal none of any generation: {SimBench.Verdict(d0 == 0 && d1 == 0 && d2 == 0)})");
        }
        var top = types.Top(12).ToList();
        if (top.Count > 0)
        {
            Console.WriteLine("sampled allocations by type (one sample about every 100 KB):");
            foreach (var (type, bytes) in top) Console.WriteLine($"  {bytes,12}  {type}");
        }
        return 0;
    }
}
