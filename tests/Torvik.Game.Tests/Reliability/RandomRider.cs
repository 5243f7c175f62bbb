using System.Numerics;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// Rides one course in its own headless game with seeded random riding input: steering and pedal
/// as keys (smoothed) or as a stick (direct), the tilt sensor, and presses of the pedal, Space,
/// Enter and arrow keys. No pause or restart keys. When the results of a run show, the course is
/// loaded again with the controller's own restart; a key press that left the course (a results
/// button) is answered by loading the course again. After every frame it checks what must hold
/// whatever the player does, and keeps the first few problems it saw.
/// </summary>
internal sealed class RandomRider
{
    public const float FrameTime = 1f / 60f;

    /// <summary>How far the bike may be under the top of the kill volume (or the arena's ground) before the run has ended.</summary>
    public const float FallMargin = 2f;

    /// <summary>Game seconds from the end of a run within which its results show (4 s after a loss, 2 s after a win).</summary>
    public const float ResultsWithin = 6f;

    private static readonly string[] Keys = ["W", "Space", "Enter", "Up", "Down", "Left", "Right"];

    private readonly Random _random;
    private readonly List<string> _problems = new();
    private readonly List<string> _errors = new();
    private TorvikController? _bike;
    private CourseBuild? _build;
    private int _framesUntilChange;
    private double _endedAt = double.NaN;
    private bool _freshLoad;
    private int _loadedAtFrame;

    public RandomRider(string course, int seed)
    {
        Course = course;
        _random = new Random(seed);
        Bike = 1 + _random.Next(4);
        Tilt = _random.Next(3) == 0 ? 1 : 0;
        var log = new Log();
        log.AddSink(line =>
        {
            if (line.Level >= LogLevel.Error && _errors.Count < 5) _errors.Add($"frame {line.Frame}: {line.Text}");
        });
        Host = new HeadlessHost(new HostOptions
        {
            Seed = (ulong)seed,
            StartScene = course,
            Log = log,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, Bike);
                w.Prefs.SetInt(SaveKeys.Tilt, Tilt);
                // The free ride starts itself again after a loss when entered as one.
                w.Prefs.SetInt(SaveKeys.FreeRide, course == SceneNames.Free ? 1 : 0);
                GameSetup.Configure(w);
                w.Scenes.SceneLoaded += _ => OnLoaded(w);
            },
        }, FrameTime);
    }

    public string Course { get; }
    public int Bike { get; }
    public int Tilt { get; }
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;

    /// <summary>Problems seen so far (at most a few of each kind), and the first Error-level log lines.</summary>
    public IEnumerable<string> Problems => _problems.Concat(_errors);

    public int Runs { get; private set; }
    public int Restarts { get; private set; }
    public int LeftCourse { get; private set; }

    /// <summary>Objects, rigid bodies and static colliders just after each load of the course, once its first frame has run.</summary>
    public List<(int Objects, int Bodies, int Statics)> AtLoad { get; } = new();

    public double GameTime => World.Time.timeAsDouble;

    /// <summary>Rides until the game clock reaches <paramref name="seconds"/>.</summary>
    public void RideUntil(double seconds)
    {
        while (World.Time.timeAsDouble < seconds - 1e-9) Frame();
    }

    private void OnLoaded(GameWorld world)
    {
        _bike = null;
        _build = null;
        _endedAt = double.NaN;
        _freshLoad = true;
        _loadedAtFrame = world.Time.frameCount;
    }

    private void Frame()
    {
        Feed();
        Host.Step();
        Check();
    }

    /// <summary>Holds a random riding input for a random while (a quarter of a second to two seconds).</summary>
    private void Feed()
    {
        var input = World.Input;
        if (_framesUntilChange-- > 0)
        {
            // Keys are tapped now and then while the rest is held.
            if (_random.Next(40) == 0) Tap(input, Keys[_random.Next(Keys.Length)]);
            return;
        }
        _framesUntilChange = _random.Next(15, 120);
        float steer = (float)(_random.NextDouble() * 2 - 1);
        // Mostly forward, sometimes braking or rolling back, sometimes nothing at all.
        float pedal = _random.Next(10) switch { < 6 => (float)_random.NextDouble(), < 8 => -(float)_random.NextDouble(), _ => 0f };
        bool asKeys = _random.Next(2) == 0;
        input.SetDigital(InputState.Horizontal, 0, asKeys ? MathF.Sign(steer) : 0f);
        input.SetDigital(InputState.Vertical, 0, asKeys ? MathF.Sign(pedal) : 0f);
        input.SetAnalog(InputState.Horizontal, 1, asKeys ? 0f : steer);
        input.SetAnalog(InputState.Vertical, 1, asKeys ? 0f : pedal);
        input.acceleration = new Vector3((float)(_random.NextDouble() * 2 - 1), -1f, 0f);
        input.SetHeld("W", 0, pedal > 0f && _random.Next(4) != 0);
    }

    private static void Tap(InputState input, string key)
    {
        input.Press(key, 1);
        input.Release(key, 1);
    }

    private void Check()
    {
        var scenes = World.Scenes;
        // A load happens at the end of a frame: nothing of the new scene has run yet.
        if (scenes.loadPending || World.Time.frameCount == _loadedAtFrame) return;
        if (scenes.activeScene.name != Course)
        {
            LeftCourse++;
            scenes.LoadScene(Course);
            return;
        }
        _build ??= World.Services.Get<CourseBuild>();
        if (_bike is null || !EngineObject.IsAlive(_bike))
        {
            _bike = World.FindFirst<TorvikController>();
            if (_bike is null) { Problem("no bike in the course"); return; }
        }
        if (_freshLoad)
        {
            _freshLoad = false;
            Runs++;
            AtLoad.Add((World.objectCount, World.Physics.BodyCount, World.Physics.StaticColliderCount));
        }

        CheckBodies();

        var bike = _bike;
        float y = bike.transform.position.Y;
        // The arena (no kill volume) is flat ground at height 0 inside its fence.
        float floor = _build is { KillTop: var top } && float.IsFinite(top) ? top : 0f;
        if (bike.oyunaktif && y < floor - FallMargin)
            Problem($"the bike is at height {y:0.00}, under the floor at {floor:0.00}, and the run goes on");

        if (bike.oyunaktif) return;
        if (double.IsNaN(_endedAt)) _endedAt = World.Time.timeAsDouble;
        if (bike.finalmenu.activeSelf)
        {
            Restarts++;
            bike.yenidenoyna();
        }
        else if (World.Time.timeAsDouble - _endedAt > ResultsWithin)
        {
            Problem($"the run ended at {_endedAt:0.0} s and no results came by {World.Time.timeAsDouble:0.0} s");
            _endedAt = double.PositiveInfinity;
        }
    }

    /// <summary>Every rigid body sits at a finite place; one look every few frames (a NaN, once in, stays).</summary>
    private void CheckBodies()
    {
        var bike = _bike!;
        if (!Finite(bike.transform.position) || !Finite(bike.rigid.velocity))
            Problem($"the bike is at {bike.transform.position} moving at {bike.rigid.velocity}");
        if (World.Time.frameCount % 6 != 0) return;
        foreach (var body in World.FindAll<Rigidbody>(includeInactive: true))
        {
            if (!Finite(body.position) || !Finite(body.velocity) || !Finite(body.angularVelocity))
            {
                Problem($"rigid body '{body.gameObject.name}' is at {body.position} moving at {body.velocity}");
                return;
            }
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Problem(string text)
    {
        if (_problems.Count < 8) _problems.Add($"{World.Time.timeAsDouble:0.00} s: {text}");
    }
}
