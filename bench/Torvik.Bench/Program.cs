/*
 * Picks a benchmark mode by the first command-line word and runs it on the remaining words, with
 * its return value as the process exit code. Any other first word, or none, sends the whole
 * command line to BenchmarkDotNet's switcher. Each summary that comes back is then checked against
 * the goals for the physics step and the frame loop; those checks only print and leave the exit
 * code alone.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Torvik.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The measured loops that BenchmarkDotNet does not fit (windows, whole rides, child
        // processes) are modes of their own; anything else goes to BenchmarkDotNet.
        string mode = args.Length > 0 ? args[0] : "";
        Func<string[], int>? run = mode switch
        {
            "draw" => DrawBench.Run,
            "drawcourse" => DrawCourseBench.Run,
            "sim" => SimBench.Run,
            "ride" => SimBench.Ride,
            "alloc" => AllocBench.Run,
            "startup" => StartupBench.Run,
            "window" => StartupBench.Window,
            "build" => BuildBench.Run,
            "editor" => EditorBench.Run,
            "fingerprint" => FingerprintBench.Run,
            "count" => CountBench.Run,
            "fills" => FillBench.Run,
            "loading" => LoadingBench.Run,
            "playability" => PlayabilityBench.Run,
            "budget" => BudgetBench.Run,
            "finish" => FinishBench.Run,
            _ => null,
        };
        // A mode is found only when args[0] exists, so the slice cannot fail: "sim --rounds 3"
        // hands SimBench.Run just "--rounds" and "3".
        if (run != null) Environment.ExitCode = run(args[1..]);
        else RunBenchmarks(args);
    }

    // Apart, so the modes (the bare window above all) start without loading BenchmarkDotNet.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunBenchmarks(string[] args)
    {
        foreach (var summary in BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args)) Verdicts(summary);
    }

    /// <summary>The goals of the BenchmarkDotNet benchmarks, met or MISSED, after their tables.</summary>
    private static void Verdicts(Summary summary)
    {
        // Null when the summary has no report for that method, as after a filtered run, or the
        // report has no statistics; the caller then prints no verdict. The mean is in nanoseconds.
        double? Mean(string method) => summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method)?.ResultStatistics?.Mean;
        long? Bytes(string method)
        {
            var r = summary.Reports.FirstOrDefault(x => x.BenchmarkCase.Descriptor.WorkloadMethod.Name == method);
            return r?.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase);
        }
        if (Mean(nameof(PhysicsStepBench.TorvikLayer)) is { } layer && Mean(nameof(PhysicsStepBench.BareJitter)) is { } bare)
        {
            // Means of 2400 and 2000 ns give a ratio of 1.2, printed as 2.40 and 2.00 µs.
            double ratio = layer / bare;
            // An unknown allocation count becomes -1, which can't equal the goal of 0 and so reads
            // as MISSED.
            long bytes = Bytes(nameof(PhysicsStepBench.TorvikLayer)) ?? -1;
            Console.WriteLine($"PhysicsStepBench: layer {layer / 1000:F2} µs, bare {bare / 1000:F2} µs, ratio {ratio:F2} × (goal ≤ 1.3: {SimBench.Verdict(ratio <= 1.3)}); " +
                $"{bytes} B a step (goal 0: {SimBench.Verdict(bytes == 0)})");
        }
        if (Mean(nameof(FrameLoopBench.Frame)) is { } frame)
        {
            long bytes = Bytes(nameof(FrameLoopBench.Frame)) ?? -1;
            Console.WriteLine($"FrameLoopBench: {frame / 1000:F2} µs a frame; {bytes} B a frame (goal 0: {SimBench.Verdict(bytes == 0)})");
        }
    }
}
