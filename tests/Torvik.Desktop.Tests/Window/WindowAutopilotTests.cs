using System.Text.Json;

namespace Torvik.Desktop.Tests.Window;

/// <summary>
/// The autopilot rides in the window as it does headless, in both steering modes: a short course
/// with one bend is ridden in the window with its input recorded, and the recording, played again
/// headless, wins.
/// </summary>
public class WindowAutopilotTests
{
    private const string Bend = """
        {
          "title": "Bend", "theme": "meadow", "pointSayisi": 1, "width": 6, "elevation": 3, "floor": "water",
          "medals": { "gold": 10, "silver": 15, "bronze": 20 },
          "track": [
            { "type": "straight", "length": 12 },
            { "type": "turn", "angle": 90, "radius": 10 },
            { "type": "straight", "length": 8 },
            { "type": "checkpoint" }
          ]
        }
        """;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_window_autopilot_wins_a_course_with_a_bend_in_either_steering_mode(int tilt)
    {
        var dir = TorvikProcess.TempFolder();
        var course = Path.Combine(dir, "bend.json");
        var recording = Path.Combine(dir, "run.tvr");
        File.WriteAllText(course, Bend);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{"ilkgiris": 1, "secilen": 1, "tilt": {{tilt}}}""");

        // The autopilot wins this course in about 8.5 s of game time.
        var (rc, _, stderr) = TorvikProcess.Run(new[] { "--course-file", course, "--autopilot", "--frames", "580", "--record", recording, "--data-dir", dir, "--windowed" });
        Assert.True(rc == 0, $"torvik exited with {rc}: {stderr}");

        var (replayed, stdout, replayErr) = TorvikProcess.Run(new[] { "--headless", "--replay", recording, "--course-file", course });
        Assert.True(replayed == 0, $"the replay exited with {replayed}: {replayErr}");
        using var json = JsonDocument.Parse(stdout.Trim());
        Assert.Equal("won", json.RootElement.GetProperty("outcome").GetString());
    }
}
