using System.Numerics;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// The physics layer's record of one rigid body: its Jitter2 body while it simulates, its
/// colliders and wheels, what changed since the last step, the forces and moves waiting for the
/// next one, and the poses of the last two steps that drawing blends between. The component
/// holds it as a handle and asks it for the simulation in System.Numerics; only the layer writes
/// its fields.
/// </summary>
internal sealed class BodyState
{
    public BodyState(Rigidbody rigidbody) => Rigidbody = rigidbody;

    public readonly Rigidbody Rigidbody;
    public PhysicsActor? Actor;
    public readonly List<ColliderState> Colliders = new();
    public readonly List<WheelState> Wheels = new();

    // What the next sync has to do.
    public bool Queued, Structural, Touched;
    public bool ShapesDirty, MassDirty, MotionDirty;
    public bool PendingVelocity, WakeRequested;

    // A kinematic body's mesh triangles are placed about the centre of mass they were built for.
    public bool HasMesh;
    public JVector MeshCom;
    /// <summary>Awake after the last step: a body that falls asleep stops its wheels once.</summary>
    public bool Awake;
    /// <summary>Takes part in this step: awake, or a kinematic body on its way somewhere.</summary>
    public bool Simulating;
    /// <summary>Centre of mass from the object's origin, in its unscaled local axes.</summary>
    public JVector Com;
    // Half the solid shapes' extent along the body's own axes (for when continuous collision runs).
    public JVector HalfSize = new(float.PositiveInfinity);
    public JVector FrozenEuler;

    // Forces waiting for the next step, in world space: per step (force, acceleration) and at once (impulse, velocity change).
    public JVector Force, Accel, Impulse, Dv;
    public JVector Torque, AngAccel, AngImpulse, Dw;
    public bool HasForces;

    // A kinematic body's move: asked for by the script, then the target of the step under way.
    public bool HasMovePosition, HasMoveRotation;
    public JVector MovePosition;
    public JQuaternion MoveRotation;
    public bool HasTarget;
    public JVector TargetCom;
    public JQuaternion TargetRot;

    // Object-origin poses after the last two steps, for drawing in between.
    public JVector PrevPos, CurrPos;
    public JQuaternion PrevRot = JQuaternion.Identity, CurrRot = JQuaternion.Identity;

    /// <summary>The body is in the simulation (a Jitter2 body stands for it).</summary>
    public bool InWorld => Actor != null;

    // ---- What the component reads and writes ----

    public Vector3 CenterOfMass => JitterConvert.ToN(Com);

    public Vector3 WorldCenterOfMass(Transform transform, Vector3 centerOfMass)
    {
        if (Actor != null) return JitterConvert.ToN(Actor.Body.Position);
        PhysicsMath.WorldPose(transform, out var p, out var q);
        return JitterConvert.ToN(p + PhysicsMath.Rotate(JitterConvert.ToJ(centerOfMass), q));
    }

    public Vector3 Velocity
    {
        get => JitterConvert.ToN(Actor!.Body.Velocity);
        set => Actor!.Body.Velocity = JitterConvert.ToJ(value);
    }

    public Vector3 AngularVelocity
    {
        get => JitterConvert.ToN(Actor!.Body.AngularVelocity);
        set => Actor!.Body.AngularVelocity = PhysicsWorld.ConstrainAngular(this, JitterConvert.ToJ(value), Actor.Body.Orientation);
    }

    public Vector3 InterpolatedPosition(float a) => JitterConvert.ToN(PrevPos + (CurrPos - PrevPos) * a);

    public Quaternion InterpolatedRotation(float a) => JitterConvert.ToN(JQuaternion.Normalize(JQuaternion.Slerp(PrevRot, CurrRot, a)));

    public bool IsSleeping => Actor != null && !Actor.Body.IsActive;

    public void WakeUp()
    {
        WakeRequested = true;
        Actor?.Body.SetActivationState(true);
    }

    public void Sleep()
    {
        WakeRequested = false;
        Actor?.Body.SetActivationState(false);
    }

    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        var b = Actor!.Body;
        var r = JitterConvert.ToJ(worldPoint) - b.Position;
        return JitterConvert.ToN(b.Velocity + JVector.Cross(b.AngularVelocity, r));
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        var f = JitterConvert.ToJ(force);
        switch (mode)
        {
            case ForceMode.Force: Force += f; break;
            case ForceMode.Acceleration: Accel += f; break;
            case ForceMode.Impulse: Impulse += f; break;
            default: Dv += f; break;
        }
        Pushed(f);
    }

    public void AddTorque(Vector3 torque, ForceMode mode)
    {
        var t = JitterConvert.ToJ(torque);
        switch (mode)
        {
            case ForceMode.Force: Torque += t; break;
            case ForceMode.Acceleration: AngAccel += t; break;
            case ForceMode.Impulse: AngImpulse += t; break;
            default: Dw += t; break;
        }
        Pushed(t);
    }

    private void Pushed(in JVector v)
    {
        if (v.X == 0f && v.Y == 0f && v.Z == 0f) return;
        HasForces = true;
        WakeUp();
    }

    public void MoveTo(Vector3 position)
    {
        MovePosition = JitterConvert.ToJ(position);
        HasMovePosition = true;
    }

    public void TurnTo(Quaternion rotation)
    {
        MoveRotation = JQuaternion.Normalize(JitterConvert.ToJ(rotation));
        HasMoveRotation = true;
    }

    /// <summary>A setting changed: the mass properties (and with <paramref name="motion"/> the motion type and frozen axes) are worked out again.</summary>
    public void SettingsChanged(bool motion)
    {
        MassDirty = true;
        if (motion) MotionDirty = true;
    }

    // ---- Used by the layer ----

    public void ClearForces()
    {
        Force = Accel = Impulse = Dv = JVector.Zero;
        Torque = AngAccel = AngImpulse = Dw = JVector.Zero;
        HasForces = false;
    }

    /// <summary>What a body that leaves the simulation forgets.</summary>
    public void ClearMotion()
    {
        Rigidbody.ClearVelocity();
        HasMovePosition = HasMoveRotation = false;
        ClearForces();
    }
}
