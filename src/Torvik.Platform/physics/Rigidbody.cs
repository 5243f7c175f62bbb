using System.Numerics;
using Jitter2.LinearMath;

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
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Simulation state; never copied to clones.
    [NonSerialized] internal PhysicsActor? _actor;
    [NonSerialized] internal readonly List<Collider> _colliders = new();
    [NonSerialized] internal readonly List<WheelCollider> _wheels = new();
    [NonSerialized] internal bool _queued;
    [NonSerialized] internal bool _shapesDirty;
    [NonSerialized] internal bool _massDirty;
    [NonSerialized] internal bool _motionDirty;
    [NonSerialized] internal bool _wakeRequested;
    [NonSerialized] internal bool _structural;
    [NonSerialized] internal bool _touched;
    [NonSerialized] internal bool _pendingVelocity;
    [NonSerialized] internal bool _hasMesh;
    [NonSerialized] internal bool _awake;
    [NonSerialized] internal bool _hasTarget;
    [NonSerialized] internal bool _simulating;
    [NonSerialized] internal JVector _meshCom, _targetCom;
    [NonSerialized] internal JQuaternion _targetRot;
    // Half the solid shapes' extent along the body's own axes (for when continuous collision runs).
    [NonSerialized] internal JVector _halfSize = new(float.PositiveInfinity);
    [NonSerialized] internal JVector _com;
    [NonSerialized] internal JVector _frozenEuler;
    // Forces waiting for the next step, in world space: per step (force, acceleration) and at once (impulse, velocity change).
    [NonSerialized] internal JVector _force, _accel, _impulse, _dv;
    [NonSerialized] internal JVector _torque, _angAccel, _angImpulse, _dw;
    [NonSerialized] internal bool _hasForces;
    [NonSerialized] internal bool _hasMovePosition, _hasMoveRotation;
    [NonSerialized] internal JVector _movePosition;
    [NonSerialized] internal JQuaternion _moveRotation;
    // Object-origin poses after the last two steps, for drawing in between.
    [NonSerialized] internal JVector _prevPos, _currPos;
    [NonSerialized] internal JQuaternion _prevRot = JQuaternion.Identity, _currRot = JQuaternion.Identity;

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
            MarkDirty(mass: true);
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
            if (_centerOfMassSet || _actor == null) return _centerOfMass;
            return JitterConvert.ToN(_com);
        }
        set
        {
            if (!Mathf.IsFinite(value)) return;
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            MarkDirty(mass: true);
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        MarkDirty(mass: true);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (_actor != null) return JitterConvert.ToN(_actor.Body.Position);
            PhysicsMath.WorldPose(transform, out var p, out var q);
            return JitterConvert.ToN(p + PhysicsMath.Rotate(JitterConvert.ToJ(_centerOfMass), q));
        }
    }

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
            MarkDirty(mass: true, motion: true);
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
            MarkDirty(mass: true, motion: true);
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

    // ---- State ----

    /// <summary>Velocity of the centre of mass, m/s. Setting a non-zero value wakes the body.</summary>
    public Vector3 velocity
    {
        get => _actor != null ? JitterConvert.ToN(_actor.Body.Velocity) : _velocity;
        set
        {
            if (!Mathf.IsFinite(value)) return;
            _velocity = value;
            if (_actor != null && !_isKinematic) _actor.Body.Velocity = JitterConvert.ToJ(value);
        }
    }

    /// <summary>Angular velocity in world space, rad/s. Setting a non-zero value wakes the body.</summary>
    public Vector3 angularVelocity
    {
        get => _actor != null ? JitterConvert.ToN(_actor.Body.AngularVelocity) : _angularVelocity;
        set
        {
            if (!Mathf.IsFinite(value)) return;
            _angularVelocity = value;
            if (_actor != null && !_isKinematic) _actor.Body.AngularVelocity = ConstrainAngular(JitterConvert.ToJ(value), _actor.Body.Orientation);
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
            if (_actor == null) return transform.position;
            float a = world.Time.interpolationAlpha;
            return JitterConvert.ToN(_prevPos + (_currPos - _prevPos) * a);
        }
    }

    public Quaternion InterpolatedRotation
    {
        get
        {
            if (_actor == null) return transform.rotation;
            float a = world.Time.interpolationAlpha;
            return JitterConvert.ToN(JQuaternion.Normalize(JQuaternion.Slerp(_prevRot, _currRot, a)));
        }
    }

    public bool IsSleeping() => _actor != null && !_actor.Body.IsActive;

    public void WakeUp()
    {
        _wakeRequested = true;
        _actor?.Body.SetActivationState(true);
    }

    public void Sleep()
    {
        _wakeRequested = false;
        _actor?.Body.SetActivationState(false);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_actor == null) return _velocity + Vector3.Cross(_angularVelocity, worldPoint - worldCenterOfMass);
        var b = _actor.Body;
        var r = JitterConvert.ToJ(worldPoint) - b.Position;
        return JitterConvert.ToN(b.Velocity + JVector.Cross(b.AngularVelocity, r));
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    // ---- Forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force) || _isKinematic) return;
        var f = JitterConvert.ToJ(force);
        switch (mode)
        {
            case ForceMode.Force: _force += f; break;
            case ForceMode.Acceleration: _accel += f; break;
            case ForceMode.Impulse: _impulse += f; break;
            default: _dv += f; break;
        }
        Pushed(f);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, transform.rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(torque) || _isKinematic) return;
        var t = JitterConvert.ToJ(torque);
        switch (mode)
        {
            case ForceMode.Force: _torque += t; break;
            case ForceMode.Acceleration: _angAccel += t; break;
            case ForceMode.Impulse: _angImpulse += t; break;
            default: _dw += t; break;
        }
        Pushed(t);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>A force at a world point: the force on the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force) || !Mathf.IsFinite(position) || _isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    private void Pushed(in JVector v)
    {
        if (v.X == 0f && v.Y == 0f && v.Z == 0f) return;
        _hasForces = true;
        WakeUp();
    }

    /// <summary>
    /// Moves the body to a position at the next step. A kinematic body travels there during the
    /// step (pushing dynamic bodies); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Mathf.IsFinite(position)) return;
        if (!_isKinematic || _actor == null) { transform.position = position; return; }
        _movePosition = JitterConvert.ToJ(position);
        _hasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)) return;
        if (!_isKinematic || _actor == null) { transform.rotation = rotation; return; }
        _moveRotation = JQuaternion.Normalize(JitterConvert.ToJ(rotation));
        _hasMoveRotation = true;
    }

    // ---- Lifecycle ----

    private void MarkDirty(bool mass = false, bool motion = false)
    {
        if (mass) _massDirty = true;
        if (motion) _motionDirty = true;
        if (_gameObject != null && !isDestroyed) _gameObject.world.Physics.BodyChanged(this, structural: false);
    }

    protected internal override void OnAttached() => _gameObject!.world.Physics.BodyChanged(this, structural: true);
    protected internal override void OnActiveChanged(bool active) => _gameObject!.world.Physics.BodyChanged(this, structural: true);
    protected internal override void OnDetached() => _gameObject?.world.Physics.BodyChanged(this, structural: true);

    // ---- Used by the physics world ----

    internal bool Frozen(RigidbodyConstraints axis) => (_constraints & axis) != 0;

    internal bool HasFrozenRotation => (_constraints & RigidbodyConstraints.FreezeRotation) != 0;

    /// <summary>Removes the parts of an angular velocity about frozen local axes.</summary>
    internal JVector ConstrainAngular(JVector w, in JQuaternion orientation)
    {
        if (!HasFrozenRotation) return w;
        var local = PhysicsMath.InverseRotate(w, orientation);
        if (Frozen(RigidbodyConstraints.FreezeRotationX)) local.X = 0f;
        if (Frozen(RigidbodyConstraints.FreezeRotationY)) local.Y = 0f;
        if (Frozen(RigidbodyConstraints.FreezeRotationZ)) local.Z = 0f;
        return PhysicsMath.Rotate(local, orientation);
    }

    internal JVector RestrictLinear(JVector v)
    {
        if (Frozen(RigidbodyConstraints.FreezePositionX)) v.X = 0f;
        if (Frozen(RigidbodyConstraints.FreezePositionY)) v.Y = 0f;
        if (Frozen(RigidbodyConstraints.FreezePositionZ)) v.Z = 0f;
        return v;
    }

    internal JVector ExplicitCenterOfMass => JitterConvert.ToJ(_centerOfMass);
    internal bool CenterOfMassSet => _centerOfMassSet;
    internal JVector InitialVelocity => JitterConvert.ToJ(_velocity);
    internal JVector InitialAngularVelocity => JitterConvert.ToJ(_angularVelocity);

    /// <summary>Remembers the Euler angles that frozen rotation axes hold.</summary>
    internal void CaptureFrozenAngles(in JQuaternion orientation) => _frozenEuler = PhysicsMath.ToEuler(orientation);

    internal void ClearForces()
    {
        _force = _accel = _impulse = _dv = JVector.Zero;
        _torque = _angAccel = _angImpulse = _dw = JVector.Zero;
        _hasForces = false;
    }

    internal void ClearState()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
        ClearForces();
    }
}
