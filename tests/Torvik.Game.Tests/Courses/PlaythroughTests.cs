/*
 * Plays one session in a single host that is not restarted between courses, so what one course
 * saves is in place for the next. Each pass expects its course scene to be loaded already, rides
 * to the results menu, checks the outcome and clicks on, which brings up the scene the next pass
 * starts by checking. After the host is disposed, a second preferences store reads the same
 * folder.
 */
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.UI;
using Xunit.Abstractions;

namespace Torvik.Game.Tests.Courses;

/// <summary>
/// A whole game from a fresh install: the autopilot wins courses 1 to 24 in order, moving on with
/// each results screen's next-course button, through the real scene loads and saved progress.
/// </summary>
public class PlaythroughTests
{
    private readonly ITestOutputHelper _out;
    public PlaythroughTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Winning_every_course_in_order_records_them_all_and_pays_32100()
    {
        using var folder = new TempFolder("torvik-play-");
        var dir = folder.Path;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            StartScene = SceneNames.Course(1),
            Setup = w => { w.Services.Set(new AutopilotRequest()); GameSetup.Configure(w); },
        });
        for (int n = 1; n <= SceneNames.CourseCount; n++)
        {
            Assert.Equal(SceneNames.Course(n), host.World.Scenes.activeScene.name);
            host.RunFrames(1);
            var c = host.FindFirst<TorvikController>()!;
            // The limit is 18,000 frames, five minutes at 60 frames a second.
            Assert.True(host.RunUntil(() => c.finalmenu.activeSelf, 300 * 60), $"course {n} did not reach its results");
            Assert.True(c.kazandi, $"course {n} was lost");
            _out.WriteLine($"course {n}: {c.zaman:0.0} s, para {host.Prefs.GetInt(SaveKeys.Money)}");
            var pinned = AutopilotTimes.Playthrough[n];
            // Frame count and time must match exactly, with no tolerance, so a shift of one frame
            // fails here even when the course is won.
            Assert.True(pinned == (host.Frame, c.zaman),
                $"course {n}'s results came up at {AutopilotTimes.Row(host.Frame, c.zaman)}, pinned at {AutopilotTimes.Row(pinned.Frames, pinned.Time)}");
            Assert.Equal(1, host.Prefs.GetInt(SaveKeys.Completed(n)));
            Assert.True(c.next.activeSelf);
            // The last course shows the button as well, but it is not clicked, since no course
            // scene follows.
            if (n == SceneNames.CourseCount) break;
            // The handlers are called directly, without pointer input; the frame after them lets
            // the scene change happen before its name is checked.
            foreach (var click in c.next.GetComponent<Button>()!.onClick) click();
            host.RunFrames(1);
        }
        for (int n = 1; n <= SceneNames.CourseCount; n++) Assert.Equal(1, host.Prefs.GetInt(SceneNames.Course(n)));
        Assert.Equal(32100, host.Prefs.GetInt(SaveKeys.Money));
        host.Dispose();

        // The progress is on disk: a new start reads the same values.
        var again = new Torvik.Platform.Services.PreferencesStore(dir, new Torvik.Platform.Services.Log());
        Assert.Equal(32100, again.GetInt(SaveKeys.Money));
        Assert.Equal(1, again.GetInt("24"));
    }
}
