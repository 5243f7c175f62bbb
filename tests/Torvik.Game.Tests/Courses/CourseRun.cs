using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;

namespace Torvik.Game.Tests.Courses;

/// <summary>Rides one course with the autopilot in a headless host and reports how it went.</summary>
internal sealed class CourseRun
{
    public required HeadlessHost Host { get; init; }
    public TorvikController Controller => Host.FindFirst<TorvikController>()!;

    public static CourseRun Start(string scene, string? dataDir = null, int bike = 1, int tilt = 0, bool drawn = true)
    {
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dataDir,
            StartScene = scene,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, bike);
                w.Prefs.SetInt(SaveKeys.Tilt, tilt);
                w.Services.Set(new AutopilotRequest());
                GameSetup.Configure(w);
                w.drawn = drawn;
            },
        });
        return new CourseRun { Host = host };
    }

    /// <summary>Runs until the run has ended (won or lost) or the time is up; true when it ended.</summary>
    public bool RideUntilEnd(float maxSeconds)
    {
        if (Host.Frame == 0) Host.RunFrames(1);
        return
        Host.RunUntil(() => !Controller.oyunaktif, (int)(maxSeconds * 60));
    }
}
