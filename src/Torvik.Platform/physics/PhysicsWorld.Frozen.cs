using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

// Frozen axes and recovery. Position axes are world axes and Jitter2 holds them. Rotation axes
// are the body's own: their inertia is locked, spin about them is dropped, and the Euler angles
// about them are held after each step. A body whose state went non-finite is stopped.
public sealed partial class PhysicsWorld
{
    private static MotionAxes AllowedMotion(Rigidbody body)
    {
        var allowed = MotionAxes.All;
        if (body.Frozen(RigidbodyConstraints.FreezePositionX)) allowed &= ~MotionAxes.LinearX;
        if (body.Frozen(RigidbodyConstraints.FreezePositionY)) allowed &= ~MotionAxes.LinearY;
        if (body.Frozen(RigidbodyConstraints.FreezePositionZ)) allowed &= ~MotionAxes.LinearZ;
        return allowed;
    }

    private static JSymmetricMatrix LockFrozenAxes(in JSymmetricMatrix inverseInertia, Rigidbody body) =>
        PhysicsMath.LockAxes(inverseInertia,
            body.Frozen(RigidbodyConstraints.FreezeRotationX),
            body.Frozen(RigidbodyConstraints.FreezeRotationY),
            body.Frozen(RigidbodyConstraints.FreezeRotationZ));

    /// <summary>Removes the parts of an angular velocity about frozen local axes.</summary>
    internal static JVector ConstrainAngular(BodyState rb, JVector w, in JQuaternion orientation)
    {
        var body = rb.Rigidbody;
        if (!body.HasFrozenRotation) return w;
        var local = PhysicsMath.InverseRotate(w, orientation);
        if (body.Frozen(RigidbodyConstraints.FreezeRotationX)) local.X = 0f;
        if (body.Frozen(RigidbodyConstraints.FreezeRotationY)) local.Y = 0f;
        if (body.Frozen(RigidbodyConstraints.FreezeRotationZ)) local.Z = 0f;
        return PhysicsMath.Rotate(local, orientation);
    }

    private static JVector RestrictLinear(BodyState rb, JVector v)
    {
        var body = rb.Rigidbody;
        if (body.Frozen(RigidbodyConstraints.FreezePositionX)) v.X = 0f;
        if (body.Frozen(RigidbodyConstraints.FreezePositionY)) v.Y = 0f;
        if (body.Frozen(RigidbodyConstraints.FreezePositionZ)) v.Z = 0f;
        return v;
    }

    /// <summary>Remembers the Euler angles that frozen rotation axes hold.</summary>
    private static void CaptureFrozenAngles(BodyState rb, in JQuaternion orientation) => rb.FrozenEuler = PhysicsMath.ToEuler(orientation);

    /// <summary>Holds the Euler angles of frozen local axes and drops spin about them.</summary>
    private static void HoldFrozenAngles(BodyState rb, ref RigidBodyData data)
    {
        var body = rb.Rigidbody;
        var q = data.Orientation;
        var e = PhysicsMath.ToEuler(q);
        var target = rb.FrozenEuler;
        bool fix = false;
        if (body.Frozen(RigidbodyConstraints.FreezeRotationX) && Off(e.X, target.X)) { e.X = target.X; fix = true; }
        if (body.Frozen(RigidbodyConstraints.FreezeRotationY) && Off(e.Y, target.Y)) { e.Y = target.Y; fix = true; }
        if (body.Frozen(RigidbodyConstraints.FreezeRotationZ) && Off(e.Z, target.Z)) { e.Z = target.Z; fix = true; }
        if (fix)
        {
            q = JQuaternion.Normalize(PhysicsMath.FromEuler(e));
            data.Orientation = q;
        }
        data.AngularVelocity = ConstrainAngular(rb, data.AngularVelocity, q);

        static bool Off(float a, float b)
        {
            float d = MathF.IEEERemainder(a - b, 2f * MathF.PI);
            return MathF.Abs(d) > 1e-6f;
        }
    }

    /// <summary>A body whose state went non-finite is put back where it last was, at rest.</summary>
    private void Recover(BodyState rb, JRigidBody b)
    {
        _world.Log.Warn($"The body '{rb.Rigidbody.gameObjectUnchecked.name}' lost its footing (non-finite state) and was stopped.");
        b.Position = rb.CurrPos + PhysicsMath.Rotate(rb.Com, rb.CurrRot);
        b.Orientation = rb.CurrRot;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }
}
