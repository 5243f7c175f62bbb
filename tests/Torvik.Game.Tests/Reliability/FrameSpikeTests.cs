using System.Numerics;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// One frame that lasts five seconds (the game stalled: a debugger, a swapped-out window) or
/// whose length is nonsense, then normal frames again. Nothing explodes: every body stays at a
/// finite place and a sane speed, the bike does not jump further than it was going, the ridden
/// bike stays on its course and the run goes on, and a crash's pieces stay around the crash.
/// </summary>
public class FrameSpikeTests
{
    /// <summary>Fastest any body may move after the spike, m/s; the bikes top out near 15.</summary>
    private const float SaneSpeed = 40f;

    [Theory]
    [InlineData("1", 5f)]
    [InlineData("12", 5f)]
    [InlineData("24", 5f)]
    [InlineData(SceneNames.Free, 5f)]
    [InlineData("1", float.NaN)]
    [InlineData("1", float.PositiveInfinity)]
    [InlineData("1", -1f)]
    public void ARidingBikeShrugsOffOneLongFrame(string course, float spike)
    {
        var errors = new List<string>();
        var host = Start(course, autopilot: true, errors);
        host.RunFrames(4 * 60);
        var bike = host.FindFirst<TorvikController>()!;
        Assert.True(bike.oyunaktif, "the autopilot's run ended before the spike");
        var build = host.World.Services.Get<CourseBuild>()!;
        Vector3 before = bike.transform.position;
        float speed = bike.rigid.velocity.Length();

        Spike(host, spike);
        float jump = Vector3.Distance(before, bike.transform.position);
        float longest = float.IsFinite(spike) && spike > 0f ? host.World.Time.maximumDeltaTime : 0f;
        Assert.True(jump <= speed * longest + 1f, $"the bike jumped {jump:0.00} m in one frame at {speed:0.0} m/s");

        for (int i = 0; i < 3 * 60; i++)
        {
            host.Step();
            AllBodiesSane(host.World);
            Assert.True(bike.oyunaktif, $"the run ended {i} frames after the spike");
            OnCourse(build, bike.transform.position);
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void ACrashShrugsOffOneLongFrame()
    {
        var errors = new List<string>();
        var host = Start("7", autopilot: false, errors);
        // Flat out and hard over: off the track or into something.
        host.SetAxis("Vertical", 1f);
        host.SetAxis("Horizontal", 1f);
        host.Press("W");
        var bike = host.FindFirst<TorvikController>()!;
        Assert.True(host.RunUntil(() => !bike.oyunaktif, 60 * 60), "the bike never crashed");
        host.RunFrames(20); // the rider and the wreck are thrown
        Vector3 crash = bike.transform.position;
        Assert.True(host.World.FindAll<Rigidbody>().Count > 10, "no ragdoll and wreck to shake");

        Spike(host, 5f);
        for (int i = 0; i < 2 * 60; i++)
        {
            host.Step();
            AllBodiesSane(host.World);
        }
        // Pieces that went over the edge may still be falling into the pit; none is flung away.
        foreach (var body in host.World.FindAll<Rigidbody>())
        {
            var off = body.position - crash;
            Assert.True(new Vector2(off.X, off.Z).Length() < 30f && off.Y < 10f, $"'{body.gameObject.name}' flew off to {body.position} from {crash}");
        }
        Assert.Empty(errors);
    }

    private static HeadlessHost Start(string course, bool autopilot, List<string> errors)
    {
        var log = new Log();
        log.AddSink(l => { if (l.Level >= LogLevel.Error) errors.Add(l.Text); });
        var host = new HeadlessHost(new HostOptions
        {
            StartScene = course,
            Log = log,
            Setup = w =>
            {
                w.Prefs.SetInt(SaveKeys.Selected, 1);
                GameSetup.Configure(w);
                if (autopilot) w.Services.Set(new AutopilotRequest());
            },
        });
        host.Step();
        return host;
    }

    private static void Spike(HeadlessHost host, float frameTime)
    {
        float normal = host.FrameTime;
        host.FrameTime = frameTime;
        host.Step();
        host.FrameTime = normal;
        AllBodiesSane(host.World);
    }

    private static void AllBodiesSane(GameWorld world)
    {
        foreach (var body in world.FindAll<Rigidbody>(includeInactive: true))
        {
            var p = body.position;
            var v = body.velocity;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"'{body.gameObject.name}' is at {p}");
            Assert.True(v.Length() < SaneSpeed, $"'{body.gameObject.name}' moves at {v}");
        }
    }

    /// <summary>On the track (within its edges and a little more) or, in the arena, inside the fence.</summary>
    private static void OnCourse(CourseBuild build, Vector3 p)
    {
        if (build.Course.Arena)
        {
            float half = build.Course.ArenaSize * 0.5f;
            Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half && p.Y > -1f, $"the bike left the arena: {p}");
            return;
        }
        var s = build.Layout.Samples[build.Layout.Nearest(p)];
        var off = p - s.Position;
        float side = MathF.Abs(Vector3.Dot(off, s.Right));
        Assert.True(side < s.Width * 0.5f + 1.5f && MathF.Abs(off.Y) < 4f, $"the bike is {side:0.0} m from the centre line of a {s.Width} m track, {off.Y:0.0} m above it");
    }
}
