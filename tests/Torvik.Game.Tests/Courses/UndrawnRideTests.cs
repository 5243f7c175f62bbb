using Torvik.Game.Behaviours;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Animation;

namespace Torvik.Game.Tests.Courses;

/// <summary>
/// A world nobody draws leaves out what only the picture shows (the bike's shown wheels, bar and
/// crank, and the rider's IK), and rides exactly as a drawn one: frame by frame, every other
/// object stands in the same place, the bike's body moves the same and the run takes the same time.
/// </summary>
public class UndrawnRideTests
{
    [Theory]
    [InlineData("1", 0.0)]
    [InlineData("24", 1.3)]
    public void A_world_nobody_draws_rides_as_a_drawn_one_frame_by_frame(string scene, double startTime)
    {
        var drawn = CourseRun.Start(scene);
        var undrawn = CourseRun.Start(scene, drawn: false);
        foreach (var r in new[] { drawn, undrawn })
        {
            r.Host.StartAt(startTime);
            r.Host.RunFrames(1);
        }
        var picture = PictureOnly(drawn.Controller);
        var undrawnPicture = PictureOnly(undrawn.Controller);
        var wheel = undrawn.Controller.FrontWheelTransform;
        var wheelAtStart = wheel.localPosition;
        var figure = undrawn.Host.FindFirst<FigureAnimator>()!;
        int passesAtStart = figure.passCount;
        int frames = 1;
        while (drawn.Controller.oyunaktif && frames < 300 * 60)
        {
            drawn.Host.Step();
            undrawn.Host.Step();
            frames++;
            var a = drawn.Host.World.FindAll<Transform>();
            var b = undrawn.Host.World.FindAll<Transform>();
            Assert.Equal(a.Count, b.Count);
            for (int i = 0; i < a.Count; i++)
            {
                Assert.Equal(picture.Contains(a[i]), undrawnPicture.Contains(b[i]));
                if (picture.Contains(a[i])) continue;
                Assert.True(a[i].position == b[i].position && a[i].rotation == b[i].rotation,
                    $"frame {frames}: {a[i].gameObject.name} at {a[i].position} drawn, {b[i].position} undrawn");
            }
            Assert.Equal(drawn.Controller.rigid.velocity, undrawn.Controller.rigid.velocity);
            Assert.Equal(drawn.Controller.RotationValue1, undrawn.Controller.RotationValue1);
        }
        Assert.True(drawn.Controller.kazandi);
        Assert.False(undrawn.Controller.oyunaktif);
        Assert.Equal(drawn.Controller.zaman, undrawn.Controller.zaman);
        // The undrawn world did leave the picture out: the shown front wheel never moved, the rider was never solved.
        Assert.Equal(wheelAtStart, wheel.localPosition);
        Assert.NotEqual(wheelAtStart, drawn.Controller.FrontWheelTransform.localPosition);
        Assert.Equal(passesAtStart, figure.passCount);
        Assert.True(drawn.Host.FindFirst<FigureAnimator>()!.passCount > passesAtStart);
    }

    /// <summary>The bike's shown pivots, the parts that follow them and the rider figure, with everything under them.</summary>
    private static HashSet<Transform> PictureOnly(TorvikController bike)
    {
        var world = bike.world;
        var roots = new List<Transform> { bike.FrontWheelTransform, bike.RearWheelTransform, bike.Fender!, bike.SteeringHandlebar!, bike.pedal!.transform };
        roots.AddRange(world.FindAll<PivotFollower>(includeInactive: true).Select(f => f.transform));
        roots.AddRange(world.FindAll<FigureAnimator>(includeInactive: true).Select(f => f.transform));
        var set = new HashSet<Transform>();
        foreach (var r in roots) Add(r);
        return set;

        void Add(Transform t)
        {
            set.Add(t);
            for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i));
        }
    }
}
