namespace Torvik.Desktop.Tests;

/// <summary>Runs the built torvik program (copied beside the tests) as a child process.</summary>
internal static class TorvikProcess
{
    /// <summary>A guard against a hung child, not a speed check.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static (int exitCode, string stdout, string stderr) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "torvik.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing");
        using var p = ChildProcess.Start(dll, args, AppContext.BaseDirectory, environment);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"torvik {string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempFolder() => Torvik.TestSupport.TempFolder.Kept("torvik-desktop-tests");
}
