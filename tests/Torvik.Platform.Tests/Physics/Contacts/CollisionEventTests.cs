/*
 * Checks which objects are told of a collision, how often and with what data. Each scene puts an
 * EventLog on the objects of interest, lets gravity bring the shapes together and then reads the
 * logged events. A touch belongs to a pair of objects and not to a pair of shapes, so compound
 * bodies and floors made of several colliders still give one event. A new event is expected only
 * after the pair has separated.
 */
using System.Numerics;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Contacts;

public class CollisionEventTests
{
    /// <summary>
    /// Left is kept so that a test can put a second log on that child and compare it with the
    /// body's own.
    /// </summary>
    private sealed record Plank(Rigidbody Body, EventLog Log, GameObject Left);

    /// <summary>A body of two child boxes side by side, dropped flat so both land at once.</summary>
    private static Plank Compound(GameWorld w, float height)
    {
        var root = new GameObject(w, "plank");
        root.transform.position = new Vector3(0, height, 0);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 20f;
        var log = root.AddComponent<EventLog>();
        GameObject left = null!;
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            var part = new GameObject(w, x < 0 ? "left" : "right");
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vector3(x, 0, 0);
            // The parts span −1.1 to −0.1 and 0.1 to 1.1, so they are separate shapes with a gap
            // between them, and their undersides lie 0.2 m below the root.
            part.AddComponent<BoxCollider>().size = new Vector3(1f, 0.4f, 1f);
            if (x < 0) left = part;
        }
        return new Plank(body, log, left);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void Touching_down_fires_once_per_pair_with_the_impact_speed(float drop)
    {
        Plank plank = null!;
        EventLog groundLog = null!;
        var host = PhysicsKit.Host(w =>
        {
            groundLog = PhysicsKit.Ground(w).AddComponent<EventLog>();
            // Adding half the plank's thickness makes the gap under it exactly the drop, which the
            // speed formula below depends on.
            plank = Compound(w, drop + 0.2f);
        });
        host.RunFrames(PhysicsKit.Frames(drop > 2f ? 2.5f : 2f));

        var c = Assert.Single(plank.Log.Collisions);
        // The touch is found at the start of the step after the shapes meet: up to two steps of
        // gravity (0.2 m/s each) later than the exact moment.
        float impact = MathF.Sqrt(2f * 9.81f * drop);
        // √(2·g·h) gives about 4.43, 6.26 and 8.86 m/s for the three drops. The band is wider
        // above than below because late detection adds speed.
        Assert.InRange(c.relativeVelocity.Length(), impact - 0.1f, impact + 0.4f);
        Assert.True(c.relativeVelocity.Y < 0f, "the body's velocity relative to the ground points down");
        Assert.Equal("ground", c.gameObject.name);
        Assert.True(c.contactCount > 0);
        foreach (var p in c.contacts)
        {
            Assert.True(p.normal.Y > 0.99f, $"normal {p.normal} should point from the ground into the body");
            Assert.Equal(0f, p.point.Y, 1);
            Assert.Same(c.collider, p.otherCollider);
        }

        // The static side hears it too, with the normal the other way.
        var g = Assert.Single(groundLog.Collisions);
        Assert.Same(plank.Body.gameObject, g.collider.attachedRigidbody!.gameObject);
        Assert.True(g.contacts[0].normal.Y < -0.99f);
        Assert.Equal(c.relativeVelocity.Length(), g.relativeVelocity.Length(), 4);
    }

    [Fact]
    public void Two_colliders_on_one_static_object_are_one_thing_to_touch()
    {
        Plank plank = null!;
        EventLog floorLog = null!;
        var host = PhysicsKit.Host(w =>
        {
            var floor = new GameObject(w, "floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            foreach (float x in new[] { -1f, 1f })
            {
                // The halves meet at X = 0, one under each part of the plank, with their tops at Y
                // = 0.
                var half = floor.AddComponent<BoxCollider>();
                half.center = new Vector3(x, 0, 0);
                half.size = new Vector3(2f, 1f, 4f);
            }
            floorLog = floor.AddComponent<EventLog>();
            plank = Compound(w, 0.5f);
        });
        host.RunFrames(PhysicsKit.Frames(1.5f));
        Assert.Single(plank.Log.Collisions);
        Assert.Single(floorLog.Collisions);
        // Two or more shape pairs are touching here although each log holds a single event.
        Assert.True(host.World.Physics.TouchingPairs >= 2, "both parts rest on both halves");
    }

    [Fact]
    public void The_colliders_own_object_hears_its_contacts_as_well()
    {
        Plank plank = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            plank = Compound(w, 0.5f);
            // Tilted a little, so the left part lands first.
            plank.Body.transform.rotation = Mathf.Euler(0, 0, 5);
        });
        // The log goes on before any frames are run, so the child hears the landing from its first
        // contact.
        var leftLog = plank.Left.AddComponent<EventLog>();
        host.RunFrames(PhysicsKit.Frames(1.5f));
        var c = Assert.Single(plank.Log.Collisions);
        Assert.Equal("left", c.contacts[0].thisCollider.gameObject.name);
        // The child and the body receive the very same collision object, so a handler that changed
        // it would change what the other sees.
        Assert.Same(c, Assert.Single(leftLog.Collisions));
    }

    [Fact]
    public void Touching_again_after_separating_fires_again()
    {
        Rigidbody ball = null!;
        EventLog log = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 1.5f, 0));
            log = ball.gameObject.AddComponent<EventLog>();
        });
        host.RunFrames(PhysicsKit.Frames(1.5f));
        Assert.Single(log.Collisions);

        // Resting and rolling on keep the same touch going.
        ball.velocity = new Vector3(2, 0, 0);
        host.RunFrames(PhysicsKit.Frames(1f));
        Assert.Single(log.Collisions);

        // Thrown up at 5 m/s, the ball comes back after about 1 s at about the same speed, which
        // is where the range around −5 comes from.
        ball.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.RunFrames(PhysicsKit.Frames(2f));
        Assert.Equal(2, log.Collisions.Count);
        Assert.InRange(log.Collisions[1].relativeVelocity.Y, -5.5f, -4.5f);
    }

    [Fact]
    public void Two_bodies_hear_each_other_once()
    {
        EventLog lower = null!, upper = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            lower = PhysicsKit.Box(w, "lower", new Vector3(0, 0.5f, 0), Vector3.One).gameObject.AddComponent<EventLog>();
            upper = PhysicsKit.Box(w, "upper", new Vector3(0, 3f, 0), Vector3.One).gameObject.AddComponent<EventLog>();
        });
        host.RunFrames(PhysicsKit.Frames(2f));
        var fromUpper = Assert.Single(upper.Collisions);
        Assert.Equal("lower", fromUpper.gameObject.name);
        Assert.Equal(2, lower.Collisions.Count); // the ground, then the box from above
        Assert.Equal("upper", lower.Collisions[1].gameObject.name);
        // Each side sees the velocity from its own point of view, so the two values are exact
        // opposites.
        Assert.Equal(-fromUpper.relativeVelocity, lower.Collisions[1].relativeVelocity);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_without_events()
    {
        Rigidbody ball = null!;
        EventLog log = null!;
        var host = PhysicsKit.Host(w =>
        {
            w.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Ground);
            PhysicsKit.Ground(w).layer = Layers.Ground;
            ball = PhysicsKit.Ball(w, "ball", new Vector3(0, 1, 0));
            ball.gameObject.layer = Layers.Ragdoll;
            log = ball.gameObject.AddComponent<EventLog>();
        });
        // The layers are asked for in the opposite order to the one they were set in: the pair has
        // no direction.
        Assert.True(host.World.Physics.GetIgnoreLayerCollision(Layers.Ground, Layers.Ragdoll));
        host.RunFrames(PhysicsKit.Frames(1.5f));
        // Free fall for 1.5 s is about 11 m, so a ball still above −3 was held up by the ground.
        Assert.True(ball.transform.position.Y < -3f);
        Assert.Empty(log.Collisions);
    }

    /// <summary>
    /// Jitter finds a step's new touches in an order that changes with the shapes' places in its
    /// broad phase (and from one process to the next): a body landing on both of its colliders at
    /// once reports the same touch — the same collider, the same points — whatever unrelated
    /// scenery was made before it.
    /// </summary>
    [Fact]
    public void A_touch_found_on_several_shapes_at_once_is_reported_the_same_whatever_came_before()
    {
        var reports = new HashSet<string>();
        for (int extra = 0; extra < 12; extra++)
        {
            Plank plank = null!;
            var host = PhysicsKit.Host(w =>
            {
                // Boxes 500 m away can never touch the plank; they only shift the places that the
                // later shapes get in the broad phase.
                for (int i = 0; i < extra; i++) PhysicsKit.StaticBox(w, "far" + i, new Vector3(500 + 3 * i, 0, 500), Vector3.One);
                PhysicsKit.Ground(w);
                plank = Compound(w, 1.2f);
            });
            host.RunFrames(PhysicsKit.Frames(1.5f));
            var c = Assert.Single(plank.Log.Collisions);
            // The floats are compared by their bits, so even the smallest difference shows, and
            // the contacts are joined unsorted, so their order counts too.
            reports.Add(string.Join(" ", c.contacts.Select(p =>
                $"{p.thisCollider.gameObject.name} {BitConverter.SingleToInt32Bits(p.point.X)} {BitConverter.SingleToInt32Bits(p.point.Z)}")));
        }
        // All twelve worlds must have produced one and the same string.
        Assert.Single(reports);
    }
}
