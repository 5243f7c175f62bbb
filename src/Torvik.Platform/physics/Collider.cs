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
    private float _friction = PhysicsWorld.SurfaceFriction;

    // The simulation's record of this collider, kept by the physics layer; never copied to clones.
    [NonSerialized] internal readonly ColliderState _state;

    protected Collider() => _state = new ColliderState(this);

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

    /// <summary>
    /// Friction of a static collider's surface (0 slides freely); a contact takes the larger of its
    /// two bodies', so a surface is slippery only against a body that is slippery too
    /// (<see cref="Rigidbody.friction"/>). A collider of a rigid body takes its body's.
    /// </summary>
    public float friction
    {
        get => _friction;
        set
        {
            float v = float.IsFinite(value) ? MathF.Max(0f, value) : PhysicsWorld.SurfaceFriction;
            if (_friction == v) return;
            _friction = v;
            Changed();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _state.Owner?.Rigidbody ?? PhysicsWorld.FindOwner(this);

    internal bool IsLive => !isDestroyed && _enabled && _gameObject is { isDestroyed: false, _activeInHierarchy: true };

    /// <summary>Tells the physics world that this collider's shape or its part in the scene changed.</summary>
    protected void Changed()
    {
        if (_gameObject != null && !isDestroyed) _gameObject.world.Physics.ColliderChanged(this);
    }

    protected internal override void OnAttached() => Changed();
    protected internal override void OnActiveChanged(bool active) => Changed();
    protected internal override void OnDetached() => _gameObject?.world.Physics.ColliderChanged(this);
}
