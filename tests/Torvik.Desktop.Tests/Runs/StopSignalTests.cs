using System.Diagnostics;
using System.Text.Json;
using Torvik.Desktop.Runs;
using Torvik.Desktop.Tests.Window;

namespace Torvik.Desktop.Tests.Runs;

/// <summary>
/// Ctrl+C, SIGTERM or SIGHUP in the middle of a recorded run stop it cleanly: the recording is
/// written (whole, every frame run, readable), the run's line is printed, and the exit code is 128
/// and the signal's number. The child says when its recording has begun; the signal follows that.
/// </summary>
public class StopSignalTests
{
    /// <summary>
    /// Ten hours of game time: far more than the child runs before its signal comes, and short enough
    /// (under a minute headless) that a child left behind by a test host that died does not run on for long.
    /// </summary>
    private const int LongRun = 10 * 60 * 60 * 60;

    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public void AHeadlessRecordingIsWrittenWhenTheRunIsStopped(string signal, int number)
    {
        string file = Path.Combine(TorvikProcess.TempFolder(), "run.tvr");
        var (rc, stdout, _) = StopWhileRecording(["--headless", "--scene", "1", "--frames", LongRun.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", file, "--data-dir", TorvikProcess.TempFolder()], signal);

        Assert.Equal(128 + number, rc);
        using var json = JsonDocument.Parse(stdout.Trim());
        int frames = json.RootElement.GetProperty("frames").GetInt32();
        Assert.True(frames < LongRun, "the run was not stopped");
        var data = RecordingFile.Read(file, out string problem);
        Assert.True(data != null, problem);
        Assert.Equal("1", data.SceneName);
        Assert.Equal(frames, data.FrameCount);
    }

    [WindowFact]
    public void TheWindowsRecordingIsWrittenWhenTheGameIsStopped()
    {
        string file = Path.Combine(TorvikProcess.TempFolder(), "run.tvr");
        var (rc, _, stderr) = StopWhileRecording(["--scene", "1", "--record", file, "--windowed", "--data-dir", TorvikProcess.TempFolder()], "TERM");

        Assert.True(rc == 128 + 15, $"exit code {rc}: {stderr}");
        var data = RecordingFile.Read(file, out string problem);
        Assert.True(data != null, problem);
        Assert.Equal("1", data.SceneName);
    }

    /// <summary>Starts torvik, waits for the line that says its recording has begun, sends the signal, and waits for the end.</summary>
    private static (int rc, string stdout, string stderr) StopWhileRecording(string[] args, string signal)
    {
        var limit = TimeSpan.FromSeconds(120); // a guard against a child that hangs, not a speed check
        using var p = ChildProcess.Start(Path.Combine(AppContext.BaseDirectory, "torvik.dll"), args, AppContext.BaseDirectory);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var said = new List<string>();
        while (true)
        {
            var line = p.StandardError.ReadLineAsync();
            if (!line.Wait(limit)) { p.Kill(); Assert.Fail("the recording never began"); }
            if (line.Result is null) Assert.Fail($"torvik ended before its recording began: {string.Join('\n', said)}");
            said.Add(line.Result);
            if (line.Result.Contains("recording course 1 to ", StringComparison.Ordinal)) break;
        }
        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!)
            kill.WaitForExit();
        var rest = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill();
            Assert.Fail($"torvik did not stop on SIG{signal}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, string.Join('\n', said) + "\n" + rest.Result);
    }
}
