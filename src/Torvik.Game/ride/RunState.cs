using Torvik.Platform;

namespace Torvik.Game.Ride;

/// <summary>
/// A course run as its bike publishes it to whoever watches from outside the game (the headless
/// report, tools): how it stands, its two figures, and whether its results step has run. Read-only,
/// and still readable once the run's scene has gone, holding how the run ended. Further figures of
/// a run (split times) belong here too.
/// </summary>
public sealed class RunState
{
    private readonly TorvikController _bike;

    internal RunState(TorvikController bike) => _bike = bike;

    /// <summary>The run has begun: its bike's start-up has run.</summary>
    public bool Started => _bike.hasStarted;

    /// <summary>The run has started and is over: crashed, failed or through its last checkpoint.</summary>
    public bool Ended => Started && !_bike.oyunaktif;

    public RunOutcome Outcome => !Ended ? RunOutcome.Running : _bike.kazandi ? RunOutcome.Won : RunOutcome.Lost;

    /// <summary>The distance figure: whole kilometres.</summary>
    public int Distance => _bike.DistanceFigure();

    /// <summary>The time figure: whole seconds.</summary>
    public int Time => _bike.TimeFigure();

    /// <summary>The run's time at each checkpoint it counted (NaN for those before a practice run's start); empty without split times.</summary>
    public IReadOnlyList<float> Splits => EngineObject.IsAlive(_bike) && _bike.GetComponent<SplitTimes>() is { } s ? s.times : [];

    /// <summary>Game seconds from the end of the run to its results step: the bike's wait after a win, or after a loss.</summary>
    public float ResultsDelay => _bike.kazandi ? TorvikController.ResultsDelayWon : TorvikController.ResultsDelayLost;

    /// <summary>
    /// The results step has run: the results panel is up, or the run's scene is gone (a lost free
    /// ride loads its course again instead of showing results).
    /// </summary>
    public bool ResultsShown => Ended && (!EngineObject.IsAlive(_bike) || _bike.finalmenu.activeSelf);
}
