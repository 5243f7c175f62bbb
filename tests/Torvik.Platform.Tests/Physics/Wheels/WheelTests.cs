/*
 * Checks the wheel's suspension, drive, braking and steering by riding the two-wheel test bike
 * through short scenes. Ride builds the ground, optional scenery and the bike; a test then usually
 * runs a second or more to let the suspension settle before it sets speeds or torques and steps
 * on. Tests that start at speed also set each wheel's Omega to match, because the body's velocity
 * and the wheel's spin are separate state. Most limits are ranges or rounded values, since the
 * simulation settles close to the ideal figures, not exactly on them.
 */
using System.Numerics;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Wheels;

public class WheelTests
{
    /// <summary>
    /// Ground and bike get the same pitch, so both wheels meet the surface together; a positive
    /// slope climbs toward +z. The height is that of the bike's origin, which settles near -0.16 on
    /// flat ground, so the default of 0.2 begins with a short drop.
    /// </summary>
    private static (HeadlessHost Host, Bike Bike) Ride(Action<GameWorld>? scenery = null, float slopeDegrees = 0f, float height = 0.2f)
    {
        Bike bike = null!;
        var host = PhysicsKit.Host(w =>
        {
            var ground = PhysicsKit.Ground(w);
            ground.transform.rotation = Mathf.Euler(-slopeDegrees, 0, 0);
            scenery?.Invoke(w);
            bike = PhysicsKit.Bike(w, new Vector3(0, height, 0));
            bike.Body.transform.rotation = Mathf.Euler(-slopeDegrees, 0, 0);
        });
        return (host, bike);
    }

    /// <summary>
    /// Called after each step in the rough scenes, so a NaN or infinity is reported in the frame
    /// where it first appears.
    /// </summary>
    private static void AssertFinite(Bike bike)
    {
        Assert.True(Mathf.IsFinite(bike.Body.transform.position) && Mathf.IsFinite(bike.Body.velocity) && Mathf.IsFinite(bike.Body.angularVelocity));
        Assert.True(float.IsFinite(bike.Front.rpm) && float.IsFinite(bike.Rear.rpm));
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.8f, 0f, 0f)]
    [InlineData(0.5f, 10f, 2000f)]   // parked on a slope with the brakes on
    public void A_resting_bike_settles_at_its_spring_target_and_does_not_creep(float target, float slope, float brake)
    {
        var (host, bike) = Ride(slopeDegrees: slope);
        foreach (var w in new[] { bike.Front, bike.Rear })
        {
            // The copy made by the with expression changes only the target and keeps the spring
            // and damper; it must be assigned back to reach the wheel.
            w.suspensionSpring = w.suspensionSpring with { targetPosition = target };
            w.brakeTorque = brake;
        }
        host.RunFrames(PhysicsKit.Frames(3f));

        // Held awake, so sleep cannot hide a creep.
        var start = bike.Body.transform.position;
        for (int i = 0; i < 60; i++)
        {
            bike.Body.WakeUp();
            host.Step();
            Assert.True(bike.Body.velocity.Length() < 0.001f, $"speed {bike.Body.velocity.Length()} m/s");
        }
        Assert.True(Vector3.Distance(start, bike.Body.transform.position) < 0.001f);
        Assert.False(bike.Body.IsSleeping());

        // Each wheel carries half the bike; on a slope the weight shifts a little to the lower wheel.
        float weight = 100f * 9.81f * MathF.Cos(slope * Mathf.Deg2Rad);
        float total = 0f;
        foreach (var w in new[] { bike.Front, bike.Rear })
        {
            Assert.True(w.GetGroundHit(out var hit));
            total += hit.force;
            Assert.Equal(50f, w.sprungMass, 1);
            // A target of 0.5 on 0.2 m of travel means 0.1 m of extension, and 0.8 means 0.16 m.
            Assert.Equal(target * w.suspensionDistance, w._state.Extension, 2);
            Assert.Equal(0f, w.rpm, 2);
            // The drawn wheel hangs where the suspension holds it.
            w.GetWorldPose(out var pos, out _);
            var top = w.transform.TransformPoint(w.center);
            Assert.Equal(w._state.Extension, Vector3.Distance(top, pos), 4);
        }
        // The slope compresses one wheel more and the other less, and the two shifts cancel in the
        // mean, so this check can be ten times tighter than the one for each wheel.
        Assert.Equal(target * bike.Rear.suspensionDistance, (bike.Front._state.Extension + bike.Rear._state.Extension) / 2f, 3);
        // The wheels push along the ground's normal, so only that share of the weight counts: 981
        // N on the flat and about 966 N at 10 degrees.
        Assert.InRange(total, weight * 0.98f, weight * 1.02f);

        // Left alone, it falls asleep where it stands.
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.True(bike.Body.IsSleeping());
    }

    [Fact]
    public void Drive_torque_accelerates_and_the_spin_matches_the_ground_speed()
    {
        var (host, bike) = Ride();
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Rear.motorTorque = 100f;
        float last = 0f;
        for (int second = 0; second < 4; second++)
        {
            host.RunFrames(PhysicsKit.Frames(1f));
            // A torque of 100 at a radius of 0.34 m is about 294 N, or nearly 3 m/s gained each
            // second by 100 kg, so 0.5 leaves a wide margin.
            Assert.True(bike.ForwardSpeed > last + 0.5f, $"speed {bike.ForwardSpeed} after {second + 1} s");
            last = bike.ForwardSpeed;
        }
        Assert.True(bike.Rear.GetGroundHit(out var driving));
        Assert.True(driving.forwardSlip <= 0f, "a driving tyre's slip is negative or zero");

        bike.Rear.motorTorque = 0f;
        // Half a second of coasting lets the drive slip fade before spin is compared with road
        // speed.
        host.RunFrames(PhysicsKit.Frames(0.5f));
        // Metres per second over the wheel's circumference, times 60, gives rpm: 10 m/s on a 2.14
        // m circumference is about 281. The floor of 150 below stands for some 5.3 m/s, so a bike
        // that barely moved cannot pass.
        float expected = bike.ForwardSpeed / (2f * MathF.PI * bike.Rear.radius) * 60f;
        Assert.True(expected > 150f);
        Assert.InRange(bike.Rear.rpm, expected * 0.98f, expected * 1.02f);
        Assert.InRange(bike.Front.rpm, expected * 0.98f, expected * 1.02f);
        Assert.Equal(0f, bike.Body.transform.position.X, 2);
    }

    [Fact]
    public void Full_braking_stops_the_bike_and_never_turns_the_wheels_backwards()
    {
        var (host, bike) = Ride();
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Body.velocity = new Vector3(0, 0, 12f);
        // A rolling wheel spins at speed over radius, about 35.3 rad/s here. Left at zero, the
        // wheels would skid at first and slow the bike before the brakes are applied.
        bike.Front._state.Omega = bike.Rear._state.Omega = 12f / bike.Rear.radius;
        host.RunFrames(5);
        // Measured after five frames of free rolling, so the stopping distance covers only the
        // braked part.
        float startZ = bike.Body.transform.position.Z;
        bike.Front.brakeTorque = 500f;
        bike.Rear.brakeTorque = 2500f;
        for (int i = 0; i < PhysicsKit.Frames(5f); i++)
        {
            host.Step();
            // Rocking back as it stops may nudge a wheel, but no brake spins one backwards.
            Assert.True(bike.Front.rpm > -0.1f && bike.Rear.rpm > -0.1f, $"rpm {bike.Front.rpm} / {bike.Rear.rpm}");
            Assert.True(bike.ForwardSpeed > -0.01f);
        }
        Assert.True(bike.Body.velocity.Length() < 0.001f, $"still moving at {bike.Body.velocity}");
        float stopping = bike.Body.transform.position.Z - startZ;
        // From 12 m/s, 5 m means an average slowing of 14.4 m/s² and 25 m means about 2.9, from v²
        // / 2d.
        Assert.InRange(stopping, 5f, 25f);
        Assert.Equal(0f, bike.Rear.rpm, 3);
        Assert.Equal(0f, bike.Body.transform.position.X, 2);
    }

    [Fact]
    public void A_light_brake_on_a_driven_wheel_slows_its_spin_and_never_spins_it_up()
    {
        // Rolling with drive on the rear and a light drag on both wheels (what a bike gets during
        // a gear change): both wheels keep turning with the road.
        var (host, bike) = Ride();
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Body.velocity = new Vector3(0, 0, 3f);
        bike.Front._state.Omega = bike.Rear._state.Omega = 3f / bike.Rear.radius;
        host.RunFrames(5);
        bike.Rear.motorTorque = 55f;
        // The brakes take 24 in total against a drive of 55, so the net torque still pushes
        // forward and neither wheel has cause to lock.
        bike.Front.brakeTorque = bike.Rear.brakeTorque = 12f;
        for (int i = 0; i < PhysicsKit.Frames(2f); i++)
        {
            host.Step();
            // The margin below is a fifth of the road's rpm plus 5. At 3 m/s the road gives about
            // 84 rpm, so a wheel may stray by about 22; the fixed 5 leaves room when the speed is
            // low.
            float ground = bike.ForwardSpeed / (2f * MathF.PI * bike.Rear.radius) * 60f;
            Assert.True(MathF.Abs(bike.Front.rpm - ground) < 0.2f * MathF.Abs(ground) + 5f, $"front {bike.Front.rpm} against the road's {ground}");
            Assert.True(MathF.Abs(bike.Rear.rpm - ground) < 0.2f * MathF.Abs(ground) + 5f, $"rear {bike.Rear.rpm} against the road's {ground}");
        }
        Assert.True(bike.ForwardSpeed > 2.5f, $"slowed to {bike.ForwardSpeed}");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Steering_the_front_wheel_turns_the_bike(float steer)
    {
        var (host, bike) = Ride();
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Body.velocity = new Vector3(0, 0, 6f);
        bike.Front._state.Omega = bike.Rear._state.Omega = 6f / bike.Rear.radius;
        bike.Front.steerAngle = steer;
        for (int i = 0; i < PhysicsKit.Frames(2f); i++)
        {
            // Holds about 6 m/s, because cornering takes speed away.
            bike.Rear.motorTorque = bike.ForwardSpeed < 6f ? 80f : 0f;
            host.Step();
        }
        // The yaw is signed, so the ride must end before half a turn. With a 1.4 m wheelbase, 15
        // degrees of steering gives a radius near 5.2 m, hence roughly 130 degrees in two seconds
        // at 6 m/s without slip.
        float yaw = PhysicsKit.Yaw(bike.Body);
        // Positive steering turns right: heading +z swings toward +x.
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"yaw {yaw}° after steering {steer}°");
        Assert.Equal(MathF.Sign(steer), MathF.Sign(bike.Body.transform.position.X));
        Assert.True(MathF.Abs(PhysicsKit.Roll(bike.Body)) < 0.01f);
        Assert.True(bike.Front.GetGroundHit(out var hit));
        // The steering angle applies in the bike's own frame, so it is multiplied on the right of
        // the body's rotation.
        var steered = bike.Body.transform.rotation * Mathf.Euler(0, steer, 0);
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, steered).X, hit.forwardDir.X, 1);
        // The drawn wheel turns with the steering (its axle stays put as it spins).
        bike.Front.GetWorldPose(out _, out var pose);
        // For unit axle vectors, a dot product above 0.9999 means they agree within about 0.8
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitX, pose), Vector3.Transform(Vector3.UnitX, steered)) > 0.9999f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_drop_lands_without_bouncing_up(float drop)
    {
        var (host, bike) = Ride(height: drop);
        float rest = -0.16f; // where the settled bike's origin sits on this ground
        float apex = float.NegativeInfinity;
        bool landed = false;
        for (int i = 0; i < PhysicsKit.Frames(3f); i++)
        {
            host.Step();
            AssertFinite(bike);
            // Landing counts only once both wheels touch and the body is moving up, so the apex
            // measures the rebound and leaves out the fall.
            if (bike.Front.isGrounded && bike.Rear.isGrounded && bike.Body.velocity.Y > 0f) landed = true;
            if (landed) apex = MathF.Max(apex, bike.Body.transform.position.Y);
        }
        Assert.True(landed);
        Assert.True(apex < rest + 0.1f, $"bounced to {apex}");
        Assert.Equal(rest, bike.Body.transform.position.Y, 2);
        Assert.True(bike.Body.transform.up.Y > 0.999f);
    }

    [Fact]
    public void A_ramp_jump_flies_and_lands_on_both_wheels()
    {
        // The tilted box's far top edge stands about 1.4 m high: 0.2 for its centre, 1.04 for half
        // its length at 15 degrees and 0.19 for half its thickness.
        var (host, bike) = Ride(w => PhysicsKit.StaticBox(w, "ramp", new Vector3(0, 0.2f, 20), new Vector3(4, 0.4f, 8), Mathf.Euler(-15, 0, 0)));
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Body.velocity = new Vector3(0, 0, 12f);
        bike.Front._state.Omega = bike.Rear._state.Omega = 12f / bike.Rear.radius;
        bool airborne = false;
        float top = float.NegativeInfinity;
        for (int i = 0; i < PhysicsKit.Frames(5f); i++)
        {
            bike.Rear.motorTorque = bike.ForwardSpeed < 12f ? 150f : 0f;
            host.Step();
            AssertFinite(bike);
            if (!bike.Front.isGrounded && !bike.Rear.isGrounded) airborne = true;
            top = MathF.Max(top, bike.Body.transform.position.Y);
        }
        Assert.True(airborne);
        // With the origin riding 0.16 m below the surface, the ramp's lip alone lifts it to about
        // 1.3 m. A top under 1 m would mean the bike never climbed the ramp.
        Assert.InRange(top, 1f, 3f);
        Assert.True(bike.Front.isGrounded && bike.Rear.isGrounded);
        // The ramp ends near z = 24, so this also shows that the bike kept going after it landed.
        Assert.True(bike.Body.transform.position.Z > 45f);
        Assert.Equal(-0.16f, bike.Body.transform.position.Y, 1);
        Assert.True(bike.Body.transform.up.Y > 0.99f);
    }

    [Fact]
    public void Thirty_metres_a_second_into_a_wall_does_not_go_through_it()
    {
        // At 30 m/s the bike covers 0.5 m per frame, more than the wall's 0.3 m thickness, so
        // contacts tested only at each frame's end position could miss it.
        var (host, bike) = Ride(w => PhysicsKit.StaticBox(w, "wall", new Vector3(0, 2, 30), new Vector3(10, 4, 0.3f)));
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Body.velocity = new Vector3(0, 0, 30f);
        bike.Front._state.Omega = bike.Rear._state.Omega = 30f / bike.Rear.radius;
        for (int i = 0; i < PhysicsKit.Frames(3f); i++)
        {
            host.Step();
            AssertFinite(bike);
        }
        // The chassis reaches 0.75 m ahead of the origin; the wall's face is at 29.85 m.
        Assert.True(bike.Body.transform.position.Z + 0.75f < 29.9f, $"bike at {bike.Body.transform.position}");
        // Stopping short is not enough: the forward speed must be gone too, or the bike would
        // still be pushing into the wall.
        Assert.True(bike.Body.velocity.Z < 1f);
    }

    [Fact]
    public void Huge_torques_stay_finite_and_bounded()
    {
        var (host, bike) = Ride();
        host.RunFrames(PhysicsKit.Frames(1f));
        bike.Rear.motorTorque = 50000f;
        host.RunFrames(PhysicsKit.Frames(2f));
        AssertFinite(bike);
        // The lower bound shows that the torque still spins the wheel, and the upper one, about
        // 107 m/s at the tread, that the spin does not run away.
        Assert.InRange(bike.Rear.rpm, 100f, 3000f);
        bike.Rear.motorTorque = 0f;
        bike.Rear.brakeTorque = bike.Front.brakeTorque = 1e6f;
        host.RunFrames(PhysicsKit.Frames(5f));
        AssertFinite(bike);
        // No tolerance here: a brake this strong must hold the wheel at exactly zero.
        Assert.Equal(0f, bike.Rear.rpm);
        Assert.True(bike.Body.velocity.Length() < 0.001f);
        Assert.True(bike.Body.transform.up.Y > 0.99f);
    }

    [Fact]
    public void A_parked_bike_sleeps_and_wakes_for_drive()
    {
        var (host, bike) = Ride();
        host.RunFrames(PhysicsKit.Frames(3f));
        Assert.True(bike.Body.IsSleeping());
        var parked = bike.Body.transform.position;
        host.RunFrames(PhysicsKit.Frames(1f));
        // Compared without tolerance, since a sleeping body must not drift at all.
        Assert.Equal(parked, bike.Body.transform.position);

        // Nothing here calls WakeUp, so setting the torque has to rouse the body by itself.
        bike.Rear.motorTorque = 80f;
        host.RunFrames(PhysicsKit.Frames(1f));
        Assert.False(bike.Body.IsSleeping());
        Assert.True(bike.ForwardSpeed > 0.5f);
    }
}
