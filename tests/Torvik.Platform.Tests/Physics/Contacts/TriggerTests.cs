/*
 * Checks that trigger volumes report entries without pushing anything. The Volume helper builds
 * the trigger box, EventLog components record what each side hears, and the tests compare those
 * logs with the physics world's count of current overlaps. An entry is reported once and only
 * again after the body has left, and neither sleep nor a volume that arrives late may lose or
 * repeat it. Volumes also take part in ray casts unless the world is told to skip them.
 */
using System.Numerics;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Contacts;

public class TriggerTests
{
    /// <summary>
    /// Makes a volume without a Rigidbody, which is therefore static; a caller that wants it to
    /// move adds a body to the returned collider's object.
    /// </summary>
    private static BoxCollider Volume(GameWorld w, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(w, name) { tag = "Finish" };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    [Fact]
    public void Each_entry_into_a_volume_is_reported_to_both_sides_without_a_push()
    {
        Rigidbody ball = null!;
        EventLog ballLog = null!, volumeLog = null!;
        BoxCollider volume = null!;
        var host = PhysicsKit.Host(w =>
        {
            volume = Volume(w, "gate", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
            volumeLog = volume.gameObject.AddComponent<EventLog>();
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 8, 0));
            ballLog = ball.gameObject.AddComponent<EventLog>();
        });
        host.RunFrames(PhysicsKit.Frames(1.5f));
        // It fell straight through: no contact, no slowing down.
        Assert.True(ball.transform.position.Y < 2f);
        // The speed has to equal gravity times the steps run, about −14.7 m/s after 75 steps, so
        // even a slight push from the volume would show.
        Assert.Equal(-9.81f * host.World.Time.fixedStepCount * 0.02f, ball.velocity.Y, 2);
        Assert.Same(volume, Assert.Single(ballLog.Triggers));
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(volumeLog.Triggers));
        Assert.Empty(ballLog.Collisions);
        // The overlap must be gone once the ball is out, or the second fall could not count as a
        // new entry.
        Assert.Equal(0, host.World.Physics.TriggerOverlaps);

        // Back above it and through again: a new entry.
        ball.transform.position = new Vector3(0, 8, 0);
        // Moving the transform keeps the velocity, so it is cleared to make the second fall repeat
        // the first.
        ball.velocity = Vector3.Zero;
        host.RunFrames(PhysicsKit.Frames(1.5f));
        Assert.Equal(2, ballLog.Triggers.Count);
        Assert.Equal(2, volumeLog.Triggers.Count);
    }

    [Fact]
    public void Staying_inside_is_one_entry_even_when_the_body_falls_asleep()
    {
        Rigidbody crate = null!;
        EventLog log = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            Volume(w, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            // The crate starts inside the zone, which reaches from the ground to Y = 2, so
            // beginning within a volume counts as entering it.
            crate = PhysicsKit.Box(w, "crate", new Vector3(0, 0.7f, 0), Vector3.One);
            log = crate.gameObject.AddComponent<EventLog>();
        });
        host.RunFrames(PhysicsKit.Frames(3f));
        Assert.True(crate.IsSleeping());
        Assert.Single(log.Triggers);
        // A sleeping body still counts as overlapping.
        Assert.Equal(1, host.World.Physics.TriggerOverlaps);

        crate.WakeUp();
        // Even without friction, 0.5 m/s for 3 s is only 1.5 m, so the crate's centre stays within
        // the zone's 2 m reach and waking it must not report a second entry.
        crate.velocity = new Vector3(0.5f, 0, 0);
        host.RunFrames(PhysicsKit.Frames(3f));
        Assert.True(crate.IsSleeping());
        Assert.Single(log.Triggers);
    }

    [Fact]
    public void A_volume_placed_over_a_sleeping_body_notices_it()
    {
        Rigidbody crate = null!;
        EventLog log = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            crate = PhysicsKit.Box(w, "crate", new Vector3(3, 0.5f, 0), Vector3.One);
            log = crate.gameObject.AddComponent<EventLog>();
        });
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.True(crate.IsSleeping());

        // Neither the crate nor the new volume moves, so the overlap has to be found from the
        // volume's arrival alone.
        var volume = Volume(host.World, "late", new Vector3(3, 1, 0), new Vector3(3, 3, 3));
        var volumeLog = volume.gameObject.AddComponent<EventLog>();
        host.RunFrames(PhysicsKit.Frames(0.5f));
        Assert.Same(volume, Assert.Single(log.Triggers));
        Assert.Single(volumeLog.Triggers);
    }

    [Fact]
    public void A_moving_kinematic_volume_finds_a_sleeping_body()
    {
        Rigidbody crate = null!;
        EventLog log = null!;
        Rigidbody sweeper = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            crate = PhysicsKit.Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
            log = crate.gameObject.AddComponent<EventLog>();
            var box = Volume(w, "sweeper", new Vector3(-5, 1, 0), new Vector3(1, 2, 2));
            sweeper = box.gameObject.AddComponent<Rigidbody>();
            // A kinematic body lets the volume be moved by velocity while gravity leaves it alone.
            sweeper.isKinematic = true;
        });
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.True(crate.IsSleeping());
        // 4 m/s for 2 s takes the volume from −5 to about 3, right across the crate at 0 and out
        // on the other side.
        sweeper.gameObject.AddComponent<KinematicMover>().velocity = new Vector3(4, 0, 0);
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.Single(log.Triggers);
        Assert.True(sweeper.transform.position.X > 2f);
        // The volume swept past without shoving the crate.
        Assert.Equal(0f, crate.transform.position.X, 3);
    }

    [Fact]
    public void Static_volumes_ignore_static_colliders_and_ray_casts_can_skip_volumes()
    {
        BoxCollider volume = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            volume = Volume(w, "zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        });
        var log = volume.gameObject.AddComponent<EventLog>();
        host.RunFrames(10);
        // The zone's underside lies on the ground's top, so the two meet, but neither has a body
        // and no entry is reported.
        Assert.Empty(log.Triggers);

        Assert.True(host.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // Coming down from Y = 5, the ray meets the zone's top at 2 before the ground at 0; with
        // volumes skipped, the same ray goes on to the ground.
        Assert.Same(volume, hit.collider);
        host.World.Physics.queriesHitTriggers = false;
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("ground", hit.collider!.gameObject.name);
    }

    /// <summary>
    /// The broad phase reports overlaps in an order that changes with the shapes' places in it
    /// (and from one process to the next): a body whose two colliders enter a volume in the same
    /// step is named by the same collider whatever unrelated scenery was made before it.
    /// </summary>
    [Fact]
    public void A_body_entering_with_two_colliders_at_once_is_named_the_same_whatever_came_before()
    {
        var named = new HashSet<string>();
        for (int extra = 0; extra < 12; extra++)
        {
            EventLog volumeLog = null!;
            var host = PhysicsKit.Host(w =>
            {
                // The far boxes only change the broad phase's layout and are never near the gate.
                for (int i = 0; i < extra; i++) PhysicsKit.StaticBox(w, "far" + i, new Vector3(500 + 3 * i, 0, 500), Vector3.One);
                volumeLog = Volume(w, "gate", new Vector3(0, 5, 0), new Vector3(4, 1, 4)).gameObject.AddComponent<EventLog>();
                var root = new GameObject(w, "plank");
                root.transform.position = new Vector3(0, 7, 0);
                root.AddComponent<Rigidbody>().mass = 20f;
                // The right part is made first, against the order of X, so choosing the collider
                // with the lowest X would give the wrong name.
                foreach (float x in new[] { 0.6f, -0.6f })
                {
                    var part = new GameObject(w, x < 0 ? "left" : "right");
                    part.transform.SetParent(root.transform, false);
                    part.transform.localPosition = new Vector3(x, 0, 0);
                    part.AddComponent<BoxCollider>().size = new Vector3(1f, 0.4f, 1f);
                }
            });
            host.RunFrames(PhysicsKit.Frames(1.2f));
            // Single also checks that two colliders entering together make one report for the body
            // and not two.
            named.Add(Assert.Single(volumeLog.Triggers).gameObject.name);
        }
        // The set must hold one name across all twelve worlds, and it must be the expected one, so
        // a stable but different choice fails as well.
        Assert.Equal("right", Assert.Single(named));
    }
}
