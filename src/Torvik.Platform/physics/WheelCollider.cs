using System.Numerics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// A ray-cast suspension wheel of the nearest rigid body above it. Its own object carries the
/// wheel's frame: the suspension runs down that object's y axis from <see cref="center"/> (local
/// space), the tyre rolls along its z axis turned by <see cref="steerAngle"/> degrees about y.
/// Radius and travel scale with the object's y scale. Torques are in N·m; the wheel's inertia is
/// ½·mass·radius². The suspension and tyre forces act on the body at the contact point.
/// </summary>
public sealed class WheelCollider : Component
{
    public Vector3 center;
    public float radius = 0.35f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new() { spring = 35000, damper = 4500, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1 };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1 };
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;

    private float _steerAngle;
    private float _motorTorque;
    private float _brakeTorque;
    private bool _enabled = true;

    // Simulation state; never copied to clones.
    [NonSerialized] internal Rigidbody? _body;
    [NonSerialized] internal bool _queued;
    [NonSerialized] internal float _omega;
    [NonSerialized] internal float _spin;
    [NonSerialized] internal float _extension = float.NaN;
    [NonSerialized] internal bool _grounded;
    [NonSerialized] internal WheelHit _hit;
    [NonSerialized] internal float _sprungMass;
    [NonSerialized] internal float _steerAtSleep;
    // Per-step scratch of the wheel solver.
    [NonSerialized] internal JVector _local, _top, _up, _fwd, _side, _point, _normal, _r;
    [NonSerialized] internal float _radius, _travel, _load, _kF, _kS, _boundF, _boundS, _boundB, _inertia;
    [NonSerialized] internal float _accF, _accS, _accB;
    [NonSerialized] internal Collider? _ground;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? _groundBody;

    /// <summary>Steering, degrees about the wheel object's up axis (positive turns right).</summary>
    public float steerAngle
    {
        get => _steerAngle;
        set => _steerAngle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Drive torque on the axle, N·m; positive drives forward.</summary>
    public float motorTorque
    {
        get => _motorTorque;
        set => _motorTorque = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Brake torque, N·m (never negative); it slows the spin to a stop and never reverses it.</summary>
    public float brakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Spin in revolutions per minute; positive rolls forward.</summary>
    public float rpm => _omega * (60f / (2f * MathF.PI));

    public bool isGrounded => _grounded;

    /// <summary>The share of the body's mass this wheel carries (from the wheels' places about the centre of mass).</summary>
    public float sprungMass => _sprungMass;

    public Rigidbody? attachedRigidbody => _body;

    internal bool IsLive => !isDestroyed && _enabled && _gameObject is { isDestroyed: false, _activeInHierarchy: true };

    /// <summary>The last step's contact, if the wheel stood on something.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>
    /// The wheel's centre and rotation (steer and spin included) for the body's current pose: the
    /// centre sits down the suspension by the last step's extension.
    /// </summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        PhysicsMath.WorldPose(t, out var p, out var q);
        PhysicsMath.Chain(t, null, out _, out _, out var s);
        float travel = MathF.Max(0f, suspensionDistance * MathF.Abs(s.Y));
        float ext = float.IsNaN(_extension) ? travel : Math.Clamp(_extension, 0f, travel);
        var top = p + PhysicsMath.Rotate(PhysicsMath.Mul(s, JitterConvert.ToJ(center)), q);
        var up = PhysicsMath.Rotate(JVector.UnitY, q);
        pos = JitterConvert.ToN(top - up * ext);
        var r = q * JQuaternion.CreateRotationY(_steerAngle * Mathf.Deg2Rad) * JQuaternion.CreateRotationX(_spin);
        quat = JitterConvert.ToN(JQuaternion.Normalize(r));
    }

    protected internal override void OnAttached() => _gameObject!.world.Physics.WheelChanged(this);
    protected internal override void OnActiveChanged(bool active) => _gameObject!.world.Physics.WheelChanged(this);
    protected internal override void OnDetached() => _gameObject?.world.Physics.WheelChanged(this);
}
