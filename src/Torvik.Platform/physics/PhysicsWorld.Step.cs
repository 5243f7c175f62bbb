using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

// The step: scene changes reach the simulation (new, removed or moved bodies and colliders),
// queued forces and gravity, kinematic moves, suspension wheels, the Jitter2 step, frozen axes
// and the spin limit, poses back into the transforms, then contact and trigger events.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to move further than this in one step jumps instead of sweeping.</summary>
    private const float KinematicJump = 2f;

    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _step++;
        _contacts.BeginStep(_step);
        _triggers.BeginStep(_step);
        SyncStructure();
        if (_jitter == null) return;
        var g = JitterConvert.ToJ(_gravity);

        var staticTransforms = CollectionsMarshal.AsSpan(_staticTransforms);
        for (int i = 0; i < staticTransforms.Length; i++)
            if (staticTransforms[i].hasChanged) SyncStatic(_statics[i]);
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], g, dt);
        SyncStructure();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count > 0 && rb.Simulating) _wheels.Solve(_jitter, rb, g, dt);
        }

        NarrowPhaseWarmUp.OnThisThread();
        _jitter.Step(dt, multiThread: false);

        _triggers.EndStep();
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        _contacts.Dispatch();
        _triggers.Dispatch();
    }

    private void PreStep(BodyState rb, in JVector gravity, float dt)
    {
        var b = rb.Actor!.Body;
        ref var data = ref b.Data;
        var body = rb.Rigidbody;
        var tr = body.gameObjectUnchecked.transform;
        bool moved = tr.hasChanged;
        if (moved)
        {
            tr.hasChanged = false;
            CheckColliderPoses(rb, all: true);
        }
        else if (rb.Colliders.Count > 0) CheckColliderPoses(rb, all: false);

        if (body.isKinematic)
        {
            KinematicMove(rb, b, moved, dt);
            rb.Simulating = b.IsActive || rb.HasTarget;
            return;
        }

        if (moved)
        {
            // A script placed the body.
            PhysicsMath.WorldPose(tr, out var p, out var q);
            b.Position = p + PhysicsMath.Rotate(rb.Com, q);
            b.Orientation = q;
            rb.PrevPos = rb.CurrPos = p;
            rb.PrevRot = rb.CurrRot = q;
            CaptureFrozenAngles(rb, q);
            data = ref b.Data;
        }

        bool awake = b.IsActive;
        if (rb.WakeRequested || (!awake && rb.Wheels.Count > 0 && WheelsWantToWake(rb)))
        {
            rb.WakeRequested = false;
            b.SetActivationState(true);
            awake = true;
        }
        rb.Simulating = awake;
        if (!awake)
        {
            rb.ClearForces();
            return;
        }

        var dv = JVector.Zero;
        var dw = JVector.Zero;
        if (body.useGravity) dv = gravity * dt;
        if (rb.HasForces)
        {
            float invMass = 1f / body.mass;
            dv += (rb.Force * dt + rb.Impulse) * invMass + rb.Accel * dt + rb.Dv;
            var invI = PhysicsMath.WorldInverseInertia(b.InverseInertia, data.Orientation);
            dw += JVector.Transform(rb.Torque * dt + rb.AngImpulse, invI) + ConstrainAngular(rb, rb.AngAccel * dt + rb.Dw, data.Orientation);
            rb.ClearForces();
        }
        data.Velocity += RestrictLinear(rb, dv);
        data.AngularVelocity += dw;
        if (body.drag > 0f) data.Velocity *= 1f / (1f + body.drag * dt);
        if (body.angularDrag > 0f) data.AngularVelocity *= 1f / (1f + body.angularDrag * dt);

        // Continuous collision only while a step carries the body further than half its own length
        // along its path: below that, an overlap is always found and pushed back the right way.
        var travel = PhysicsMath.InverseRotate(data.Velocity * dt, data.Orientation);
        var half = rb.HalfSize;
        float reach = MathF.Abs(travel.X) * half.X + MathF.Abs(travel.Y) * half.Y + MathF.Abs(travel.Z) * half.Z;
        bool fast = travel.LengthSquared() > reach;
        if (fast != b.EnableCcd) b.EnableCcd = fast;
    }

    /// <summary>
    /// A kinematic body travels to where the script put it (MovePosition/MoveRotation or its
    /// transform) during the step, so it pushes what it meets; it stands still otherwise.
    /// </summary>
    private static void KinematicMove(BodyState rb, JRigidBody b, bool moved, float dt)
    {
        ref var data = ref b.Data;
        rb.ClearForces();
        rb.WakeRequested = false;
        if (!moved && !rb.HasMovePosition && !rb.HasMoveRotation)
        {
            rb.HasTarget = false;
            StandStill(b);
            return;
        }
        var q0 = data.Orientation;
        var origin0 = data.Position - PhysicsMath.Rotate(rb.Com, q0);
        JVector targetPos = origin0;
        JQuaternion targetRot = q0;
        if (moved) PhysicsMath.WorldPose(rb.Rigidbody.gameObjectUnchecked.transform, out targetPos, out targetRot);
        if (rb.HasMovePosition) targetPos = rb.MovePosition;
        if (rb.HasMoveRotation) targetRot = rb.MoveRotation;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        if (targetPos == origin0 && targetRot == q0)
        {
            // Asked to stay where it is.
            rb.HasTarget = false;
            StandStill(b);
            return;
        }

        var targetCom = targetPos + PhysicsMath.Rotate(rb.Com, targetRot);
        var delta = targetCom - data.Position;
        if (delta.LengthSquared() > KinematicJump * KinematicJump)
        {
            b.Position = targetCom;
            b.Orientation = targetRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.PrevPos = rb.CurrPos = targetPos;
            rb.PrevRot = rb.CurrRot = targetRot;
            rb.HasTarget = false;
            return;
        }
        b.Velocity = delta * (1f / dt);
        var spin = targetRot == q0 ? JVector.Zero : PhysicsMath.AngularVelocity(q0, targetRot, dt);
        if (spin != data.AngularVelocity) b.AngularVelocity = spin;
        rb.TargetCom = targetCom;
        rb.TargetRot = targetRot;
        rb.HasTarget = true;
    }

    /// <summary>Stops a kinematic body, writing only what moves (setting a velocity wakes the body).</summary>
    private static void StandStill(JRigidBody b)
    {
        ref var data = ref b.Data;
        if (data.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
        if (data.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// Whether a sleeping vehicle should wake: a wheel got drive or steering, or what it stands
    /// on moves or went away. Otherwise it sleeps on with its wheels as they were.
    /// </summary>
    private static bool WheelsWantToWake(BodyState rb)
    {
        foreach (var w in rb.Wheels)
        {
            var wheel = w.Wheel;
            if (!wheel.IsLive) continue;
            if (wheel.motorTorque != 0f || wheel.steerAngle != w.SteerAtSleep) return true;
            if (!w.Grounded) continue;
            var ground = w.Ground;
            if (ground == null || !EngineObject.IsAlive(ground) || !ground.IsLive) return true;
            if (ground._state.Owner?.Actor is { } ga && ga.Body.IsActive) return true;
        }
        return false;
    }

    private void PostStep(BodyState rb)
    {
        var b = rb.Actor!.Body;
        ref var data = ref b.Data;
        if (!b.IsActive)
        {
            rb.PrevPos = rb.CurrPos;
            rb.PrevRot = rb.CurrRot;
            if (rb.Awake)
            {
                rb.Awake = false;
                foreach (var w in rb.Wheels)
                {
                    w.Omega = 0f;
                    w.SteerAtSleep = w.Wheel.steerAngle;
                }
            }
            return;
        }
        rb.Awake = true;

        if (b.MotionType == MotionType.Dynamic)
        {
            var body = rb.Rigidbody;
            if (body.HasFrozenRotation) HoldFrozenAngles(rb, ref data);
            float max = body.maxAngularVelocity;
            float w2 = data.AngularVelocity.LengthSquared();
            if (w2 > max * max) data.AngularVelocity *= max / MathF.Sqrt(w2);
            if (!PhysicsMath.IsFinite(data.Position) || !PhysicsMath.IsFinite(data.Velocity) || !PhysicsMath.IsFinite(data.AngularVelocity))
                Recover(rb, b);
        }
        else if (rb.HasTarget)
        {
            // Land exactly where the script asked, not where the integration rounded to.
            data.Position = rb.TargetCom;
            data.Orientation = rb.TargetRot;
        }

        var q = data.Orientation;
        var origin = data.Position - PhysicsMath.Rotate(rb.Com, q);
        rb.PrevPos = rb.CurrPos;
        rb.PrevRot = rb.CurrRot;
        if (origin == rb.CurrPos && q == rb.CurrRot) return;
        rb.CurrPos = origin;
        rb.CurrRot = q;
        var tr = rb.Rigidbody.gameObjectUnchecked.transform;
        tr.SetPositionAndRotation(JitterConvert.ToN(origin), JitterConvert.ToN(q));
        tr.hasChanged = false;
        foreach (var c in rb.Colliders) c.Collider.gameObjectUnchecked.transform.hasChanged = false;
    }
}
