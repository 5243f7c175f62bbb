using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Scenes;

/// <summary>
/// A headless game running one of the scenes built here, with the bike selected and placed as the
/// test asks, and a plain "Menu" scene to go back to. Frames last 1/60 s.
/// </summary>
internal sealed class SceneRig
{
    public const string Scene = "under-test";

    private SceneRig(HeadlessHost host, BikeRig bike)
    {
        Host = host;
        Rig = bike;
    }

    public HeadlessHost Host { get; }
    public BikeRig Rig { get; }
    public GameWorld World => Host.World;
    public TorvikController Bike => Rig.controller;
    public Rigidbody Body => Rig.body;
    public Vector3 Position => Rig.root.transform.position;

    /// <summary>Speed along the bike's own forward, km/h (negative rolling backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Rig.root.transform.forward) * 3.6f;

    /// <summary>Builds the test ride with bike <paramref name="bike"/> at a start on one of its lanes and runs the creation frame.</summary>
    public static SceneRig TestRide(int bike, float lane = TestRideScene.StraightLane, float z = 0f, int tilt = 0) =>
        Start(bike, tilt, w => TestRideScene.Build(w, new Vector3(lane, 0f, z), 0f));

    public static SceneRig SmallCourse(int bike, Vector3 start) =>
        Start(bike, 0, w => SmallCourseScene.Build(w, start, 0f));

    private static SceneRig Start(int bike, int tilt, Func<GameWorld, BikeRig> build)
    {
        BikeRig? built = null;
        var host = new HeadlessHost(new HostOptions
        {
            StartScene = Scene,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, bike);
                w.Prefs.SetInt(SaveKeys.Tilt, tilt);
                w.Scenes.Add(SceneNames.Menu, m => new GameObject(m, "MenuRoot"));
                w.Scenes.Add(Scene, s => built = build(s));
            },
        });
        host.Step();
        return new SceneRig(host, built!);
    }

    /// <summary>Holds the throttle/brake axis and the steering axis, and the pedal key while pedalling.</summary>
    public void Ride(float vertical, float horizontal = 0f)
    {
        Host.SetAxis("Vertical", vertical);
        Host.SetAxis("Horizontal", horizontal);
        if (vertical > 0f) Host.Press("W"); else Host.Release("W");
    }

    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s * 60f));

    /// <summary>Runs frames until the condition holds; the seconds it took, or NaN if it never did within the limit.</summary>
    public float SecondsUntil(Func<bool> condition, float limit)
    {
        int start = Host.Frame;
        return Host.RunUntil(condition, (int)(limit * 60f)) ? (Host.Frame - start) / 60f : float.NaN;
    }

    public bool RunActive => Bike.oyunaktif;

    /// <summary>The ground straight below a point (the bike, its rider and volumes left out).</summary>
    public bool Physics(Vector3 from, out RaycastHit hit) =>
        World.Physics.Raycast(from, -Vector3.UnitY, out hit, 5f, ~(1 << Layers.Bike) & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.Ragdoll));

    public List<string> Errors => World.Log.Texts(LogLevel.Error);
}
