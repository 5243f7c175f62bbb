using Xunit.Abstractions;

namespace Torvik.Game.Tests.Courses;

/// <summary>
/// Every course can be won: the autopilot wins each one on bike 1 within 300 s of game time, and
/// does it in exactly the frames and time it always has, so a change that was meant to leave the
/// riding alone can show that it did.
/// </summary>
public class AutopilotCourseTests
{
    private readonly ITestOutputHelper _out;
    public AutopilotCourseTests(ITestOutputHelper o) => _out = o;

    // Each course twice, starting at different moments of the moving hazards' cycles: a run
    // reached through the menu starts at whatever game time the session has reached.
    public static IEnumerable<object[]> Courses() =>
        Enumerable.Range(1, 24).SelectMany(n => new[] { new object[] { n.ToString(), 0.0 }, new object[] { n.ToString(), 1.3 } });

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_autopilot_wins_the_course_on_bike_1(string scene, double startTime)
    {
        var run = CourseRun.Start(scene);
        run.Host.World.Time.timeAsDouble = startTime;
        run.Host.World.Time.fixedTimeAsDouble = startTime;
        bool ended = run.RideUntilEnd(300f);
        var c = run.Controller;
        var p = c.transform.position;
        _out.WriteLine($"course {scene} (+{startTime}s): ended={ended} won={c.kazandi} time={c.zaman:0.0}s checkpoints={c.gecilenpointSayisi}/{c.pointSayisi} at ({p.X:0.0},{p.Y:0.0},{p.Z:0.0})");
        Assert.True(ended, $"course {scene} still running after 300 s");
        Assert.True(c.kazandi, $"course {scene} lost after {c.zaman:0.0} s with {c.gecilenpointSayisi}/{c.pointSayisi} checkpoints at ({p.X:0.0},{p.Y:0.0},{p.Z:0.0})");
        var pinned = AutopilotTimes.Alone[(scene, startTime)];
        Assert.True(pinned == (run.Host.Frame, c.zaman),
            $"course {scene} (+{startTime}s) took {AutopilotTimes.Row(run.Host.Frame, c.zaman)}, pinned at {AutopilotTimes.Row(pinned.Frames, pinned.Time)}");
    }
}
