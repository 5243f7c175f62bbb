/*
 * Times one physics step of the same scene in two separate worlds, one run by the engine's layer
 * and one by Jitter2 alone. Setup builds both and steps them in turn until they are warm. After
 * that each benchmark method advances its own step counter, moves its hazards, drives its bike and
 * steps its world. The worlds share only the track layout and the hazard formulas, so a change to
 * sizes, masses or wheel figures in one builder must be repeated in the other to keep the
 * comparison fair.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Bench;

/// <summary>
/// One physics step of a course-sized world: a bike on two suspension wheels riding in circles,
/// 300 static track boxes and 12 kinematic hazards sliding to and fro. <see cref="TorvikLayer"/>
/// steps it through the engine's physics layer (scene sync, wheels, filters, events, poses back
/// into transforms); <see cref="BareJitter"/> steps the same shapes in Jitter2 directly, with a
/// minimal hand-written two-ray vehicle, as the yardstick. Steady-state steps should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Dt = 0.02f;
    private const int Hazards = 12;

    // ---- Through the engine ----
    private GameWorld _world = null!;
    private Rigidbody _bike = null!;
    private WheelCollider _front = null!, _rear = null!;
    private readonly Rigidbody[] _hazards = new Rigidbody[Hazards];
    private readonly Vector3[] _origins = new Vector3[Hazards];
    private int _layerStep;

    // ---- Bare Jitter2 ----
    private World _bare = null!;
    private RigidBody _bareBike = null!;
    private readonly RigidBody[] _bareHazards = new RigidBody[Hazards];
    /// <summary>
    /// Built once in BuildBare and kept, so that the ray casts do not create a new delegate on each
    /// step.
    /// </summary>
    private DynamicTree.RayCastFilterPre _skipBike = null!;
    private int _bareStep;

    /// <summary>
    /// Yields 15 × 20 = 300 tiles of 4 m, edge to edge, covering x from -30 to 30 and z from -40 to
    /// 40. Centres at y = -0.25 with a height of 0.5 put the riding surface at y = 0.
    /// </summary>
    private static IEnumerable<(Vector3 Position, Vector3 Size)> Track()
    {
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 20; z++)
                yield return (new Vector3(-30f + x * 4f + 2f, -0.25f, -40f + z * 4f + 2f), new Vector3(4f, 0.5f, 4f));
    }

    // Clear of the circle the bike rides, so steady steps raise no contact events.
    private static Vector3 HazardOrigin(int i) => new(-24f + (i % 4) * 16f, 0.75f, i < 4 ? -36f : i < 8 ? -22f : 24f);

    /// <summary>
    /// Sideways distance from the origin, at most 2 m. The rate grows with the index, from 1 rad/s
    /// for hazard 0 to 2.1 rad/s for hazard 11, so they drift out of phase.
    /// </summary>
    private static float HazardOffset(int i, int step) => 2f * MathF.Sin(step * Dt * (1f + 0.1f * i));

    /// <summary>
    /// The time derivative of HazardOffset, for bodies moved by velocity rather than by target
    /// position. Change the two together, or the hazards of the two worlds will move differently.
    /// </summary>
    private static float HazardSpeed(int i, int step) => 2f * (1f + 0.1f * i) * MathF.Cos(step * Dt * (1f + 0.1f * i));

    [GlobalSetup]
    public void Setup()
    {
        BuildLayer();
        BuildBare();
        // 250 steps of 0.02 s are 5 s of riding, which gets the drop onto the wheels and the run
        // up to speed out of the way before anything is measured.
        for (int i = 0; i < 250; i++)
        {
            TorvikLayer();
            BareJitter();
        }
    }

    private void BuildLayer()
    {
        _world = new GameWorld();
        int n = 0;
        foreach (var (position, size) in Track())
        {
            var tile = new GameObject(_world, "tile" + n++);
            tile.transform.position = position;
            tile.AddComponent<BoxCollider>().size = size;
        }
        for (int i = 0; i < Hazards; i++)
        {
            var go = new GameObject(_world, "hazard" + i);
            _origins[i] = HazardOrigin(i);
            go.transform.position = _origins[i];
            go.AddComponent<BoxCollider>().size = new Vector3(1f, 1.5f, 1f);
            _hazards[i] = go.AddComponent<Rigidbody>();
            _hazards[i].isKinematic = true;
        }

        var root = new GameObject(_world, "bike") { layer = Layers.Bike };
        root.transform.position = new Vector3(0, 0.2f, 0);
        var chassis = new GameObject(_world, "chassis") { layer = Layers.Bike };
        // The box hangs on a child while the Rigidbody sits on the root, so the collider's height
        // (0.55) is set apart from the centre of mass (0.3).
        chassis.transform.SetParent(root.transform, false);
        chassis.transform.localPosition = new Vector3(0, 0.55f, 0);
        chassis.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 1.5f);
        _bike = root.AddComponent<Rigidbody>();
        _bike.mass = 100f;
        _bike.constraints = RigidbodyConstraints.FreezeRotationZ;
        _bike.centerOfMass = new Vector3(0, 0.3f, 0);
        _front = Wheel(root, "front", 0.7f);
        _rear = Wheel(root, "rear", -0.7f);
        // Never changed afterwards, so the bike keeps circling.
        _front.steerAngle = 12f;
    }

    private WheelCollider Wheel(GameObject root, string name, float z)
    {
        var go = new GameObject(_world, name) { layer = Layers.Bike };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0, 0.6f, z);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.34f;
        w.suspensionDistance = 0.2f;
        w.mass = 10f;
        w.suspensionSpring = new JointSpring { spring = 20000f, damper = 2500f, targetPosition = 0.5f };
        return w;
    }

    private void BuildBare()
    {
        _bare = new World { SubstepCount = 1, SolverIterations = (8, 4) };
        foreach (var (position, size) in Track())
        {
            var tile = _bare.CreateRigidBody();
            tile.MotionType = MotionType.Static;
            tile.Position = new JVector(position.X, position.Y, position.Z);
            tile.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
        }
        for (int i = 0; i < Hazards; i++)
        {
            var h = _bare.CreateRigidBody();
            var o = HazardOrigin(i);
            h.AddShape(new BoxShape(1f, 1.5f, 1f));
            h.Position = new JVector(o.X, o.Y, o.Z);
            h.MotionType = MotionType.Kinematic;
            _bareHazards[i] = h;
        }
        _bareBike = _bare.CreateRigidBody();
        // The bare body's position is its centre of mass, so heights are taken from there: chassis
        // 0.55 - 0.3 = 0.25. In the same way the start height below is 0.2 + 0.3 = 0.5.
        _bareBike.AddShape(new TransformedShape(new BoxShape(0.3f, 0.4f, 1.5f), new JVector(0, 0.25f, 0)));
        _bareBike.SetMassInertia(100f);
        // No roll about its own forward axis, as the engine's frozen rotation does.
        var inv = _bareBike.InverseInertia;
        // With the third column of the inverse inertia at zero, a torque about the body's Z axis
        // gives no angular acceleration. The mass must be set first, since this edits the inertia
        // that call leaves behind.
        inv.M13 = inv.M23 = inv.M33 = 0f;
        _bareBike.SetMassInertia(inv, 1f / 100f, setAsInverse: true);
        _bareBike.Damping = (0f, 0f);
        _bareBike.Position = new JVector(0, 0.5f, 0);
        // Returns false for the bike's own shapes. The wheel rays start inside the chassis box and
        // would otherwise be able to hit it.
        _skipBike = proxy => proxy is not RigidBodyShape s || s.RigidBody != _bareBike;
    }

    [Benchmark]
    public void TorvikLayer()
    {
        _layerStep++;
        for (int i = 0; i < Hazards; i++)
            _hazards[i].MovePosition(_origins[i] + new Vector3(HazardOffset(i, _layerStep), 0, 0));
        // A simple speed governor: the rear wheel drives below 8 m/s forward and coasts above it.
        _rear.motorTorque = Vector3.Dot(_bike.velocity, _bike.transform.forward) < 8f ? 120f : 0f;
        _world.Physics.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public void BareJitter()
    {
        _bareStep++;
        for (int i = 0; i < Hazards; i++)
            _bareHazards[i].Velocity = new JVector(HazardSpeed(i, _bareStep), 0, 0);
        BareWheels();
        _bare.Step(Dt, multiThread: false);
    }

    /// <summary>The least a ray-cast vehicle does: two rays, a spring and damper, grip and drive.</summary>
    private void BareWheels()
    {
        var b = _bareBike;
        var q = b.Orientation;
        var up = JVector.Transform(JVector.UnitY, q);
        var fwd = JVector.Transform(JVector.UnitZ, q);
        var right = JVector.Transform(JVector.UnitX, q);
        for (int k = 0; k < 2; k++)
        {
            // Suspension mount relative to the centre of mass: 0.6 - 0.3 = 0.3 up, and 0.7 m ahead
            // for the front (k = 0) or behind for the rear.
            var top = b.Position + JVector.Transform(new JVector(0, 0.3f, k == 0 ? 0.7f : -0.7f), q);
            // A wheel with no ground within 0.88 m gets no spring, grip or drive on this step.
            if (!_bare.DynamicTree.RayCast(top, -up, 0.88f, _skipBike, null, out _, out var normal, out float dist)) continue;
            var point = top - up * dist;
            var r = point - b.Position;
            var v = b.Velocity + JVector.Cross(b.AngularVelocity, r);
            // Zero at 0.54 m, which is the 0.34 wheel radius plus the 0.2 suspension travel.
            float compression = 0.54f - dist;
            // Force times Dt gives an impulse. At dist 0.50 with no vertical speed it is (490 +
            // 800) × 0.02 = 25.8 N·s. The clamp stops a fast rebound from pulling the bike down:
            // at 0.54 m and 0.6 m/s upward, 490 - 1500 becomes 0.
            float spring = MathF.Max(0f, 490f + 20000f * compression - 2500f * JVector.Dot(v, up)) * Dt;
            b.ApplyImpulse(normal * spring, point);
            // The front wheel is steered 12° to the right, like the engine's bike.
            var side = k == 0 ? right * MathF.Cos(0.21f) - fwd * MathF.Sin(0.21f) : right;
            // Grip opposes sideways slip at 50 N·s per m/s, half the 100 kg bike for each of the
            // two wheels.
            b.ApplyImpulse(side * (-JVector.Dot(v, side) * 50f), point);
            // The same 120 torque and 8 m/s limit as in TorvikLayer: 120 / 0.34 is about 353 N, or
            // 7 N·s a step.
            if (k == 1 && JVector.Dot(b.Velocity, fwd) < 8f) b.ApplyImpulse(fwd * (120f / 0.34f * Dt), point);
        }
    }
}
