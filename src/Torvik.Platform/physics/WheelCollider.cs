using System.Numerics;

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

    // The simulation's record of this wheel, kept by the physics layer; never copied to clones.
    [NonSerialized] internal readonly WheelState _state;

    public WheelCollider() => _state = new WheelState(this);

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
    public float rpm => _state.Omega * (60f / (2f * MathF.PI));

    public bool isGrounded => _state.Grounded;

    /// <summary>The share of the body's mass this wheel carries (from the wheels' places about the centre of mass).</summary>
    public float sprungMass => _state.SprungMass;

    public Rigidbody? attachedRigidbody => _state.Body?.Rigidbody;

    internal bool IsLive => !isDestroyed && _enabled && _gameObject is { isDestroyed: false, _activeInHierarchy: true };

    /// <summary>The last step's contact, if the wheel stood on something.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _state.Grounded ? _state.Hit : default;
        return _state.Grounded;
    }

    /// <summary>
    /// The wheel's centre and rotation (steer and spin included) for the body's current pose: the
    /// centre sits down the suspension by the last step's extension.
    /// </summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat) => _state.WorldPose(transform, out pos, out quat);

    protected internal override void OnAttached() => _gameObject!.world.Physics.WheelChanged(this);
    protected internal override void OnActiveChanged(bool active) => _gameObject!.world.Physics.WheelChanged(this);
    protected internal override void OnDetached() => _gameObject?.world.Physics.WheelChanged(this);
}
