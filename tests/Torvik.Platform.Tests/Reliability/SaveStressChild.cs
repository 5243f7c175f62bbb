using System.Diagnostics;

namespace Torvik.Platform.Tests.Reliability;

/// <summary>Starts the Torvik.SaveStress child (built beside this project) and reads its "ready" line.</summary>
internal static class SaveStressChild
{
    /// <summary>A guard against a child that hangs before it reports, not a speed check.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static Process Start(params string[] args) => ChildProcess.Start(Dll(), args);

    /// <summary>The child's first line, or a failure with its exit code and error output if it stopped first.</summary>
    public static string ReadReady(Process p) => ChildProcess.ReadReady(p, StartLimit);

    /// <summary>SIGKILL on Unix: no cleanup runs in the child.</summary>
    public static void Kill(Process p) => ChildProcess.Kill(p);

    /// <summary>tests/Torvik.SaveStress/bin/CONFIG/TFM/Torvik.SaveStress.dll, found upwards from this test's output folder.</summary>
    internal static string Dll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        string tfm = output.Name;
        string configuration = output.Parent?.Name ?? "Debug";
        for (DirectoryInfo? d = output; d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "Torvik.SaveStress", "bin", configuration, tfm, "Torvik.SaveStress.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"Torvik.SaveStress.dll not found above {output.FullName}; build the solution first.");
    }
}
