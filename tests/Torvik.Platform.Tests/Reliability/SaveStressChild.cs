using System.Diagnostics;

namespace Torvik.Platform.Tests.Reliability;

/// <summary>Starts the Torvik.SaveStress child (built beside this project) and reads its "ready" line.</summary>
internal static class SaveStressChild
{
    /// <summary>A guard against a child that hangs before it reports, not a speed check.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Dll());
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the child");
    }

    /// <summary>The child's first line, or a failure with its exit code and error output if it stopped first.</summary>
    public static string ReadReady(Process p)
    {
        Task<string?> ready = p.StandardOutput.ReadLineAsync();
        if (!ready.Wait(StartLimit)) Assert.Fail("the child did not start");
        if (ready.Result is null)
        {
            p.WaitForExit();
            Assert.Fail($"the child exited with {p.ExitCode} before saving: {p.StandardError.ReadToEnd()}");
        }
        return ready.Result;
    }

    /// <summary>SIGKILL on Unix: no cleanup runs in the child.</summary>
    public static void Kill(Process p)
    {
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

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
