using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Torvik.Platform;
using Torvik.Platform.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Bench;

/// <summary>
/// Watches a game world's simulation after every physics step and keeps what a bare Jitter2 world
/// needs to do the same work: every static shape that took part (trigger volumes left out, as
/// Jitter2 alone has none), every moving body with its shapes and mass, the state each moving
/// body ended each step in, and the rays each wheeled body cast for its wheels.
/// </summary>
internal sealed class BodyRecorder : IFrameSystem
{
    /// <summary>A moving body as it first appeared.</summary>
    public sealed class BodyInfo
    {
        public required List<RigidBodyShape> Shapes { get; init; }
        public required MotionType Motion { get; init; }
        public required float InverseMass { get; init; }
        public required JSymmetricMatrix InverseInertia { get; init; }
        /// <summary>Wheel ray starts in the body's frame (about its centre of mass) and their lengths.</summary>
        public List<(JVector Start, float Length)> Wheels { get; } = new();
    }

    /// <summary>A moving body's state at the end of a step.</summary>
    public struct BodyState
    {
        public int Body;
        public bool Active;
        public JVector Position, Velocity, AngularVelocity;
        public JQuaternion Orientation;
    }

    private readonly GameWorld _world;
    private readonly Dictionary<JRigidBody, int> _bodyIndex = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<JRigidBody> _staticSeen = new(ReferenceEqualityComparer.Instance);

    public BodyRecorder(GameWorld world) => _world = world;

    public List<(JVector Position, JQuaternion Orientation, List<RigidBodyShape> Shapes)> Statics { get; } = new();
    public List<BodyInfo> Bodies { get; } = new();
    /// <summary>Step k's states are States[StepStart[k] .. StepStart[k + 1]).</summary>
    public List<BodyState> States { get; } = new();
    public List<int> StepStart { get; } = new();
    public int Steps => StepStart.Count;

    public void AfterPhysicsStep()
    {
        var jitter = _world.Physics.Jitter;
        StepStart.Add(States.Count);
        var bodies = jitter.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Shapes.Count == 0) continue;
            if (b.MotionType == MotionType.Static)
            {
                if (_staticSeen.Add(b))
                {
                    var shapes = CopyShapes(b);
                    if (shapes.Count > 0) Statics.Add((b.Position, b.Orientation, shapes));
                }
                continue;
            }
            if (!_bodyIndex.TryGetValue(b, out int index))
            {
                index = Bodies.Count;
                _bodyIndex[b] = index;
                Bodies.Add(Describe(b));
            }
            States.Add(new BodyState
            {
                Body = index,
                Active = b.IsActive,
                Position = b.Position,
                Orientation = b.Orientation,
                Velocity = b.Velocity,
                AngularVelocity = b.AngularVelocity,
            });
        }
    }

    public void SceneCleared()
    {
        _bodyIndex.Clear();
        _staticSeen.Clear();
    }

    private BodyInfo Describe(JRigidBody b)
    {
        var info = new BodyInfo
        {
            Shapes = CopyShapes(b),
            Motion = b.MotionType,
            InverseMass = b.Mass > 0f ? 1f / b.Mass : 0f,
            InverseInertia = b.InverseInertia,
        };
        foreach (var w in _world.FindAll<WheelCollider>())
        {
            var rb = w._state.Body;
            if (rb?.Actor?.Body != b) continue;
            // The wheel's ray starts a radius above its top and reaches past the fully extended tyre.
            var top = rb.Rigidbody.transform.InverseTransformPoint(w.transform.TransformPoint(w.center));
            var start = new JVector(top.X, top.Y + w.radius, top.Z) - rb.Com;
            info.Wheels.Add((start, 2f * w.radius + w.suspensionDistance));
        }
        return info;
    }

    /// <summary>Fresh shapes of the same kinds and sizes (a shape belongs to one body only).</summary>
    private static List<RigidBodyShape> CopyShapes(JRigidBody b)
    {
        var list = new List<RigidBodyShape>(b.Shapes.Count);
        foreach (var s in b.Shapes)
        {
            if (s is IColliderShape { Collider.isTrigger: true }) continue;
            var copy = Copy(s);
            if (copy != null) list.Add(copy);
        }
        return list;
    }

    private static RigidBodyShape? Copy(RigidBodyShape s) => s switch
    {
        TransformedShape t => Copy(t.OriginalShape) is { } inner ? new TransformedShape(inner, t.Translation, t.Transformation) : null,
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        CylinderShape cylinder => new CylinderShape(cylinder.Height, cylinder.Radius),
        TriangleShape triangle => new TriangleShape(triangle.Mesh, triangle.Index),
        _ => throw new NotSupportedException($"No copy for the shape {s.GetType().Name}."),
    };
}
