using System.Runtime.CompilerServices;
using Torvik.Game.Ride;
using Torvik.Platform;

namespace Torvik.Desktop;

/// <summary>
/// The bike's run state, which the game keeps to itself (the program's assembly is "torvik", which the
/// game's internals are not opened to): read here for the headless report only, never written.
/// </summary>
internal static class RunState
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "oyunaktif")]
    private static extern ref bool Active(TorvikController bike);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "kazandi")]
    private static extern ref bool WonField(TorvikController bike);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_started")]
    private static extern ref bool StartedField(Behaviour behaviour);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "DistanceFigure")]
    private static extern int DistanceFigureOf(TorvikController bike);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TimeFigure")]
    private static extern int TimeFigureOf(TorvikController bike);

    /// <summary>The run is in progress (its Start has run and it has not ended).</summary>
    public static bool InProgress(TorvikController bike) => Active(bike);

    /// <summary>The bike's Start has run, which begins the run.</summary>
    public static bool Started(TorvikController bike) => StartedField(bike);

    /// <summary>The run that ended was won.</summary>
    public static bool Won(TorvikController bike) => WonField(bike);

    /// <summary>Whole kilometres shown for the distance counter.</summary>
    public static int DistanceFigure(TorvikController bike) => DistanceFigureOf(bike);

    /// <summary>Whole seconds shown for the run time.</summary>
    public static int TimeFigure(TorvikController bike) => TimeFigureOf(bike);
}
