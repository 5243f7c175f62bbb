using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

/// <summary>
/// The physics layer's record of one suspension wheel: the body it belongs to, its spin and
/// suspension, the last step's ground contact, and the wheel solver's working values for the step.
/// </summary>
internal sealed class WheelState
{
    public WheelState(WheelCollider wheel) => Wheel = wheel;

    public readonly WheelCollider Wheel;
    public BodyState? Body;
    public bool Queued;
    public float Omega;
    public float Spin;
    public float Extension = float.NaN;
    public bool Grounded;
    public WheelHit Hit;
    public float SprungMass;
    public float SteerAtSleep;
    public Collider? Ground;
    public JRigidBody? GroundBody;

    // The wheel solver's values for the step under way.
    public JVector Local, Top, Up, Fwd, Side, Point, Normal, R;
    public float Radius, Travel, Load, KF, KS, BoundF, BoundS, BoundB, Inertia;
    public float AccF, AccS, AccB;

    /// <summary>
    /// The wheel's centre and rotation (steer and spin included) for the body's current pose: the
    /// centre sits down the suspension by the last step's extension.
    /// </summary>
    public void WorldPose(Transform t, out Vector3 pos, out Quaternion quat)
    {
        var w = Wheel;
        PhysicsMath.WorldPose(t, out var p, out var q);
        PhysicsMath.Chain(t, null, out _, out _, out var s);
        float travel = MathF.Max(0f, w.suspensionDistance * MathF.Abs(s.Y));
        float ext = float.IsNaN(Extension) ? travel : Math.Clamp(Extension, 0f, travel);
        var top = p + PhysicsMath.Rotate(PhysicsMath.Mul(s, JitterConvert.ToJ(w.center)), q);
        var up = PhysicsMath.Rotate(JVector.UnitY, q);
        pos = JitterConvert.ToN(top - up * ext);
        var r = q * JQuaternion.CreateRotationY(w.steerAngle * Mathf.Deg2Rad) * JQuaternion.CreateRotationX(Spin);
        quat = JitterConvert.ToN(JQuaternion.Normalize(r));
    }
}
