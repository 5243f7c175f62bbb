/*
 * Builds the small worlds that the physics tests step through, and holds the helper behaviours
 * they attach. A test passes Host a callback, which fills the world using the ground, box, ball
 * and bike builders, and then steps the returned host. Builders that add a Rigidbody return it, or
 * a Bike holding it with both wheels, so that tests can push and measure it; the others return the
 * bare object.
 */
using System.Numerics;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: ground, boxes, a two-wheel chassis, event recorders.</summary>
internal static class PhysicsKit
{
    public const float Frame = 1f / 60f;

    /// <summary>Frames that make the given game time at 60 frames a second.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    /// <summary>
    /// Callers use the objects their callback made as soon as this returns, before any step, so
    /// they depend on the scene being built during construction.
    /// </summary>
    public static HeadlessHost Host(Action<GameWorld> build) =>
        new(new HostOptions { Setup = w => w.Scenes.Add("physics", build), StartScene = "physics" }, Frame);

    public static GameObject Ground(GameWorld world, float top = 0f, float size = 200f, string name = "ground")
    {
        var go = new GameObject(world, name);
        // The slab is 1 m thick, so its centre lies half a metre below the wanted surface height.
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject StaticBox(GameWorld world, string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(world, name);
        go.transform.position = position;
        if (rotation is { } r) go.transform.rotation = r;
        // With no Rigidbody added, the collider stays scenery that other bodies hit.
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static Rigidbody Box(GameWorld world, string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(world, name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Ball(GameWorld world, string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(world, name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// A bike-like chassis: a 100 kg body (roll frozen, low centre of mass) on a steered front and a
    /// driven rear suspension wheel, 1.4 m apart.
    /// </summary>
    public static Bike Bike(GameWorld world, Vector3 position, float yawDegrees = 0f)
    {
        var root = new GameObject(world, "bike") { layer = Layers.Bike };
        root.transform.position = position;
        root.transform.rotation = Mathf.Euler(0, yawDegrees, 0);
        var chassis = new GameObject(world, "chassis") { layer = Layers.Bike };
        // The collider sits on a child so that it can ride above the root, whose origin is the
        // bike's reference point. It spans 0.35 to 0.75 m in height and 0.75 m to the front and
        // rear.
        chassis.transform.SetParent(root.transform, false);
        chassis.transform.localPosition = new Vector3(0, 0.55f, 0);
        chassis.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 1.5f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 100f;
        // Two wheels in line cannot hold the bike upright, so roll is locked.
        rb.constraints = RigidbodyConstraints.FreezeRotationZ;
        rb.centerOfMass = new Vector3(0, 0.3f, 0);
        var front = Wheel(world, root, "front", 0.7f);
        var rear = Wheel(world, root, "rear", -0.7f);
        return new Bike(rb, front, rear);
    }

    private static WheelCollider Wheel(GameWorld world, GameObject root, string name, float z)
    {
        var go = new GameObject(world, name) { layer = Layers.Bike };
        go.transform.SetParent(root.transform, false);
        // At rest the default spring extends 0.5 * 0.2 = 0.1 m, so the ground lies 0.6 - 0.1 -
        // 0.34 = 0.16 m above the root's origin. The wheel tests expect that -0.16, so a change to
        // these sizes must be carried over there.
        go.transform.localPosition = new Vector3(0, 0.6f, z);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.34f;
        w.suspensionDistance = 0.2f;
        w.mass = 10f;
        w.suspensionSpring = new JointSpring { spring = 20000f, damper = 2500f, targetPosition = 0.5f };
        return w;
    }

    public static float Roll(Rigidbody rb) => Mathf.WrapSigned(Mathf.ToEuler(rb.transform.rotation).Z);

    public static float Yaw(Rigidbody rb) => Mathf.WrapSigned(Mathf.ToEuler(rb.transform.rotation).Y);
}

internal sealed record Bike(Rigidbody Body, WheelCollider Front, WheelCollider Rear)
{
    /// <summary>
    /// Sideways and vertical motion relative to the bike drop out, and rolling backwards gives a
    /// negative value.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Body.transform.forward);
}

/// <summary>Writes down every contact and trigger event its object hears.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();
    /// <summary>
    /// Runs parallel to Collisions: the same index gives the step in which that contact began.
    /// </summary>
    public readonly List<int> CollisionSteps = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        CollisionSteps.Add((int)Time.fixedStepCount);
    }

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}

/// <summary>Moves its kinematic body at a steady velocity, one step at a time.</summary>
internal sealed class KinematicMover : Behaviour
{
    public Vector3 velocity;
    private Vector3 _origin;
    private float _elapsed;

    /// <summary>
    /// The path starts from wherever the object stands now, so place it before its first step.
    /// </summary>
    protected internal override void Start() => _origin = transform.position;

    protected internal override void FixedUpdate()
    {
        _elapsed += Time.deltaTime;
        // Working from the origin and total time, not from the current position, keeps the path
        // independent of where contacts leave the body. After 0.5 s at 1.2 m/s the target is 0.6 m
        // out. The object must carry a Rigidbody.
        GetComponent<Rigidbody>()!.MovePosition(_origin + velocity * _elapsed);
    }
}
