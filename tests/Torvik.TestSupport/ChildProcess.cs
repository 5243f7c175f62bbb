using System.Diagnostics;
using Xunit;

namespace Torvik.TestSupport;

/// <summary>A program of ours run as a child process under the dotnet host, its output read by the test.</summary>
public static class ChildProcess
{
    /// <summary>Starts <paramref name="dll"/> with its arguments, standard output and error redirected.</summary>
    public static Process Start(string dll, IEnumerable<string> args, string? workingDirectory = null, Action<IDictionary<string, string?>>? environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost.Path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {dll}");
    }

    /// <summary>
    /// The child's first line, or a failure with its exit code and error output if it stopped first.
    /// <paramref name="limit"/> guards against a child that hangs before it reports; it is not a speed check.
    /// </summary>
    public static string ReadReady(Process p, TimeSpan limit)
    {
        Task<string?> ready = p.StandardOutput.ReadLineAsync();
        if (!ready.Wait(limit)) Assert.Fail("the child did not start");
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
}
