using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Records;

/// <summary>
/// A recorded run played again in a world of its own, with no window: the same course built the
/// same way, the recorded bike and steering mode, the random source put back, and each recorded
/// frame run with its own frame time. Played in step with the live run's game time, it rides
/// exactly as the best run did.
/// </summary>
public sealed class GhostRun
{
    private readonly InputPlayer _player;

    /// <summary>Builds the world and loads the recorded course; throws <see cref="InvalidOperationException"/> when it has no such scene.</summary>
    public GhostRun(ReplayData data, Action<GameWorld>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var log = new Log(256) { KeepDebug = false };
        World = new GameWorld(log, new PreferencesStore(null, log));
        World.Services.Set(new ReplayWorldMark());
        (configure ?? GameSetup.Configure)(World);
        if (World.Scenes.IndexOf(data.SceneName) < 0)
            throw new InvalidOperationException($"The ghost's course '{data.SceneName}' is not in the build list.");
        World.Prefs.SetInt(SaveKeys.Selected, data.BikeNumber);
        World.Prefs.SetInt(SaveKeys.Tilt, data.Tilt);
        World.Prefs.SetInt(SaveKeys.FreeRide, 0);
        _player = new InputPlayer(data);
        _player.Begin(World);
        World.Scenes.LoadNow(data.SceneName);
        bike = (World.Scenes.activeScene.name == data.SceneName ? World.FindFirst<TorvikController>() : null)
            ?? throw new InvalidOperationException($"The ghost's course '{data.SceneName}' did not build a bike.");
        Data = data;
    }

    public ReplayData Data { get; }

    /// <summary>The ghost's own world.</summary>
    public GameWorld World { get; }

    /// <summary>Game seconds played so far.</summary>
    public double time { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool finished => _player.Finished;

    /// <summary>The ghost's bike in its world.</summary>
    public TorvikController bike { get; }

    /// <summary>Plays recorded frames until the next one would pass <paramref name="until"/> seconds of game time.</summary>
    public void AdvanceTo(double until)
    {
        while (!_player.Finished)
        {
            float dt = Data.Frames[_player.Position].DeltaTime;
            if (time + dt > until + 1e-6) break;
            World.RunFrame(_player.Next(World));
            time += dt;
        }
    }

    /// <summary>Plays every recorded frame.</summary>
    public void PlayToEnd() => AdvanceTo(double.PositiveInfinity);
}
