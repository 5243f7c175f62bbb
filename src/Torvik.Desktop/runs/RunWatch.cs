using Torvik.Game.Ride;
using Torvik.Platform;

namespace Torvik.Desktop.Runs;

/// <summary>
/// Follows the first run of a world's first scene with a bike, for a headless run's report,
/// through the run state its bike publishes.
/// </summary>
internal sealed class RunWatch
{
    private readonly GameWorld _world;
    private RunState? _run;

    /// <summary>Make it once the first scene is loaded; later loads are looked at until a bike turns up.</summary>
    public RunWatch(GameWorld world)
    {
        _world = world;
        Look();
        world.Scenes.SceneLoaded += _ =>
        {
            if (_run == null) Look();
        };
    }

    private void Look() => _run = _world.FindFirst<TorvikController>()?.run;

    /// <summary>The run; null while no scene with a bike has loaded.</summary>
    public RunState? run => _run;

    /// <summary>The run has started and is over: crashed, failed or through its last checkpoint.</summary>
    public bool Ended => _run is { Ended: true };

    /// <summary>"running", "won" or "lost", as the report says it.</summary>
    public string Outcome => (_run?.Outcome ?? RunOutcome.Running).ToString().ToLowerInvariant();

    /// <summary>The results step has run (or the run's scene is gone).</summary>
    public bool ResultsShown => _run is { ResultsShown: true };
}
