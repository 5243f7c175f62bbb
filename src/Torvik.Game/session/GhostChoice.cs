using Torvik.Game.Languages;
using Torvik.Game.Options;
using Torvik.Game.Records;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Session;

/// <summary>
/// Which ghost rides beside the player: none, the player's best run, the gold pace or the
/// autopilot (the pause screen steps through them; the choice is kept in the settings), and
/// putting that ghost on the course, in step with the run however far it has gone.
/// </summary>
public static class GhostChoice
{
    /// <summary>Name of the object that carries the ghost.</summary>
    public const string GhostName = "Ghost";

    /// <summary>The choices in the order they are stepped through.</summary>
    public static readonly (bool On, GhostPace Pace)[] Order =
        [(false, GhostPace.Best), (true, GhostPace.Best), (true, GhostPace.Gold), (true, GhostPace.Autopilot)];

    /// <summary>What the choice is called on screen and above the ghost's head.</summary>
    public static string NameOf(GameWorld world, GameSettings s) => !s.Ghosts ? Lang.Of(world)[Tx.Ghost.None] : NameOf(world, s.GhostPace);

    public static string NameOf(GameWorld world, GhostPace pace) => Lang.Of(world)[pace switch
    {
        GhostPace.Gold => Tx.Ghost.Gold,
        GhostPace.Autopilot => Tx.Ghost.Autopilot,
        _ => Tx.Ghost.Best,
    }];

    /// <summary>The next choice after the settings' one.</summary>
    public static void Next(GameSettings s)
    {
        int at = 0;
        for (int i = 0; i < Order.Length; i++)
            if (Order[i].On == s.Ghosts && (!s.Ghosts || Order[i].Pace == s.GhostPace)) at = i;
        var (on, pace) = Order[(at + 1) % Order.Length];
        s.Ghosts = on;
        if (on) s.GhostPace = pace;
    }

    /// <summary>The pace ghost the settings ask for, or null for none or the best run.</summary>
    public static PaceKind? PaceOf(GameSettings s) => !s.Ghosts ? null : s.GhostPace switch
    {
        GhostPace.Gold => PaceKind.Gold,
        GhostPace.Autopilot => PaceKind.Autopilot,
        _ => null,
    };

    /// <summary>
    /// Puts a recorded ride on the course as the ghost, at <paramref name="at"/> seconds into its
    /// run, named <paramref name="name"/> over its head; null (logged) when it cannot be played.
    /// </summary>
    public static GhostRider? Put(GameWorld world, ReplayData data, string name, Transform player, double at)
    {
        GhostRun run;
        try
        {
            run = new GhostRun(data, world.Services.Get<GhostSetup>()?.Configure);
        }
        catch (Exception e)
        {
            world.Log.Warn($"Course {data.SceneName} has a ghost ({name}) that cannot be played: {e.GetType().Name}: {e.Message}");
            return null;
        }
        var rider = new GameObject(world, GhostName) { layer = Layers.Ghost }.AddComponent<GhostRider>();
        rider.player = player;
        rider.Attach(run);
        rider.Label(name);
        if (at > 0) rider.StartAt(at);
        world.Log.Info($"Course {data.SceneName}: the ghost ({name}) rides along ({data.FrameCount} frames).");
        return rider;
    }

    /// <summary>The settings the choice lives in.</summary>
    public static GameSettings Settings(GameWorld world) => PlayerOptions.Of(world).Current;
}
