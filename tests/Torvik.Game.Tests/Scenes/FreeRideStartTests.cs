/*
 * Checks that the free ride's start leaves room to get going. One test measures the built arena,
 * sampling the ground under its props against a clear strip laid along the start heading; another
 * pedals off and looks at the speed; the last calls ArenaStart.Choose directly with a made-up box.
 * The first two share the FreeRide host, which sets the free-ride and tilt prefs before Configure,
 * and both run one frame before looking up the bike.
 */
using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Input;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Scenes;

/// <summary>The free ride starts facing open ground with room to pick up speed.</summary>
public class FreeRideStartTests
{
    private static HeadlessHost FreeRide() => new(new HostOptions
    {
        StartScene = SceneNames.Free,
        Setup = w =>
        {
            w.Prefs.SetInt(SaveKeys.FreeRide, 1);
            w.Prefs.SetInt(SaveKeys.Tilt, 0);
            GameSetup.Configure(w);
        },
    });

    /// <summary>Every prop of the shipped arena, by the ground its drawn mesh covers.</summary>
    private static List<(string Name, Bounds Bounds)> Props(GameWorld world)
    {
        var course = world.Find("Course")!;
        var props = new List<(string, Bounds)>();
        foreach (var child in course.transform.childrenView)
        {
            // Ground, fence and scenery are left out by name, as they aren't obstacles to measure;
            // the ground's bounds alone would cover the start. A new object of that kind under
            // "Course" needs its name in this list, or it counts as a prop.
            var go = child.gameObject;
            if (go.name is "Ground" or "Outer ground" or "Fence" or "Scenery") continue;
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) props.Add((go.name, r.worldBounds));
        }
        return props;
    }

    [Fact]
    public void No_prop_of_the_shipped_arena_is_within_15_m_ahead_of_the_start_or_3_m_around_it()
    {
        using var host = FreeRide();
        host.RunFrames(1);
        var build = host.World.Services.Get<CourseBuild>()!;
        var bike = host.FindFirst<TorvikController>()!;
        // Heights are dropped, so this compares only the place on the ground: the bike must really
        // stand at the start that the build reports.
        Assert.True(Vector3.Distance(build.StartPosition with { Y = 0 }, bike.transform.position with { Y = 0 }) < 0.5f);

        // Heading 0 gives forward (0, 1) and right (1, 0), in x and z; heading 90 gives forward
        // (1, 0) and right (0, -1).
        float a = build.StartHeading * (MathF.PI / 180f);
        var forward = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var right = new Vector2(forward.Y, -forward.X);
        var start = new Vector2(build.StartPosition.X, build.StartPosition.Z);
        var props = Props(host.World);
        // Without this, an empty list would let the loops below pass with nothing checked.
        Assert.True(props.Count >= 10, "the arena's props were not found");
        // Sample the ground each prop covers, every 20 cm, and look for any of it in the clear area.
        foreach (var (name, b) in props)
            for (float x = b.min.X; x <= b.max.X + 0.001f; x += 0.2f)
                for (float z = b.min.Z; z <= b.max.Z + 0.001f; z += 0.2f)
                {
                    // Splits the offset from the start into metres ahead and metres aside. A point
                    // 10 ahead and 2 aside fails the test; one 10 ahead and 4 aside is outside the
                    // strip and passes.
                    var d = new Vector2(x, z) - start;
                    float along = Vector2.Dot(d, forward), across = Vector2.Dot(d, right);
                    bool inside = along >= -3f && along <= 15f && MathF.Abs(across) <= 3f;
                    Assert.False(inside, $"the {name} at ({x:F1}, {z:F1}) is {along:F1} m ahead and {across:F1} m aside of the start");
                }
        // Well inside the fence, too.
        float half = CourseLibrary.Load(SceneNames.Free).ArenaSize * 0.5f;
        // The arena is centred on the origin for this check, so the point 15 m ahead must have
        // both coordinates under half its size.
        Assert.True(MathF.Abs(start.X + forward.X * 15f) < half && MathF.Abs(start.Y + forward.Y * 15f) < half);
    }

    [Fact]
    public void Pedalling_straight_off_the_start_picks_up_speed_without_hitting_anything()
    {
        using var host = FreeRide();
        host.RunFrames(1);
        host.SetAxis(InputState.Vertical, 1f);
        host.Press(ControlMapper.PedalKey);
        host.RunFrames(60 * 4);
        var bike = host.FindFirst<TorvikController>()!;
        // Checked before the speed, so a collision is reported as such and not as a slow bike.
        Assert.True(bike.oyunaktif, "the run ended: the bike hit something");
        Assert.True(bike.Speed > 15f, $"only {bike.Speed:F1} km/h after four seconds");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]        // nothing in the way: the usual start stays
    [InlineData(0f, 5f, 90f)]       // a box just ahead: turned to the side
    public void The_usual_start_is_kept_when_clear_and_left_for_the_nearest_clear_one_when_not(float boxX, float boxAhead, float turned)
    {
        // In the second row the box spans z −36 to −34, its near side only 4 m ahead of the start
        // at z −40. The place is kept and only the heading turns, to 90. A boxAhead of 0 means no
        // box at all.
        var preferred = new Vector3(0f, 0f, -40f);
        var props = new List<(Vector2 Min, Vector2 Max)>();
        if (boxAhead > 0f) props.Add((new Vector2(boxX - 1f, -40f + boxAhead - 1f), new Vector2(boxX + 1f, -40f + boxAhead + 1f)));
        var (at, heading) = ArenaStart.Choose(props, 160f, preferred, 0f);
        Assert.Equal(preferred, at);
        Assert.Equal(turned, heading);
    }
}
