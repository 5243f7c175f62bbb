/*
 * Drives each of the four bikes over the test ride with scripted input and checks how it stands,
 * steers, climbs, jumps, brakes and reverses. A test builds its own rig at a start point on a
 * lane, sets the held controls with Ride, then lets frames pass and reads the bike. Ride's input
 * stays in force until the next Ride call, so one call covers a whole stretch of waiting. Waits
 * that may fail return NaN or leave a count short, which the assertions after them catch.
 */
using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform;

namespace Torvik.Game.Tests.Scenes;

/// <summary>Each bike on the test ride's lanes, ridden by scripted input.</summary>
public class RideTests
{
    public static TheoryData<int> Bikes => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Bikes))]
    public void It_stands_on_its_wheels_without_creeping(int bike)
    {
        var s = SceneRig.TestRide(bike);
        // The bike gets two seconds to settle before its position is taken, otherwise the settling
        // itself would count as creep.
        s.Seconds(2f);
        var p = s.Position;
        Assert.InRange(p.Y, -0.03f, 0.03f);
        Assert.True(s.Bike.FrontWheel.isGrounded && s.Bike.RearWheel.isGrounded);
        s.Seconds(2f);
        Assert.True(Vector3.Distance(p, s.Position) < 0.01f, $"crept {Vector3.Distance(p, s.Position)} m");
        Assert.True(s.Body.velocity.Length() < 0.02f);
        // The visible wheels sit on the ground.
        foreach (var wheel in new[] { s.Bike.FrontWheelTransform, s.Bike.RearWheelTransform })
            Assert.InRange(wheel.position.Y, s.Bike.FrontWheel.radius - 0.02f, s.Bike.FrontWheel.radius + 0.02f);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Its_wheels_spin_and_steer_and_its_crank_turns(int bike)
    {
        var s = SceneRig.TestRide(bike);
        var c = s.Bike;
        var model = s.Rig.model.transform;
        Transform Part(string name) => model.Find(name)!;
        var front = Part("FrontWheel");
        var rear = Part("RearWheel");
        var bars = Part("Bars");
        var crank = Part("Crank");

        s.Ride(1f, 1f);
        s.Seconds(1.5f);
        Assert.True(s.RunActive);
        // The visible wheels carry the controller's spin and steer, in the model's own space.
        Assert.True(c.RotationValue1 > 90f && c.RotationValue2 > 90f);
        // Spin and steer must be clearly away from zero first, since wheels left at rest would
        // also match a controller that never moved.
        Assert.True(c.FrontWheel.steerAngle > 5f);
        Assert.True(Angle(front.localRotation, Mathf.Euler(c.RotationValue1, c.FrontWheel.steerAngle, c.FrontWheel.transform.rotation.Z)) < 1f);
        Assert.True(Angle(rear.localRotation, Mathf.Euler(c.RotationValue2, 0f, c.RearWheel.transform.rotation.Z)) < 1f);
        // The bars turn right with the wheel; the crank stands at the controller's crank angle.
        var barsForward = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(s.Rig.root.transform.rotation) * bars.rotation);
        // In the bike's own frame a positive X is to the right; 0.05 corresponds to bars turned by
        // about 3 degrees.
        Assert.True(barsForward.X > 0.05f, $"bars forward {barsForward}");
        float crankAngle = PivotFollower.CrankAngle(c.pedal!.transform.rotation);
        Assert.True(MathF.Abs(crankAngle) > 1f);
        Assert.True(Angle(crank.localRotation, Mathf.Euler(crankAngle, 0f, 0f)) < 0.5f);
        // The visible wheels stay on the ground under the bike.
        foreach (var w in new[] { front, rear })
        {
            // The ray starts at the wheel's centre, so its length equals the radius when the tyre
            // just touches the ground.
            Assert.True(s.Physics(w.position, out var hit));
            Assert.InRange(hit.distance, c.FrontWheel.radius - 0.04f, c.FrontWheel.radius + 0.04f);
        }
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them: 0.7071
    /// gives 45 degrees, doubled to 90. The absolute value is needed because q and -q are the same
    /// rotation, and the clamp keeps rounding above 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathf.Rad2Deg;

    [Theory]
    [MemberData(nameof(Bikes))]
    public void It_climbs_the_hill(int bike)
    {
        var s = SceneRig.TestRide(bike, TestRideScene.HillLane, 5f);
        s.Ride(1f);
        // A bike that does not get 3 m past the top's Z within 25 s yields NaN, and the failure
        // then reports where it stuck.
        float t = s.SecondsUntil(() => s.Position.Z > TestRideScene.HillTopZ + 3f, 25f);
        Assert.False(float.IsNaN(t), $"stuck at {s.Position}");
        Assert.InRange(s.Position.Y, TestRideScene.HillHeight - 0.1f, TestRideScene.HillHeight + 0.1f);
        Assert.True(s.RunActive);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void It_takes_both_kickers_and_lands_on_its_wheels(int bike)
    {
        var s = SceneRig.TestRide(bike, TestRideScene.JumpLane, 5f);
        s.Ride(1f);
        bool airborne = false;
        int landings = 0;
        // The condition also serves as a per-frame observer. A landing counts when both wheels
        // touch after both were off the ground, so one wheel touching first does not count yet,
        // while a bounce that lifts both would add a third.
        s.Host.RunUntil(() =>
        {
            bool up = !s.Bike.FrontWheel.isGrounded && !s.Bike.RearWheel.isGrounded;
            if (up) airborne = true;
            else if (airborne && s.Bike.FrontWheel.isGrounded && s.Bike.RearWheel.isGrounded) { airborne = false; landings++; }
            return s.Position.Z > TestRideScene.BigKickerZ + 25f || !s.RunActive;
        }, 40 * 60);
        Assert.True(s.RunActive, "the landing ended the run");
        Assert.Equal(2, landings);
        // The angle is made signed so a slight tilt either way lies near zero: 358 degrees counts
        // as -2.
        float pitch = Mathf.WrapSigned(s.Bike.transform.eulerAngles.X);
        Assert.InRange(pitch, -5f, 5f);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Full_brake_stops_it_and_reverse_rolls_it_back_slowly(int bike)
    {
        var s = SceneRig.TestRide(bike);
        s.Ride(1f);
        s.Seconds(6f);
        s.Ride(-1f);
        Assert.False(float.IsNaN(s.SecondsUntil(() => s.Bike.Speed < 0.3f, 6f)));
        Assert.True(s.RunActive);

        // Held on, the brake input becomes reverse once the bike stands.
        var stop = s.Position;
        float fastest = 0f;
        for (int i = 0; i < 8 * 60; i++)
        {
            s.Host.Step();
            // ForwardSpeed is negative when rolling back, so it is negated; starting from zero,
            // any leftover forward roll is ignored.
            fastest = MathF.Max(fastest, -s.ForwardSpeed);
        }
        // The lane runs towards positive Z, so rolling back from Z 40 to 37 gives 3 m.
        Assert.True(stop.Z - s.Position.Z > 2f, $"rolled back {stop.Z - s.Position.Z} m");
        Assert.InRange(fastest, 2f, 10.5f);
    }
}
