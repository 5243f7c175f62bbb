/*
 * Runs the launcher inside the test process and judges it by its exit code, the single JSON line
 * on stdout and the messages on stderr. Run captures both outputs and Lines splits them. Replays
 * are tested in two ways: a ride is recorded and played back, and its report must match the first
 * one character for character, or Recording builds a small file directly, which can then be
 * damaged or given unusual frame times.
 */
using System.Text.Json;
using Torvik.Game.Records;

namespace Torvik.Desktop.Tests.Runs;

/// <summary>Headless course runs: the autopilot's ride, the report of a course run, --record and --replay.</summary>
public class HeadlessRideTests
{
    /// <summary>
    /// The autopilot may win, lose or run out of time; the test accepts any of these and checks
    /// that the report is consistent.
    /// </summary>
    private static readonly string[] Outcomes = { "won", "lost", "running" };

    [Fact]
    public void TheAutopilotRidesACourseAndReportsTheRun()
    {
        var (rc, stdout, stderr) = Run("--headless", "--scene", "1", "--autopilot", "--data-dir", TorvikProcess.TempFolder());
        Assert.True(rc == 0, stderr);
        // Assert.Single returns the line it finds, so any extra output on stdout fails the test
        // before parsing.
        using var json = JsonDocument.Parse(Assert.Single(Lines(stdout)));
        var r = json.RootElement;
        Assert.Equal("1", r.GetProperty("scene").GetString());
        Assert.Contains(r.GetProperty("outcome").GetString(), Outcomes);
        Assert.True(r.GetProperty("frames").GetInt32() > 0);
        // The upper bound is 300 s plus slightly more than one frame of 1/60 s (0.0167 s).
        Assert.InRange(r.GetProperty("gameTime").GetDouble(), 0.01, 300.02);
        Assert.True(r.GetProperty("distance").GetInt32() >= 0);
        Assert.True(r.GetProperty("time").GetInt32() >= 0);
        Assert.True(r.GetProperty("para").GetInt32() >= 0);
        // A finished run is reported once its results have come up, not at the time limit.
        if (r.GetProperty("outcome").GetString() != "running") Assert.True(r.GetProperty("gameTime").GetDouble() < 299);
        // Course 1 has two checkpoints: a won run's splits are two rising times, the last its finish.
        var splits = r.GetProperty("splits").EnumerateArray().Select(e => e.GetDecimal()).ToList();
        if (r.GetProperty("outcome").GetString() == "won")
        {
            Assert.Equal(2, splits.Count);
            Assert.True(splits[0] > 0 && splits[0] < splits[1]);
            // The cast drops the fraction: a last split of 61.87 must be reported as a time of 61.
            Assert.Equal(r.GetProperty("time").GetInt32(), (int)splits[1]);
            // Rounding must change nothing, so splits carry at most two decimals; reading them as
            // decimal keeps this comparison exact.
            Assert.Equal(splits[1], Math.Round(splits[1], 2));
        }
    }

    [Fact]
    public void TheHumanRiderWinsCourse1AndItsRecordingReplaysTheSameWay()
    {
        var file = Path.Combine(TorvikProcess.TempFolder(), "run.tvr");
        var (rc, stdout, stderr) = Run("--headless", "--scene", "1", "--rider", "human", "--seed", "7", "--record", file);
        Assert.True(rc == 0, stderr);
        var line = Assert.Single(Lines(stdout));
        using (var json = JsonDocument.Parse(line)) Assert.Equal("won", json.RootElement.GetProperty("outcome").GetString());

        var (rc2, replayed, stderr2) = Run("--headless", "--replay", file);
        Assert.True(rc2 == 0, stderr2);
        // Comparing the whole line means that a difference in frames, time, distance or splits
        // fails the replay.
        Assert.Equal(line, Assert.Single(Lines(replayed)));
        // A replay that plays to its end must not print the message expected from the shortened
        // one below.
        Assert.DoesNotContain("stands at", stderr2);

        // Cut short, it says where the bike stands, as the window's replay viewer does on a pause.
        var (rc3, _, stderr3) = Run("--headless", "--replay", file, "--frames", "200");
        Assert.True(rc3 == 0, stderr3);
        Assert.Matches(@"the replay stands at frame 200 of \d+: the bike at \(-?[\d.E-]+, -?[\d.E-]+, -?[\d.E-]+\)\.", stderr3);
    }

    [Fact]
    public void ACourseRunForAFewFramesIsReportedAsRunning()
    {
        var (rc, stdout, stderr) = Run("--headless", "--scene", "1", "--frames", "30", "--data-dir", TorvikProcess.TempFolder());
        Assert.True(rc == 0, stderr);
        // 30 frames of 1/60 s make 0.5 s. Comparing the full text also fixes the order of the
        // properties and the form of the numbers, which programs reading the line may depend on.
        Assert.Equal("{\"scene\":\"1\",\"frames\":30,\"gameTime\":0.5,\"outcome\":\"running\",\"distance\":0,\"time\":0,\"para\":0,\"splits\":[]}", Assert.Single(Lines(stdout)));
    }

    /// <summary>
    /// The first case rides with no limit given; the second stops after 8 s at most, so a recording
    /// cut off by the limit is covered as well.
    /// </summary>
    [Theory]
    [InlineData("1", null)]
    [InlineData("3", "8")]
    public void AReplayOfARecordedRunEndsTheSameWay(string scene, string? maxSeconds)
    {
        var file = Path.Combine(TorvikProcess.TempFolder(), "run.tvr");
        var args = new List<string> { "--headless", "--scene", scene, "--autopilot", "--record", file, "--data-dir", TorvikProcess.TempFolder() };
        if (maxSeconds != null) args.AddRange(new[] { "--max-seconds", maxSeconds });
        var (rc, recorded, stderr) = Run(args.ToArray());
        Assert.True(rc == 0, stderr);

        ReplayData data;
        // Reads the file with the recording's own API, so the scene, time mode and frame count are
        // checked apart from the launcher's replay. The stream is closed before the launcher opens
        // the file.
        using (var stream = File.OpenRead(file)) data = ReplayData.Read(stream);
        Assert.Equal(scene, data.SceneName);
        Assert.Equal(FrameTimeMode.Fixed, data.FrameTimeMode);
        using (var json = JsonDocument.Parse(Assert.Single(Lines(recorded))))
            Assert.Equal(json.RootElement.GetProperty("frames").GetInt32(), data.FrameCount);

        // The replay gets a new data folder, so it cannot lean on anything the recorded run saved.
        var (rc2, replayed, stderr2) = Run("--headless", "--replay", file, "--data-dir", TorvikProcess.TempFolder());
        Assert.True(rc2 == 0, stderr2);
        Assert.Equal(Assert.Single(Lines(recorded)), Assert.Single(Lines(replayed)));
    }

    [Theory]
    [InlineData("garbage", "not a Torvik replay")]
    [InlineData("cut", "claims 3 frames but holds only 2")]
    [InlineData("trailing", "after the recording's last frame")]
    [InlineData("unknown scene", "which this game does not have")]
    [InlineData("missing", "does not exist")]
    public void AMalformedReplayIsRefused(string kind, string problem)
    {
        var file = Path.Combine(TorvikProcess.TempFolder(), "bad.tvr");
        byte[] good = Recording("1", 3);
        // Each kind damages a valid three-frame recording in one way. Dropping the last 5 bytes
        // leaves the third frame incomplete, hence "claims 3 frames but holds only 2"; one added
        // byte is already too much. "missing" falls to the last arm, and null means no file is
        // written.
        byte[]? bytes = kind switch
        {
            "garbage" => "not a recording"u8.ToArray(),
            "cut" => good[..^5],
            "trailing" => [.. good, 0],
            "unknown scene" => Recording("Nowhere", 3),
            _ => null,
        };
        if (bytes != null) File.WriteAllBytes(file, bytes);

        var (rc, stdout, stderr) = Run("--headless", "--replay", file);
        Assert.Equal(1, rc);
        // A refused replay prints no report, so a script reading stdout never takes it for a
        // result.
        Assert.Equal("", stdout);
        Assert.Contains("torvik: " + file + ": ", stderr);
        Assert.Contains(problem, stderr);
    }

    [Fact]
    public void AReplayRunsItsRecordedFrameTimes()
    {
        var file = Path.Combine(TorvikProcess.TempFolder(), "short.tvr");
        File.WriteAllBytes(file, Recording("1", 12, deltaTime: 0.05f));
        var (rc, stdout, stderr) = Run("--headless", "--replay", file);
        Assert.True(rc == 0, stderr);
        using var json = JsonDocument.Parse(Assert.Single(Lines(stdout)));
        Assert.Equal(12, json.RootElement.GetProperty("frames").GetInt32());
        // 12 frames of 0.05 s make 0.6 s; at the usual 1/60 s they would make only 0.2 s, so this
        // shows that the recorded times are used.
        Assert.Equal(0.6, json.RootElement.GetProperty("gameTime").GetDouble(), 5);
        Assert.Equal("running", json.RootElement.GetProperty("outcome").GetString());
    }

    /// <summary>A time limit of any size gives the frames asked for; one past what a frame count can hold does not wrap to none.</summary>
    [Theory]
    [InlineData("2e17")]
    [InlineData("1e300")]
    public void AHugeTimeLimitStillRunsTheFrames(string maxSeconds)
    {
        // At 60 frames a second, 2e17 s is 1.2e19 frames, more than a 64-bit signed integer holds
        // (about 9.2e18), and 1e300 s is far beyond that. The frame limit of 30 must still decide.
        var (rc, stdout, stderr) = Run("--headless", "--scene", "1", "--autopilot", "--max-seconds", maxSeconds, "--frames", "30");
        Assert.True(rc == 0, stderr);
        using var json = JsonDocument.Parse(Assert.Single(Lines(stdout)));
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void RecordingIntoAMissingFolderIsRefusedBeforeTheRun()
    {
        // The folder in the path is never created, so the recording has nowhere to go.
        var file = Path.Combine(TorvikProcess.TempFolder(), "no-such-folder", "run.tvr");
        var (rc, stdout, stderr) = Run("--headless", "--scene", "1", "--frames", "5", "--record", file);
        Assert.Equal(1, rc);
        Assert.Equal("", stdout);
        Assert.Contains("does not exist", stderr);
    }

    /// <summary>A recording of standing still, made with the recording's own API.</summary>
    private static byte[] Recording(string scene, int frames, float deltaTime = 1f / 60f)
    {
        var data = new ReplayData(scene, UInt128.One, FrameTimeMode.Fixed);
        // Every frame has zero input and no keys held; only the frame time varies between callers.
        for (int i = 0; i < frames; i++) data.Add(new ReplayFrame(deltaTime, 0f, 0f, 0f, ReplayKeys.None));
        return data.ToArray();
    }

    /// <summary>
    /// Trimming removes a carriage return left by Windows line ends, and the empty piece after the
    /// final newline is dropped, so Assert.Single counts real lines only.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (int rc, string stdout, string stderr) Run(params string[] args)
    {
        // The launcher writes to these writers instead of the console, so each run's output stays
        // separate and no process has to be started.
        var o = new StringWriter();
        var e = new StringWriter();
        int rc = Launcher.Run(args, o, e);
        return (rc, o.ToString(), e.ToString());
    }
}
