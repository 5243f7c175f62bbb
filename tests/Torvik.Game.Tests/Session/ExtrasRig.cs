using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Courses;
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Session;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Session;

/// <summary>
/// A headless game with short test courses that carry the course extras: "dash" (one gate 14 m
/// ahead on flat ground, gold under 4 s, silver under 6, bronze under 9), "wall" (a barrier
/// across the track before the gate), "gates" (checkpoints 6, 12 and 18 m ahead) and "gateswall"
/// (those, with a barrier 9 m ahead), plus course "1" built like "dash", course "2" like "gates"
/// (it pays when won) and a plain "Menu".
/// Ghost worlds get the same build list. Frames last 1/60 s; inputs are fed per game frame.
/// </summary>
internal sealed class ExtrasRig : IDisposable
{
    public const string Dash = "dash";
    public const string Wall = "wall";
    public const string Gates = "gates";
    public const string GatesWall = "gateswall";
    public const float GateZ = 14f;

    /// <summary>The checkpoints of "gates", in riding order; the last is its finish.</summary>
    public static readonly float[] GatesZ = [6f, 12f, 18f];

    public static readonly CourseDefinition DashCourse = new() { Title = "Dash", Gold = 4, Silver = 6, Bronze = 9 };
    public static readonly CourseDefinition GatesCourse = new() { Title = "Gates", Gold = 5, Silver = 7, Bronze = 10 };

    /// <summary>Steering and throttle by game frame of the run (frames the game ran since the scene loaded).</summary>
    public Func<int, (float Horizontal, float Vertical)> drive = _ => (0f, 1f);

    private ExtrasRig(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;
    public TorvikController Bike => World.FindFirst<TorvikController>()!;
    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;
    public RunSession Session => RunSession.Of(World);
    public RecordsStore Records => CourseRecords.Of(World);
    public PlayerOptions Options => PlayerOptions.Of(World);

    /// <summary>Frames in which the game ran (not paused) since the scene loaded.</summary>
    public int GameFrames { get; private set; }

    public static ExtrasRig Start(string scene = Dash, string? dataDir = null, int tilt = 0, Action<GameWorld>? setup = null)
    {
        ExtrasRig? rig = null;
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dataDir,
            StartScene = scene,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                w.Prefs.SetInt(SaveKeys.Tilt, tilt);
                Register(w);
                w.Services.Set(new GhostSetup { Configure = Register });
                w.Scenes.SceneLoaded += _ => { if (rig != null) rig.GameFrames = 0; };
                setup?.Invoke(w);
            },
        });
        rig = new ExtrasRig(host);
        host.BeforeFrame = (h, _) => rig.Feed();
        return rig;
    }

    /// <summary>The test build list: "Menu", "dash", "wall" and course "1".</summary>
    public static void Register(GameWorld w)
    {
        w.Scenes.Add(SceneNames.Menu, m => new GameObject(m, "MenuRoot"));
        w.Scenes.Add(Dash, x => Build(x, wall: false, DashCourse));
        w.Scenes.Add(Wall, x => Build(x, wall: true, null));
        w.Scenes.Add(Gates, x => Build(x, wall: false, GatesCourse, GatesZ));
        w.Scenes.Add(GatesWall, x => Build(x, wall: true, GatesCourse, GatesZ, wallZ: 9f));
        w.Scenes.Add(SceneNames.Course(2), x => Build(x, wall: false, GatesCourse, GatesZ));
        w.Scenes.Add(SceneNames.Course(1), x => Build(x, wall: false, null));
    }

    private static void Build(GameWorld world, bool wall, CourseDefinition? course, float[]? gates = null, float wallZ = 7f)
    {
        var ground = SceneLook.Matte(SceneLook.Grass);
        SceneLook.Slab(world, "Ground", new Vector3(0f, 0f, 20f), new Vector3(40f, 1f, 80f), ground);
        var look = TrackKitLook.Meadow();
        gates ??= [GateZ];
        for (int i = 0; i < gates.Length; i++) TrackKit.Gate(world, null, new Vector3(0f, 0f, gates[i]), 0f, 7f, finish: i == gates.Length - 1, look);
        if (wall) TrackKit.Barrier(world, null, new Vector3(0f, 0f, wallZ), 0f, new Vector3(8f, 1.2f, 0.8f), look.Obstacle);
        var bike = BikeFactory.Build(world, Vector3.Zero, Quaternion.Identity);
        CourseKit.Build(world, bike, gates.Length, new[] { (IReadOnlyList<Vector3>)new[] { Vector3.Zero, new Vector3(0f, 0f, 30f) } });
        CourseExtras.Build(world, bike, course, fromFile: false);
    }

    /// <summary>Before each frame: this game frame's input, unless the frame is going to be paused.</summary>
    private void Feed()
    {
        if (World.paused) return;
        var (h, v) = drive(GameFrames);
        Host.SetAxis("Horizontal", h);
        Host.SetAxis("Vertical", v);
        Host.SetAccelerometer(0.4f * h);   // steers in tilt mode
        if (v > 0f) Host.Press("W"); else Host.Release("W");
        GameFrames++;
    }

    /// <summary>A key pressed for one frame and let go before the next.</summary>
    public void Tap(string key)
    {
        Host.Press(key);
        Host.Step();
        Host.Release(key);
    }

    /// <summary>Runs until the results of the run show; false if they never did.</summary>
    public bool RideToResults(float maxSeconds = 20f) => Host.RunUntil(() => Bike.finalmenu.activeSelf, (int)(maxSeconds * 60));

    public List<string> Errors => World.Log.Texts(LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
