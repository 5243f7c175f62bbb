using System.Runtime.CompilerServices;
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
            "playability" => PlayabilityBench.Run,
            _ => null,
        };
        if (run != null) Environment.ExitCode = run(args[1..]);
        else RunBenchmarks(args);
    }

    // Apart, so the modes (the bare window above all) start without loading BenchmarkDotNet.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
