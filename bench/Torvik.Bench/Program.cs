using BenchmarkDotNet.Running;

namespace Torvik.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "draw" is a window benchmark with its own measured loop (BenchmarkDotNet does not fit a window).
        if (args.Length > 0 && args[0] == "draw") { Environment.ExitCode = DrawBench.Run(args[1..]); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
