using Torvik.Game;
using Torvik.Platform.Hosting;

namespace Torvik.Desktop.Window;

/// <summary>
/// The first course a process builds costs several times what later ones do: its code is compiled
/// as it first runs. While the menu is up, a course is built once on another thread, in a headless
/// world of its own with its saves in memory (worlds share nothing but caches that are safe to
/// share), ridden by the autopilot for a few seconds, then lost by a fall and on to its results:
/// the course the player then picks is built with warm code behind the loading panel, and its
/// first seconds do not stall where something happens for the first time (a hazard's first swing
/// near the track, the wheels' first contacts, a checkpoint), nor do its crash and its results.
/// A small course is then won the same way, so the finish and a won run's results (records,
/// medal, splits) run warm too.
/// </summary>
internal static class CourseWarmup
{
    private const string Empty = "warm-up-empty";

    /// <summary>The course built: the largest, so the most of the building code runs.</summary>
    public const string Course = "24";

    /// <summary>Frames the warm-up rides (about 1 ms each once the course is built).</summary>
    public const int Frames = 240;

    /// <summary>Frames after the fall: the crash, then the lost run's results (4 s after it) and a second more.</summary>
    public const int FallFrames = 300;

    /// <summary>The course won after the fall: a small one, quick to build.</summary>
    public const string WonCourse = "1";

    /// <summary>Most frames ridden on the won course before the win (its first checkpoint comes at about 13 s).</summary>
    public const int WonRideFrames = 1200;

    /// <summary>Frames after the win: its results (2 s after it) and a second more.</summary>
    public const int WonFrames = 180;

    /// <summary>Builds <paramref name="scene"/> in a world of its own on another thread; the task ends with the warm-up.</summary>
    public static Task Start(string scene) => Task.Run(() =>
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = Empty,
            // Its saves stay in memory, but go the way the window's do (the disk's lane), so that code runs warm too.
            SaveInBackground = true,
            Setup = w =>
            {
                w.Services.Set(new Torvik.Game.Pilots.AutopilotRequest());
                GameSetup.Configure(w);
                w.Scenes.Add(Empty, _ => { });
            },
        }, 1f / 60f);
        host.World.Scenes.LoadNow(scene);
        for (int i = 0; i < Frames; i++) host.Step();
        // The run is then lost by a fall where it stands and ridden on to its results: the rider
        // and the wreck thrown down, the crash camera and the results panel then run warm in the
        // player's ride instead of stalling its frames.
        if (host.World.FindFirst<Torvik.Game.Ride.TorvikController>() is { oyunaktif: true } bike)
        {
            bike.kazandi = false;
            bike.oyunaktif = false;
            for (int i = 0; i < FallFrames; i++) host.Step();
        }
        // The crash's pieces thrown fast run the physics' sweeps for fast bodies (the fall above is too slow for them).
        Torvik.Platform.Physics.FastBodyWarmUp.Run();
        // Won once past its first checkpoint, so the results show a split beside the best's.
        host.World.Scenes.LoadNow(WonCourse);
        var session = Torvik.Game.Session.RunSession.Of(host.World);
        for (int i = 0; i < WonRideFrames && session.splits.Count == 0; i++) host.Step();
        if (host.World.FindFirst<Torvik.Game.Ride.TorvikController>() is { oyunaktif: true } winner)
        {
            winner.Won();
            for (int i = 0; i < WonFrames; i++) host.Step();
        }
    });
}
