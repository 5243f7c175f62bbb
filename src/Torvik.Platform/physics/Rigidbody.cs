using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>
/// Puts an object under the physics simulation. Its colliders (on the object and below it, up to
/// another body) form one compound body. The transform holds the latest step's pose; drawing uses
/// <see cref="InterpolatedPosition"/> and <see cref="InterpolatedRotation"/>. Setting the transform
/// from a script moves the body before the next step (a kinematic body travels there, pushing what
/// is in its way).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private bool _useGravity = true;
    private float _maxAngularVelocity = 7f;
    private RigidbodyConstraints _constraints;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag;
    private float _friction = PhysicsWorld.SurfaceFriction;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // The simulation's record of this body, kept by the physics layer; never copied to clones.
    [NonSerialized] internal readonly BodyState _state;

    public Rigidbody() => _state = new BodyState(this);

    internal bool IsLive => !isDestroyed && _gameObject is { isDestroyed: false, _activeInHierarchy: true };

    // ---- Settings ----

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            if (m == _mass) return;
            _mass = m;
            MarkDirty();
        }
    }

    /// <summary>
    /// Centre of mass relative to the object's origin, in its local (unscaled) axes. Until set, it
    /// is the volume centre of the solid colliders.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_centerOfMassSet || !_state.InWorld) return _centerOfMass;
            return _state.CenterOfMass;
        }
        set
        {
            if (!Mathf.IsFinite(value)) return;
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            MarkDirty();
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        MarkDirty();
    }

    public Vector3 worldCenterOfMass => _state.WorldCenterOfMass(transform, _centerOfMass);

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Largest angular speed, rad/s; faster spins are scaled back after each step.</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : _maxAngularVelocity;
    }

    /// <summary>
    /// Frozen axes. Position axes are world axes. Rotation axes are the body's own: a frozen local
    /// axis gets no turn from contacts or forces, and the Euler angle about it is held where it was
    /// when the freeze began or the body was last placed by a script.
    /// </summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            MarkDirty(motion: true);
        }
    }

    /// <summary>Freezes all three rotation axes.</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>A kinematic body is moved by scripts only and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            MarkDirty(motion: true);
        }
    }

    /// <summary>Linear drag, 1/s: each step the velocity is divided by 1 + drag·dt.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag, 1/s, applied like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>
    /// Friction of the body's surfaces (0 slides freely); a contact takes the larger of its two
    /// bodies', so a slippery body slides only along surfaces that are slippery too (<see cref="Collider.friction"/>).
    /// </summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : PhysicsWorld.SurfaceFriction;
            if (_state.Actor != null) _state.Actor.Body.Friction = _friction;
        }
    }

    // ---- State ----

    /// <summary>Velocity of the centre of mass, m/s. Setting a non-zero value wakes the body.</summary>
    public Vector3 velocity
    {
        get => _state.InWorld ? _state.Velocity : _velocity;
        set
        {
            if (!Mathf.IsFinite(value)) return;
            _velocity = value;
            if (_state.InWorld && !_isKinematic) _state.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, rad/s. Setting a non-zero value wakes the body.</summary>
    public Vector3 angularVelocity
    {
        get => _state.InWorld ? _state.AngularVelocity : _angularVelocity;
        set
        {
            if (!Mathf.IsFinite(value)) return;
            _angularVelocity = value;
            if (_state.InWorld && !_isKinematic) _state.AngularVelocity = value;
        }
    }

    /// <summary>The body's pose at its object's origin (the transform's world position).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Where to draw the object: between the last two steps, by the clock's interpolation factor.</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            if (!_state.InWorld) return transform.position;
            return _state.InterpolatedPosition(world.Time.interpolationAlpha);
        }
    }

    public Quaternion InterpolatedRotation
    {
        get
        {
            if (!_state.InWorld) return transform.rotation;
            return _state.InterpolatedRotation(world.Time.interpolationAlpha);
        }
    }

    public bool IsSleeping() => _state.IsSleeping;

    public void WakeUp() => _state.WakeUp();

    public void Sleep() => _state.Sleep();

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (!_state.InWorld) return _velocity + Vector3.Cross(_angularVelocity, worldPoint - worldCenterOfMass);
        return _state.PointVelocity(worldPoint);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    // ---- Forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force) || _isKinematic) return;
        _state.AddForce(force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, transform.rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(torque) || _isKinematic) return;
        _state.AddTorque(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>A force at a world point: the force on the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force) || !Mathf.IsFinite(position) || _isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Moves the body to a position at the next step. A kinematic body travels there during the
    /// step (pushing dynamic bodies); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Mathf.IsFinite(position)) return;
        if (!_isKinematic || !_state.InWorld) { transform.position = position; return; }
        _state.MoveTo(position);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)) return;
        if (!_isKinematic || !_state.InWorld) { transform.rotation = rotation; return; }
        _state.TurnTo(rotation);
    }

    // ---- Lifecycle ----

    private void MarkDirty(bool motion = false)
    {
        _state.SettingsChanged(motion);
        if (_gameObject != null && !isDestroyed) _gameObject.world.Physics.BodyChanged(this, structural: false);
    }

    protected internal override void OnAttached() => _gameObject!.world.Physics.BodyChanged(this, structural: true);
    protected internal override void OnActiveChanged(bool active) => _gameObject!.world.Physics.BodyChanged(this, structural: true);
    protected internal override void OnDetached() => _gameObject?.world.Physics.BodyChanged(this, structural: true);

    // ---- Settings the physics layer reads ----

    internal bool Frozen(RigidbodyConstraints axis) => (_constraints & axis) != 0;

    internal bool HasFrozenRotation => (_constraints & RigidbodyConstraints.FreezeRotation) != 0;

    internal Vector3 ExplicitCenterOfMass => _centerOfMass;
    internal bool CenterOfMassSet => _centerOfMassSet;

    /// <summary>The velocities a script set before the body simulates; it starts with them.</summary>
    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    /// <summary>A body that leaves the simulation starts again at rest.</summary>
    internal void ClearVelocity() => _velocity = _angularVelocity = Vector3.Zero;
}
