using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest rigid body on its object or
/// above it (several colliders make one compound body); with no body above it, it is static.
/// A trigger collider reports entries and never pushes back. Colliders on inactive objects, in
/// templates, or disabled take no part.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    private bool _enabled = true;

    // Simulation state; never copied to clones.
    [NonSerialized] internal Rigidbody? _owner;
    [NonSerialized] internal PhysicsActor? _staticActor;
    [NonSerialized] internal RigidBodyShape? _shape;
    [NonSerialized] internal RigidBodyShape? _primitive;
    [NonSerialized] internal List<RigidBodyShape>? _meshShapes;
    [NonSerialized] internal int _id;
    [NonSerialized] internal bool _queued;
    // Pose inside the owning body's frame (relative to the object origin) or, when static, in the world.
    [NonSerialized] internal JVector _poseP;
    [NonSerialized] internal JQuaternion _poseQ;
    [NonSerialized] internal JVector _poseS;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _owner ?? PhysicsWorld.FindOwner(this);

    internal bool IsLive => !isDestroyed && _enabled && _gameObject is { isDestroyed: false, _activeInHierarchy: true };

    internal PhysicsActor? Actor => _owner != null ? _owner._actor : _staticActor;

    /// <summary>Tells the physics world that this collider's shape or its part in the scene changed.</summary>
    protected void Changed()
    {
        if (_gameObject != null && !isDestroyed) _gameObject.world.Physics.ColliderChanged(this);
    }

    protected internal override void OnAttached() => Changed();
    protected internal override void OnActiveChanged(bool active) => Changed();
    protected internal override void OnDetached() => _gameObject?.world.Physics.ColliderChanged(this);

    /// <summary>The collider's centre in its object's local space.</summary>
    internal virtual JVector LocalCenter => JVector.Zero;

    /// <summary>Turns the primitive's own axes into the collider's (capsules lie along y).</summary>
    internal virtual JQuaternion AxisRotation => JQuaternion.Identity;

    /// <summary>A new primitive sized by the object's absolute scale; tagged when it stands alone in a static body.</summary>
    internal abstract RigidBodyShape CreatePrimitive(in JVector scale, bool tagged);

    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> in place.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, in JVector scale);

    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    internal static float MaxAbs(in JVector s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
