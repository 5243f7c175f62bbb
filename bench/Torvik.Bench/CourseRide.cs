using Torvik.Desktop.Runs;
using Torvik.Game;
using Torvik.Game.Pilots;
using Torvik.Platform;
using Torvik.Platform.Hosting;

namespace Torvik.Bench;

/// <summary>
/// A course ridden by the autopilot in a headless host, as `torvik --headless --autopilot` rides
/// it (the same log settings too): frames of 1/60 s until the run's results have come up (or the
/// time the results take has passed since the run ended).
/// </summary>
internal sealed class CourseRide : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Game time after the end of a run within which its results come up.</summary>
    private const double ResultsWait = 5;

    private double _endedAt = double.NaN;

    /// <param name="scene">The course.</param>
    /// <param name="extraSetup">Runs after the game's own set-up, before the scene is built.</param>
    /// <param name="autopilot">False leaves the riding to whatever feeds the input (a replay).</param>
    /// <param name="drawn">False: nobody draws the frames, as in `torvik --headless` (see <see cref="GameWorld.drawn"/>).</param>
    /// <param name="dataDir">Where the saves go, as a player's data folder; null keeps them in memory.</param>
    /// <param name="saveInBackground">Saves written as the game's window writes them (<see cref="HostOptions.SaveInBackground"/>).</param>
    public CourseRide(string scene, Action<GameWorld>? extraSetup = null, bool autopilot = true, bool drawn = true, string? dataDir = null, bool saveInBackground = false)
    {
        Host = new HeadlessHost(new HostOptions
        {
            DataDir = dataDir,
            SaveInBackground = saveInBackground,
            StartScene = scene,
            Setup = w =>
            {
                if (autopilot) w.Services.Set(new AutopilotRequest());
                GameSetup.Configure(w);
                w.drawn = drawn;
                extraSetup?.Invoke(w);
            },
        }, FrameTime);
        Watch = new RunWatch(Host.World);
    }

    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public RunWatch Watch { get; }

    /// <summary>True once the results are up, or the run ended long enough ago.</summary>
    public bool Finished { get; private set; }

    /// <summary>The run is under way: started and not yet ended.</summary>
    public bool Riding => Watch.run is { Started: true, Ended: false };

    /// <summary>One frame; keeps track of whether the ride is over.</summary>
    public void Step()
    {
        Host.Step();
        if (Finished || !Watch.Ended) return;
        double now = World.Time.timeAsDouble;
        if (double.IsNaN(_endedAt)) _endedAt = now;
        if (Watch.ResultsShown || now - _endedAt >= ResultsWait) Finished = true;
    }

    /// <summary>Rides to the results, giving up after <paramref name="maxSeconds"/> of game time.</summary>
    public void RideToEnd(double maxSeconds = 300)
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        while (!Finished && Host.Frame < limit) Step();
    }

    public void Dispose() => Host.Dispose();
}
