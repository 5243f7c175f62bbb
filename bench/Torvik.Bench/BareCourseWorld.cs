using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Bench;

/// <summary>
/// The physics limit of a recorded course run: a bare Jitter2 world with the run's static shapes
/// and moving bodies, stepped as often as the run stepped. Before each step every moving body is
/// put where the run had it (pose and velocities after the step before) and each wheeled body
/// casts its wheels' rays, so the broad phase, contacts, solver and rays meet the same scenery in
/// the same places; only the engine around them is missing.
/// </summary>
internal sealed class BareCourseWorld : IDisposable
{
    private const float Dt = 0.02f;

    private readonly BodyRecorder _run;
    private readonly World _world;
    private readonly JRigidBody?[] _bodies;
    private readonly bool[] _active;
    private readonly DynamicTree.RayCastFilterPre[] _skipSelf;
    private int _rayHits;

    public BareCourseWorld(BodyRecorder run)
    {
        _run = run;
        _world = new World { SubstepCount = 1, SolverIterations = (8, 4), AllowDeactivation = true };
        // Scenery never pairs with scenery, as in the engine: without this, static shapes that
        // overlap (course 1's walls standing on its track: ~1,000 pairs) stay in the pair set and
        // the contact stage walks past every one of them every step.
        var pairable = _world.DynamicTree.Filter;
        _world.DynamicTree.Filter = (a, b) => pairable(a, b) && !(IsStatic(a) && IsStatic(b));
        foreach (var (position, orientation, shapes) in run.Statics)
        {
            var b = _world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = position;
            b.Orientation = orientation;
            b.AddShapes(Fresh(shapes), MassInertiaUpdateMode.Preserve);
            // Asleep from the start: static shapes then never pair with one another.
            _world.ForceSleepIsland(b.Island);
        }
        _bodies = new JRigidBody?[run.Bodies.Count];
        _active = new bool[run.Bodies.Count];
        _skipSelf = new DynamicTree.RayCastFilterPre[run.Bodies.Count];
        for (int i = 0; i < run.Bodies.Count; i++)
        {
            var info = run.Bodies[i];
            var b = _world.CreateRigidBody();
            b.AddShapes(Fresh(info.Shapes), MassInertiaUpdateMode.Preserve);
            b.MotionType = info.Motion;
            if (info.Motion == MotionType.Dynamic) b.SetMassInertia(info.InverseInertia, info.InverseMass, setAsInverse: true);
            b.Damping = (0f, 0f);
            _bodies[i] = b;
            _active[i] = true;
            _skipSelf[i] = proxy => proxy is not RigidBodyShape s || s.RigidBody != b;
        }
    }

    private static bool IsStatic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
    public int Steps => _run.Steps;
    public int StaticShapes => _world.RigidBodies.Count;
    public int RayHits => _rayHits;
    public JitterStats? Stats { get; private set; }

    /// <summary>Sums Jitter2's timings and counts over the steps from now on.</summary>
    public void WatchStats()
    {
        Stats = new JitterStats();
        Stats.Watch(_world);
    }

    /// <summary>Shapes are single-use in Jitter2: every world gets its own copies.</summary>
    private static List<RigidBodyShape> Fresh(List<RigidBodyShape> shapes)
    {
        var list = new List<RigidBodyShape>(shapes.Count);
        foreach (var s in shapes) list.Add(Clone(s));
        return list;
    }

    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        CylinderShape cylinder => new CylinderShape(cylinder.Height, cylinder.Radius),
        TriangleShape triangle => new TriangleShape(triangle.Mesh, triangle.Index),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    /// <summary>Runs every recorded step.</summary>
    public void RunAll()
    {
        for (int k = 0; k < _run.Steps; k++) Step(k);
    }

    private void Step(int k)
    {
        // The state after step k − 1 starts step k (the first step starts from the second's start, near enough).
        int from = k > 0 ? k - 1 : 0;
        int start = _run.StepStart[from];
        int end = from + 1 < _run.Steps ? _run.StepStart[from + 1] : _run.States.Count;
        var states = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_run.States);
        for (int i = start; i < end; i++)
        {
            ref readonly var s = ref states[i];
            var b = _bodies[s.Body]!;
            if (s.Active != _active[s.Body])
            {
                _active[s.Body] = s.Active;
                b.SetActivationState(s.Active);
            }
            if (!s.Active) continue;
            // Straight into the body's data, as the engine writes poses back: the step itself
            // then moves the body's boxes in the broad phase, once.
            ref var d = ref b.Data;
            d.Position = s.Position;
            d.Orientation = s.Orientation;
            d.Velocity = s.Velocity;
            d.AngularVelocity = s.AngularVelocity;
            CastWheels(s.Body, b);
        }
        _world.Step(Dt, multiThread: false);
    }

    private void CastWheels(int index, JRigidBody b)
    {
        var wheels = _run.Bodies[index].Wheels;
        if (wheels.Count == 0) return;
        var q = b.Orientation;
        var down = -JVector.Transform(JVector.UnitY, q);
        foreach (var (start, length) in wheels)
        {
            var from = b.Position + JVector.Transform(start, q);
            if (_world.DynamicTree.RayCast(from, down, length, _skipSelf[index], null, out _, out _, out _)) _rayHits++;
        }
    }

    public void Dispose() => _world.Dispose();
}
