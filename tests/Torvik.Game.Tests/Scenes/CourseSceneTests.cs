using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform.Physics;

namespace Torvik.Game.Tests.Scenes;

/// <summary>The small course won through its three gates and lost at its barrier and its pond.</summary>
public class CourseSceneTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-5f, 45f, false)]   // straight into the barrier
    [InlineData(6.5f, 85f, false)]  // straight into the pond
    public void Riding_the_line_wins_and_the_hazards_lose(float x, float z, bool wins)
    {
        var s = SceneRig.SmallCourse(1, new Vector3(x, 0f, z));
        s.Ride(1f);
        Assert.True(s.Host.RunUntil(() => !s.RunActive, 60 * 60), "the run never ended");
        var c = s.Bike;
        Assert.Equal(wins, c.kazandi);
        Assert.Equal(wins, c.kazaneffect.activeSelf);
        Assert.Equal(wins ? SmallCourseScene.Checkpoints : 0, c.gecilenpointSayisi);

        s.Seconds(wins ? 2.2f : 4.2f);
        Assert.True(c.finalmenu.activeInHierarchy);
        Assert.Equal(wins, c.yes.activeSelf);
        Assert.Equal(!wins, c.no.activeSelf);
        Assert.Equal(wins, c.next.activeSelf);
        Assert.Equal(!wins, c.diecam.activeSelf);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_crash_throws_the_limp_rider_and_the_wreck_onward_onto_the_ground()
    {
        var s = SceneRig.SmallCourse(1, new Vector3(-5f, 0f, 40f));
        s.Ride(1f);
        Assert.True(s.Host.RunUntil(() => !s.RunActive, 30 * 60));
        var crash = s.Position;
        s.Seconds(3f);

        var rider = s.World.Find("RiderRagdoll(Clone)")!;
        var wreck = s.World.Find("BikeWreck(Clone)")!;
        Assert.NotNull(rider);
        Assert.NotNull(wreck);
        foreach (var body in rider.GetComponentsInChildren<Rigidbody>().Concat(wreck.GetComponentsInChildren<Rigidbody>()))
        {
            Assert.InRange(body.worldCenterOfMass.Y, 0f, 1f);     // down on the ground, not sunk or floating
            Assert.True(body.velocity.Length() < 1.5f, $"{body.name} still moving at {body.velocity.Length()}");
        }
        // The joints held: every limb still hangs at its joint.
        foreach (var j in rider.GetComponentsInChildren<RagdollJoint>())
        {
            var gap = j.connectedBody.transform.TransformPoint(j.connectedAnchor) - j.transform.TransformPoint(j.anchor);
            Assert.True(gap.Length() < 0.08f, $"{j.name} came off by {gap.Length()} m");
        }
        // It was thrown the way the bike was going (toward +z), not left where the bike stopped.
        var torso = rider.transform.Find("Torso")!;
        Assert.True(torso.position.Z > crash.Z - 0.5f);
        Assert.True(s.Bike.diecam.activeSelf);
    }
}
