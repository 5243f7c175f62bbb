using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// The world's rigid-body simulation on Jitter2, stepped single-threaded by the frame loop at the
/// fixed rate. The layer keeps a record of each body, collider and wheel (<see cref="BodyState"/>,
/// <see cref="ColliderState"/>, <see cref="WheelState"/>) that its component holds as a handle.
/// Its work is split by stage: layers and queries (PhysicsWorld.Queries.cs), bringing scene
/// changes in (PhysicsWorld.Sync.cs), shapes from colliders (PhysicsWorld.Shapes.cs), mass
/// properties (PhysicsWorld.Mass.cs), the step with kinematic moves (PhysicsWorld.Step.cs), and
/// frozen axes and recovery (PhysicsWorld.Frozen.cs). Jitter2's types meet System.Numerics in
/// <see cref="JitterConvert"/> only.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Friction of a surface that does not set its own (Jitter2 takes the larger of the two).</summary>
    internal const float SurfaceFriction = 0.6f;

    private readonly GameWorld _world;
    private readonly LayerMatrix _layers = new();
    private readonly ContactEvents _contacts;
    private readonly TriggerEvents _triggers;
    private readonly RayQuery _rays = new();
    private readonly WheelSolver _wheels;
    private readonly List<BodyState> _bodies = new();
    private readonly List<ColliderState> _statics = new();
    private readonly List<Transform> _staticTransforms = new(); // beside _statics, for a quick scan
    // Made on first use: most worlds in tools and tests never simulate anything.
    private World? _jitter;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _step;
    private int _nextActorId;
    private int _nextColliderId;

    internal PhysicsWorld(GameWorld world)
    {
        _world = world;
        _contacts = new ContactEvents(world);
        _triggers = new TriggerEvents(world);
        _wheels = new WheelSolver(_rays, _layers);
    }

    private World CreateJitterWorld()
    {
        var w = new World
        {
            SubstepCount = 1,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            // Gravity is added by this layer (it must reach the wheels before they solve).
            Gravity = JVector.Zero,
            BroadPhaseFilter = new CollisionFilter(_layers, _triggers),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            // Jitter2's broad phase keeps its pairs in a hash set whose slots differ from one
            // process to the next, and the regular solver takes contacts in the order they were
            // found there. A body touching several shapes at once (a bike leaning on a wall's
            // triangles) then came out differently in another process, so a recorded run did not
            // replay. The deterministic mode solves contacts in a repeatable order; with no
            // contacts a step is the same as before.
            SolveMode = SolveMode.Deterministic,
        };
        // Two pieces of scenery never touch or report anything: such pairs are not kept at all,
        // so the contact stage does not walk past them every step.
        var pairable = w.DynamicTree.Filter;
        w.DynamicTree.Filter = (a, b) => pairable(a, b) && !(IsStatic(a) && IsStatic(b));
        return w;
    }

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    public Vector3 gravity
    {
        get => _gravity;
        set => _gravity = Mathf.IsFinite(value) ? value : _gravity;
    }

    /// <summary>Whether ray casts stop at trigger volumes (one setting for the whole world).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    // ---- What tests and tools may look at ----

    internal World Jitter => _jitter ??= CreateJitterWorld();
    internal int BodyCount => _bodies.Count;
    internal int StaticColliderCount => _statics.Count;
    internal int TouchingPairs => _contacts.LiveCount;
    internal int TriggerOverlaps => _triggers.InsideCount;

    /// <summary>Drops the whole simulation (the scene ended).</summary>
    internal void Reset()
    {
        _jitter?.Dispose();
        _jitter = null;
        _bodies.Clear();
        _statics.Clear();
        _staticTransforms.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _dirtyWheels.Clear();
        _touched.Clear();
        _contacts.Clear();
        _triggers.Clear();
        _wheels.Clear();
        _objectPairIds.Clear();
        _step = 0;
        _nextActorId = 0;
        _nextColliderId = 0;
    }
}
