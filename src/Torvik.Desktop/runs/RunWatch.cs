using Torvik.Game.Ride;
using Torvik.Platform;

namespace Torvik.Desktop.Runs;

/// <summary>
/// Follows the first run of a world's first scene with a bike, for a headless run's report: still
/// going, won or lost, its distance and time figures, and whether its results step has run.
/// </summary>
internal sealed class RunWatch
{
    private readonly GameWorld _world;
    private TorvikController? _bike;
    private int _loadCount;

    /// <summary>Make it once the first scene is loaded; later loads are looked at until a bike turns up.</summary>
    public RunWatch(GameWorld world)
    {
        _world = world;
        Look();
        world.Scenes.SceneLoaded += _ =>
        {
            if (_bike == null) Look();
        };
    }

    private void Look()
    {
        _bike = _world.FindFirst<TorvikController>();
        _loadCount = _world.Scenes.loadCount;
    }

    /// <summary>The run's bike; null while no scene with a bike has loaded.</summary>
    public TorvikController? bike => _bike;

    /// <summary>The run has started and is over: crashed, failed or through its last checkpoint.</summary>
    public bool Ended => _bike != null && _bike._started && !_bike.oyunaktif;

    public string Outcome => !Ended ? "running" : _bike!.kazandi ? "won" : "lost";

    /// <summary>
    /// The results step has run: the results panel is up, or the run's scene is gone (a lost free
    /// ride loads its course again instead of showing results).
    /// </summary>
    public bool ResultsShown =>
        Ended && (!EngineObject.IsAlive(_bike) || _world.Scenes.loadCount != _loadCount || _bike!.finalmenu.activeSelf);
}
