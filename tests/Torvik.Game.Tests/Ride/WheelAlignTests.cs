/*
 * Checks how one frame step places and turns the bike's visible parts from its wheel colliders,
 * its speed and the ground below. Tests start a RideRig, set collider or bike values directly, run
 * one or more frames and compare the transforms with worked-out poses. The last two tests also pin
 * the order within the step, using verticalLean, which eases toward zero after the parts are
 * handled, as the sign that the step ran to its end.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;
using static Torvik.Game.Tests.Ride.LeanTests;
using static Torvik.Game.Tests.Ride.StartupTests;

namespace Torvik.Game.Tests.Ride;

public class WheelAlignTests
{
    /// <summary>A flat box whose top face is at the given height, under both wheels.</summary>
    private static void Ground(RideRig rig, float top, int layer = Layers.Ground)
    {
        var go = new GameObject(rig.World, "Ground") { layer = layer };
        // The box is 1 high, so its centre lies half a unit below the top: top 0.6 puts the centre
        // at 0.1.
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
    }

    /// <summary>
    /// The rows fit a wheel centre 0.35 × scaleY above the ground, or hanging at 1 − 0.2 × scaleY
    /// when that is higher. Ground at 0.6 gives 0.95; ground at 0.4 would give 0.75, below the
    /// hanging 0.8, so it counts as no hit. The fender sits 0.2 × scaleY above a grounded wheel,
    /// and wheelZ grows with scaleXZ alone.
    /// </summary>
    [Theory]
    // bike scale, ground top (NaN: none), expected front wheel, expected fender (NaN: where it was)
    [InlineData(1f, 1f, float.NaN, 0.8f, 0.6f, float.NaN)]
    [InlineData(1f, 2f, float.NaN, 0.6f, 0.6f, float.NaN)]
    [InlineData(3f, 1f, float.NaN, 0.8f, 1.8f, float.NaN)]
    [InlineData(1f, 1f, 0.6f, 0.95f, 0.6f, 1.15f)]
    [InlineData(1f, 2f, 0.3f, 1f, 0.6f, 1.4f)]
    [InlineData(1f, 1f, 0.4f, 0.8f, 0.6f, float.NaN)]
    public void Visual_wheel_sits_on_the_ground_or_hangs(float scaleXZ, float scaleY, float groundTop, float wheelY, float wheelZ, float fenderY)
    {
        var rig = RideRig.Start(o => o.RootScale = new Vector3(scaleXZ, scaleY, scaleXZ));
        if (!float.IsNaN(groundTop)) Ground(rig, groundTop);
        var c = rig.Bike;
        // Read before the frame, since it is the expected height in the rows without a hit.
        var fenderBefore = c.Fender!.position;
        rig.Frames(1);
        AssertNear(new Vector3(0f, wheelY, wheelZ), c.FrontWheelTransform.position);
        AssertNear(new Vector3(0f, wheelY, -wheelZ), c.RearWheelTransform.position);
        // With no hit the fender stays where it was.
        float expectedFender = float.IsNaN(fenderY) ? fenderBefore.Y : fenderY;
        Assert.Equal(expectedFender, c.Fender.position.Y, 4);
    }

    [Fact]
    public void A_hit_on_the_bike_layer_leaves_the_wheel_in_place_but_spins_it()
    {
        var rig = RideRig.Start();
        // The same height seats the wheel when the box is on the ground layer, so only the layer
        // makes the difference here.
        Ground(rig, 0.6f, Layers.Bike);
        var c = rig.Bike;
        // A spot far from both the seated and the hanging pose, so any write to the position would
        // show.
        var parked = new Vector3(5f, 5f, 5f);
        c.FrontWheelTransform.position = parked;
        c.Fender!.position = parked;
        RideRig.SetRpm(c.FrontWheel, 100f);
        rig.Frame(0.02f);
        AssertNear(parked, c.FrontWheelTransform.position);
        AssertNear(parked, c.Fender.position);
        // 100 rpm is 600° a second, which over 0.02 s gives 12°.
        Assert.Equal(12f, c.RotationValue1, 4);
    }

    [Theory]
    [InlineData(100f, 0f, 0f, 12f)]
    [InlineData(-100f, 0f, 0f, -12f)]
    [InlineData(100f, 20f, 0f, 12f)]
    [InlineData(100f, 20f, 10f, 12f)]
    public void Wheels_spin_by_rpm_and_steer_by_their_angle(float rpm, float steer, float bikeRoll, float spin)
    {
        var rig = RideRig.Start(o => o.RootRotation = Mathf.Euler(0f, 0f, bikeRoll));
        var c = rig.Bike;
        RideRig.SetRpm(c.FrontWheel, rpm);
        RideRig.SetRpm(c.RearWheel, rpm);
        c.FrontWheel.steerAngle = steer;
        rig.Frame(0.02f);
        Assert.Equal(spin, c.RotationValue1, 4);
        Assert.Equal(spin, c.RotationValue2, 4);

        // r.Z is the quaternion's z component, not the roll in degrees: a 10° roll gives about
        // 0.087, and that number is passed on as the Euler z angle. Only the front wheel takes
        // both spin and steer; the rear takes spin, the handlebar and fender take steer.
        var r = c.FrontWheel.transform.rotation;
        AssertSameRotation(r * Mathf.Euler(spin, steer, r.Z), c.FrontWheelTransform.rotation);
        AssertSameRotation(r * Mathf.Euler(spin, 0f, r.Z), c.RearWheelTransform.rotation);
        AssertSameRotation(r * Mathf.Euler(0f, steer, r.Z), c.SteeringHandlebar!.rotation);
        AssertSameRotation(r * Mathf.Euler(0f, steer, r.Z), c.Fender!.rotation);
    }

    /// <summary>
    /// The crank turns 51° per unit of speed, so 10 gives 510. crankY is the y component of the
    /// bike's rotation quaternion, sin 45° = 0.707107 at a yaw of 90°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, 510f, 0f)]
    [InlineData(0f, 90f, 0f, 0.707107f)]
    [InlineData(2f, 90f, 102f, 0.707107f)]
    public void Crank_angle_follows_the_speed(float speed, float bikeYaw, float crankX, float crankY)
    {
        var rig = RideRig.Start(o => o.RootRotation = Mathf.Euler(0f, bikeYaw, 0f));
        var c = rig.Bike;
        c.Speed = speed;
        rig.Frames(1);
        var crank = c.pedal!.transform.rotation;
        AssertSameRotation(Mathf.Euler(crankX, crankY, 0f), crank);
        // A second frame at the same speed must leave the crank where it is: the angle is set from
        // the speed, not added up over frames.
        rig.Frames(1);
        AssertSameRotation(crank, c.pedal.transform.rotation);
    }

    [Fact]
    public void Absent_optional_parts_are_skipped()
    {
        var rig = RideRig.Start(o => { o.Fender = false; o.Handlebar = false; o.Pedal = false; });
        var c = rig.Bike;
        c.verticalLean = 10f;
        rig.Frames(1);
        AssertNear(new Vector3(0f, 0.8f, -0.6f), c.RearWheelTransform.position);
        // One frame takes a twelfth off the lean, 10 − 10/12 = 9.16667, which shows the step went
        // on past the absent parts.
        Assert.Equal(9.16667f, c.verticalLean, 3);
        Assert.DoesNotContain(rig.World.Log.Texts(Torvik.Platform.Services.LogLevel.Error), t => t.Contains("Update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_wheel_part_ends_the_frame_step_there_and_the_next_frame_runs_again()
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        var rearVisual = c.RearWheelTransform;
        var handlebar = c.SteeringHandlebar!;
        c.RearWheelTransform = null!;
        c.FrontWheelTransform.position = Vector3.Zero;
        c.FrontWheel.steerAngle = 30f;
        c.verticalLean = 10f;
        rig.Frames(1);
        // The front wheel has moved away from zero while the handlebar and the lean are untouched,
        // so the step handles the front wheel first and stops at the missing rear one.
        AssertNear(new Vector3(0f, 0.8f, 0.6f), c.FrontWheelTransform.position);
        AssertSameRotation(Quaternion.Identity, handlebar.rotation);
        Assert.Equal(10f, c.verticalLean);

        // With the part back, one frame applies the steer and the lean easing that were held up,
        // so the failure leaves nothing disabled.
        c.RearWheelTransform = rearVisual;
        rig.Frames(1);
        AssertSameRotation(Mathf.Euler(0f, 30f, 0f), handlebar.rotation);
        Assert.Equal(9.16667f, c.verticalLean, 3);
    }
}
