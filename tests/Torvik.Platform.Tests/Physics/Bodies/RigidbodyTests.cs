/*
 * Checks rigid bodies by running small worlds and comparing their state with hand-worked
 * mechanics. Each test builds its scene in the callback given to PhysicsKit.Host, which also fills
 * the captured body variables, then advances the host and reads the pose, velocity or sleep state.
 * Physics moves in fixed steps of 0.02 s that do not line up with frames, so distances are mostly
 * checked within a band. Several tests run in phases, where the second change starts from the
 * state the first one left behind.
 */
using System.Numerics;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Bodies;

public class RigidbodyTests
{
    [Fact]
    public void Free_fall_matches_gravity_within_one_percent()
    {
        Rigidbody ball = null!;
        var host = PhysicsKit.Host(w => ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 100, 0)));
        // Both readings are taken at an exact step count, 10 and then 110, so the interval is 100
        // steps of 0.02 s, or 2 s, however the frames fall on the steps.
        host.RunUntil(() => host.World.Time.fixedStepCount == 10, 100);
        float v1 = ball.velocity.Y, y1 = ball.transform.position.Y;
        host.RunUntil(() => host.World.Time.fixedStepCount == 110, 200);
        float v2 = ball.velocity.Y, y2 = ball.transform.position.Y;

        float t = 100 * 0.02f;
        Assert.InRange((v2 - v1) / t, -9.81f * 1.01f, -9.81f * 0.99f);
        // Distance fallen over the interval: v1·t + ½·g·t², within 1 %.
        float expected = -(v1 * t - 0.5f * 9.81f * t * t);
        // Ten steps of gravity make v1 about −1.96 m/s, so the expected drop is about 3.9 + 19.6 =
        // 23.5 m. The 1 % band leaves room for the difference between stepping and the exact
        // curve.
        Assert.InRange(y1 - y2, expected * 0.99f, expected * 1.01f);
        Assert.Equal(0f, ball.velocity.X);
        Assert.Equal(0f, ball.velocity.Z);
    }

    [Fact]
    public void Without_gravity_a_body_floats_and_keeps_its_velocity()
    {
        Rigidbody ball = null!;
        var host = PhysicsKit.Host(w =>
        {
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 10, 0));
            ball.useGravity = false;
            ball.velocity = new Vector3(1, 0, 0);
        });
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.Equal(10f, ball.transform.position.Y, 5);
        Assert.Equal(new Vector3(1, 0, 0), ball.velocity);
        // 2 s at 1 m/s is 2 m; the 0.1 m of slack equals five steps of travel, so the exact number
        // of steps run does not matter.
        Assert.InRange(ball.transform.position.X, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(0f, false)]    // centre of mass over the base: it stands
    [InlineData(0.4f, true)]   // centre of mass beyond the base's edge: it tips over
    public void Centre_of_mass_offset_decides_whether_a_block_tips(float comX, bool tips)
    {
        Rigidbody block = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            block = PhysicsKit.Box(w, "block", new Vector3(0, 1.0f, 0), new Vector3(0.5f, 2f, 0.5f), mass: 10f);
            // The base reaches 0.25 m to either side, so an offset of 0.4 m puts the weight
            // outside it and gravity turns the block over.
            block.centerOfMass = new Vector3(comX, 0, 0);
        });
        host.RunFrames(PhysicsKit.Frames(4f));
        // This is the cosine of the lean: below 0.5 the block has gone over by more than 60°,
        // above 0.999 it is within about 2.6° of upright.
        float tilt = Vector3.Dot(block.transform.up, Vector3.UnitY);
        if (tips) Assert.True(tilt < 0.5f, $"tilt {tilt}");
        else Assert.True(tilt > 0.999f, $"tilt {tilt}");
        // Simulating the body must not overwrite a centre of mass that was set by hand.
        Assert.Equal(new Vector3(comX, 0, 0), block.centerOfMass);
    }

    [Fact]
    public void Centre_of_mass_defaults_to_the_colliders_centre_and_can_move_any_time()
    {
        Rigidbody body = null!;
        var host = PhysicsKit.Host(w =>
        {
            body = PhysicsKit.Box(w, "body", new Vector3(0, 5, 0), Vector3.One);
            // Only the collider is shifted here and the body's centre of mass is left unset, so
            // the value read below has to come from the collider.
            body.GetComponent<BoxCollider>()!.center = new Vector3(0, 1, 0);
            body.useGravity = false;
        });
        host.RunFrames(3);
        Assert.Equal(new Vector3(0, 1, 0), body.centerOfMass);
        Assert.Equal(new Vector3(0, 6, 0), body.worldCenterOfMass);

        body.centerOfMass = new Vector3(0, -1, 0);
        host.RunFrames(3);
        // The body stays where it is; only its balance point moves.
        Assert.Equal(new Vector3(0, 5, 0), body.transform.position);
        // The offset is taken from the body's position: 5 − 1 = 4, where the collider's default
        // gave 5 + 1 = 6.
        Assert.Equal(new Vector3(0, 4, 0), body.worldCenterOfMass);
    }

    [Theory]
    [InlineData(7f)]   // the default
    [InlineData(2f)]
    [InlineData(20f)]
    public void Angular_speed_is_clamped_to_the_maximum(float max)
    {
        Rigidbody body = null!;
        var host = PhysicsKit.Host(w =>
        {
            body = PhysicsKit.Box(w, "spinner", new Vector3(0, 5, 0), Vector3.One);
            body.useGravity = false;
            // The case of 7 leaves the property alone, so it tests the body's own default and not
            // a value the test wrote.
            if (max != 7f) body.maxAngularVelocity = max;
            body.angularVelocity = new Vector3(0, 50, 0);
        });
        host.RunFrames(3);
        Assert.Equal(max, body.angularVelocity.Length(), 3);
        // VelocityChange leaves mass and inertia out, so this asks for 1000 rad/s more. The limit
        // has to hold for torque as well as for a velocity set directly.
        body.AddTorque(new Vector3(0, 1000, 0), ForceMode.VelocityChange);
        host.RunFrames(3);
        Assert.Equal(max, body.angularVelocity.Length(), 3);
    }

    [Fact]
    public void Frozen_roll_holds_under_random_knocks_and_returns_to_zero_at_rest()
    {
        Bike bike = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            bike = PhysicsKit.Bike(w, new Vector3(0, 0.2f, 0), yawDegrees: 30f);
        });
        host.RunFrames(PhysicsKit.Frames(1f));
        float worst = 0f;
        // The fixed seed makes each run draw the same knocks. The draws are shared by force, place
        // and steering, so adding or moving one changes all that follow.
        var random = new Random(7);
        for (int frame = 0; frame < PhysicsKit.Frames(4f); frame++)
        {
            if (frame % 6 == 0)
            {
                // Each knock is an impulse of up to 125 along X and Z in either direction and up
                // to 75 upward, drawn anew on every sixth frame.
                var knock = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 0.3f, random.NextSingle() - 0.5f) * 250f;
                // Hitting up to 1 m above the centre of mass and up to 0.5 m to its side gives the
                // knock leverage, so it would roll a body that was free to.
                var at = bike.Body.worldCenterOfMass + new Vector3(random.NextSingle() - 0.5f, random.NextSingle(), random.NextSingle() - 0.5f);
                bike.Body.AddForceAtPosition(knock, at, ForceMode.Impulse);
                bike.Front.steerAngle = (random.NextSingle() - 0.5f) * 40f;
            }
            host.Step();
            // The worst roll is kept frame by frame, so a brief lean that rights itself before the
            // end still fails the test.
            worst = MathF.Max(worst, MathF.Abs(PhysicsKit.Roll(bike.Body)));
        }
        Assert.True(worst < 1f, $"roll reached {worst}°");

        bike.Front.steerAngle = 0f;
        // Straight steering and both brakes bring the bike to a stop, so the final roll is read at
        // rest and checked far more tightly than the 1° allowed during the knocks.
        bike.Front.brakeTorque = bike.Rear.brakeTorque = 2000f;
        host.RunFrames(PhysicsKit.Frames(5f));
        Assert.Equal(0f, PhysicsKit.Roll(bike.Body), 2);
        Assert.True(bike.Body.velocity.Length() < 0.001f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        Rigidbody crate = null!, pusher = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            crate = PhysicsKit.Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50f);
            pusher = PhysicsKit.Box(w, "pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 3));
            pusher.isKinematic = true;
        });
        host.RunFrames(PhysicsKit.Frames(1.5f));
        // The crate has to be asleep before the push starts, so the test also shows that a
        // kinematic body wakes what it runs into.
        Assert.True(crate.IsSleeping());
        var mover = pusher.gameObject.AddComponent<KinematicMover>();
        // The pusher's face starts at −1.5 and the crate's at −0.5. In 2 s the pusher covers 3 m,
        // closing the 1 m gap and carrying the crate's centre to about 2, well past the 1 m asked
        // for.
        mover.velocity = new Vector3(1.5f, 0, 0);
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.True(crate.transform.position.X > 1f, $"crate at {crate.transform.position}");
        // Height, Z and rotation stay as they were built: neither gravity nor the crate's weight
        // acts on the pusher.
        Assert.Equal(0.5f, pusher.transform.position.Y, 4);
        Assert.Equal(0f, pusher.transform.position.Z, 4);
        Assert.Equal(Quaternion.Identity, pusher.transform.rotation);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        Rigidbody ball = null!;
        var host = PhysicsKit.Host(w =>
        {
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 10, 0));
            ball.useGravity = false;
            ball.velocity = new Vector3(0, 0, 2);
        });
        host.RunFrames(30);
        // The new position also sets Z back to 0, so the distance along Z below is only what the
        // body covers after the jump: 30 frames at 2 m/s, about 1 m.
        ball.transform.position = new Vector3(50, 10, 0);
        host.RunFrames(30);
        Assert.Equal(50f, ball.transform.position.X, 4);
        Assert.InRange(ball.transform.position.Z, 0.9f, 1.1f);
        Assert.Equal(new Vector3(0, 0, 2), ball.velocity);
        // Drawing does not smear across the jump.
        Assert.InRange(ball.InterpolatedPosition.X, 49.99f, 50.01f);
    }

    [Fact]
    public void The_interpolated_pose_lies_between_the_last_two_steps()
    {
        Rigidbody ball = null!;
        var host = PhysicsKit.Host(w =>
        {
            ball = PhysicsKit.Ball(w, "ball", Vector3.Zero);
            ball.useGravity = false;
            ball.velocity = new Vector3(1, 0, 0);
        });
        host.RunFrames(10);
        float alpha = host.World.Time.interpolationAlpha;
        float latest = ball.transform.position.X;
        // At exactly 0 or 1 the drawn pose would coincide with one of the two steps and the next
        // check would prove little, so the frame count has to end partway through a step.
        Assert.InRange(alpha, 0.01f, 0.99f);
        // One step moves the ball 0.02 m, and drawing trails the latest step by the part not yet
        // elapsed: at an alpha of 0.25 it is 0.015 m behind.
        Assert.Equal(latest - 0.02f * (1f - alpha), ball.InterpolatedPosition.X, 4);
    }

    [Fact]
    public void Resting_bodies_sleep_and_wake_when_touched_or_set_moving()
    {
        Rigidbody crate = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            crate = PhysicsKit.Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.True(crate.IsSleeping());

        // Setting a velocity must wake the body by itself. The hop at 3 m/s lasts about 0.6 s, so
        // the 3 s run below leaves time to land, settle and sleep again.
        crate.velocity = new Vector3(0, 3, 0);
        host.RunFrames(2);
        Assert.False(crate.IsSleeping());
        host.RunFrames(PhysicsKit.Frames(3f));
        Assert.True(crate.IsSleeping());

        var ball = PhysicsKit.Ball(host.World, "ball", new Vector3(0, 3, 0), 0.3f);
        // The fall to the crate's top is under 2 m and takes at most about 0.64 s, so 0.7 s ends
        // just after the hit, before the crate can settle again.
        host.RunFrames(PhysicsKit.Frames(0.7f));
        Assert.False(crate.IsSleeping());
        Assert.True(ball.transform.position.Y > 1f);
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_their_own_poses_and_scales()
    {
        Rigidbody body = null!;
        var host = PhysicsKit.Host(w =>
        {
            var root = new GameObject(w, "dumbbell");
            root.transform.position = new Vector3(0, 10, 0);
            body = root.AddComponent<Rigidbody>();
            body.useGravity = false;
            var end = new GameObject(w, "end");
            end.transform.SetParent(root.transform, false);
            end.transform.localPosition = new Vector3(3, 0, 0);
            end.transform.localScale = new Vector3(2, 2, 2);
            end.AddComponent<SphereCollider>().radius = 0.5f;
            // The root's own box reaches only 0.5 m along X, so the ray at X = 3 can meet nothing
            // but the child's sphere.
            root.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 0.2f);
        });
        host.RunFrames(2);
        // The scaled sphere (radius 1) sits 3 m out; a ray down onto it stops at its top.
        Assert.True(host.World.Physics.Raycast(new Vector3(3, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(11f, hit.point.Y, 3);
        Assert.Same(body, hit.collider!.attachedRigidbody);
        // The child's collider has to join the parent's body: it counts neither as a second body
        // nor as static scenery.
        Assert.Equal(1, host.World.Physics.BodyCount);
        Assert.Equal(0, host.World.Physics.StaticColliderCount);
    }

    [Fact]
    public void Inactive_template_and_destroyed_objects_take_no_part()
    {
        GameObject ground = null!;
        Rigidbody ball = null!, sleeper = null!;
        var host = PhysicsKit.Host(w =>
        {
            ground = PhysicsKit.Ground(w);
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 0.5f, 0));
            sleeper = PhysicsKit.Ball(w, "sleeper", new Vector3(5, 5, 0));
            sleeper.gameObject.SetActive(false);
            var template = GameObject.CreateTemplate(w, "template");
            template.transform.position = new Vector3(20, 0.5f, 0);
            template.AddComponent<BoxCollider>();
            template.AddComponent<Rigidbody>();
        });
        host.RunFrames(PhysicsKit.Frames(0.5f));
        Assert.Equal(1, host.World.Physics.BodyCount);
        // From Y = 5 a length of 4.6 reaches down to 0.4, past the template's centre at 0.5 but
        // short of the ground at 0, so any hit would have to be the template.
        Assert.False(host.World.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 4.6f));
        Assert.Equal(new Vector3(5, 5, 0), sleeper.transform.position);

        sleeper.gameObject.SetActive(true);
        host.RunFrames(PhysicsKit.Frames(0.5f));
        // Once activated, the body starts falling from the place it was left in.
        Assert.True(sleeper.transform.position.Y < 5f);

        // The ball is lying on the ground by now, so losing its support has to set it falling even
        // if it has come to rest.
        host.World.Destroy(ground);
        host.RunFrames(PhysicsKit.Frames(1f));
        Assert.True(ball.transform.position.Y < -1f, $"ball at {ball.transform.position}");
        Assert.Equal(0, host.World.Physics.StaticColliderCount);
    }

    [Fact]
    public void Clones_of_a_template_take_part_while_the_template_does_not()
    {
        GameObject template = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            template = GameObject.CreateTemplate(w, "crate");
            template.AddComponent<BoxCollider>();
            template.AddComponent<Rigidbody>().mass = 5f;
        });
        var a = host.World.Instantiate(template, new Vector3(-2, 3, 0), Quaternion.Identity);
        var b = host.World.Instantiate(template, new Vector3(2, 5, 0), Quaternion.Identity);
        // The higher clone falls 4.5 m in a little under 1 s, which leaves the other second for
        // settling.
        host.RunFrames(PhysicsKit.Frames(2f));
        // Two bodies and not three: the template they were made from is not simulated, and it
        // keeps its position at the origin.
        Assert.Equal(2, host.World.Physics.BodyCount);
        Assert.Equal(0.5f, a.transform.position.Y, 1);
        Assert.Equal(0.5f, b.transform.position.Y, 1);
        Assert.Equal(5f, b.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(Vector3.Zero, template.transform.position);
    }

    [Fact]
    public void Disabling_a_collider_and_freezing_position_axes_work_at_run_time()
    {
        BoxCollider floor = null!;
        Rigidbody ball = null!;
        var host = PhysicsKit.Host(w =>
        {
            floor = PhysicsKit.Ground(w).GetComponent<BoxCollider>()!;
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 0.5f, 0));
        });
        host.RunFrames(PhysicsKit.Frames(0.5f));
        Assert.Equal(0.5f, ball.transform.position.Y, 2);

        // With the floor gone, only the constraint can hold the ball at 0.5. X stays free, so 1
        // m/s still carries it about 1 m.
        ball.constraints = RigidbodyConstraints.FreezePositionY;
        floor.enabled = false;
        ball.velocity = new Vector3(1, 0, 0);
        host.RunFrames(PhysicsKit.Frames(1f));
        Assert.Equal(0.5f, ball.transform.position.Y, 2);
        Assert.InRange(ball.transform.position.X, 0.8f, 1.2f);

        ball.constraints = RigidbodyConstraints.None;
        host.RunFrames(PhysicsKit.Frames(1f));
        // Lifting the constraint must let gravity act again; with the floor still disabled, a
        // second of falling is nearly 5 m.
        Assert.True(ball.transform.position.Y < -1f);
    }
}
