/*
 * Change reports only queue a component's record, with a flag on the record keeping it from being
 * queued twice. SyncStructure later drains the queues in the order bodies, colliders, wheels, and
 * repeats until no new reports appear, since handling one record can queue others. Colliders and
 * wheels look up their owning body again at that point, and a live collider without one becomes a
 * static. Bodies affected along the way are collected and settled once the queues are empty:
 * motion, then shapes, then mass.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

// Scene changes reach the simulation: bodies, colliders and wheels that were added, removed,
// enabled, disabled or reparented, and body settings that changed. Components report changes as
// they happen; the work waits for the next step or query.
public sealed partial class PhysicsWorld
{
    private readonly List<BodyState> _dirtyBodies = new();
    private readonly List<ColliderState> _dirtyColliders = new();
    private readonly List<WheelState> _dirtyWheels = new();
    /// <summary>
    /// The work lists hold the batch being handled, so reports made meanwhile can go into the dirty
    /// lists without disturbing the enumeration.
    /// </summary>
    private readonly List<BodyState> _workBodies = new();
    private readonly List<ColliderState> _workColliders = new();
    private readonly List<WheelState> _workWheels = new();
    private readonly List<BodyState> _touched = new();

    internal void ColliderChanged(Collider collider)
    {
        var c = collider._state;
        // Zero means no id yet, so ids start at 1 and a collider reported again keeps the one it
        // has.
        if (c.Id == 0) c.Id = ++_nextColliderId;
        if (c.Queued) return;
        c.Queued = true;
        _dirtyColliders.Add(c);
    }

    internal void BodyChanged(Rigidbody body, bool structural)
    {
        var rb = body._state;
        // The flags are raised before the queue check, so a structural change still counts when a
        // plain settings change has already queued the body.
        if (structural) rb.ShapesDirty = rb.Structural = true;
        if (rb.Queued) return;
        rb.Queued = true;
        _dirtyBodies.Add(rb);
    }

    internal void WheelChanged(WheelCollider wheel)
    {
        var w = wheel._state;
        if (w.Queued) return;
        w.Queued = true;
        _dirtyWheels.Add(w);
    }

    /// <summary>The nearest rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Component c)
    {
        for (var t = c.gameObjectUnchecked.transform; t != null; t = t.parent)
        {
            var comps = t.gameObjectUnchecked.components;
            // The nearest undestroyed body wins even when it is not live; the search does not go
            // on to one further up.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.isDestroyed) return rb;
        }
        return null;
    }

    /// <summary>The live body a collider or wheel belongs to now, in the simulation from here on.</summary>
    private BodyState? LiveOwner(Component c, bool live)
    {
        var owner = live ? FindOwner(c)?._state : null;
        if (owner != null && !owner.Rigidbody.IsLive) owner = null;
        // A collider or wheel may need its body before that body's own report is handled.
        // CreateBody also touches it, so it is settled in the same sync.
        if (owner != null && owner.Actor == null) CreateBody(owner);
        return owner;
    }

    /// <summary>Brings added, removed, enabled and changed bodies, colliders and wheels into the simulation.</summary>
    internal void SyncStructure()
    {
        if (_dirtyBodies.Count == 0 && _dirtyColliders.Count == 0 && _dirtyWheels.Count == 0 && _touched.Count == 0) return;
        while (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0 || _dirtyWheels.Count > 0)
        {
            // Bodies go first because ProcessBody queues the colliders and wheels below a new or
            // restructured body, and the same pass then picks those up.
            Swap(_dirtyBodies, _workBodies);
            foreach (var rb in _workBodies) ProcessBody(rb);
            _workBodies.Clear();
            Swap(_dirtyColliders, _workColliders);
            foreach (var c in _workColliders) ProcessCollider(c);
            _workColliders.Clear();
            Swap(_dirtyWheels, _workWheels);
            foreach (var w in _workWheels) ProcessWheel(w);
            _workWheels.Clear();
        }
        // Settling a body can touch it again (a mesh follows a new centre of mass); the loop takes that in.
        for (int i = 0; i < _touched.Count; i++)
        {
            var rb = _touched[i];
            // Cleared before the work, so a Touch during settling appends the body again instead
            // of being ignored.
            rb.Touched = false;
            // The body was removed after it was touched, so there is nothing left to settle.
            if (rb.Actor == null) continue;
            // ApplyMotion raises MassDirty, so the mass update has to come after it.
            if (rb.MotionDirty) ApplyMotion(rb);
            if (rb.ShapesDirty) RebuildShapes(rb);
            if (rb.MassDirty) UpdateMass(rb);
        }
        _touched.Clear();
    }

    /// <summary>
    /// Moves the contents one way, leaving the source empty; the lists themselves are not
    /// exchanged.
    /// </summary>
    private static void Swap<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(from);
        from.Clear();
    }

    /// <summary>The body is settled (motion, shapes, mass) at the end of the sync.</summary>
    private void Touch(BodyState rb)
    {
        if (rb.Touched) return;
        rb.Touched = true;
        _touched.Add(rb);
    }

    private void ProcessBody(BodyState rb)
    {
        rb.Queued = false;
        bool structural = rb.Structural;
        rb.Structural = false;
        if (!rb.Rigidbody.IsLive)
        {
            if (rb.Actor != null) RemoveBody(rb);
            if (structural) QueueSubtree(rb);
            return;
        }
        if (rb.Actor == null)
        {
            CreateBody(rb);
            // A new body must claim colliders that were static or belonged to a body higher up, so
            // its subtree is queued whatever the report said.
            structural = true;
        }
        if (structural) QueueSubtree(rb);
        Touch(rb);
    }

    /// <summary>Every collider and wheel that may belong to the body, or did, finds its owner again.</summary>
    private void QueueSubtree(BodyState rb)
    {
        // The recorded members are needed as well as the walk below: a collider moved to another
        // parent is no longer under this object and is reached only through the list.
        foreach (var c in rb.Colliders) ColliderChanged(c.Collider);
        foreach (var w in rb.Wheels) WheelChanged(w.Wheel);
        var go = rb.Rigidbody._gameObject;
        if (go == null) return;
        QueueDown(go.transform);
    }

    private void QueueDown(Transform t)
    {
        var comps = t.gameObjectUnchecked.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && !c.isDestroyed) ColliderChanged(c);
            else if (comps[i] is WheelCollider w && !w.isDestroyed) WheelChanged(w);
        }
        var children = t.children;
        // The walk does not stop at nested bodies; their colliders simply find the same nearer
        // owner again.
        for (int i = 0; i < children.Count; i++) QueueDown(children[i]);
    }

    private void ProcessCollider(ColliderState c)
    {
        c.Queued = false;
        var collider = c.Collider;
        bool live = collider.IsLive;
        var owner = LiveOwner(collider, live);
        if (!live) _triggers.PurgeVolume(collider);

        if (c.Owner != owner)
        {
            if (c.Owner != null)
            {
                c.Owner.Colliders.Remove(c);
                // Both the old and the new owner get their shapes rebuilt, as one loses this
                // collider and the other gains it.
                c.Owner.ShapesDirty = true;
                Touch(c.Owner);
            }
            c.Owner = owner;
            owner?.Colliders.Add(c);
        }
        if (owner != null)
        {
            owner.ShapesDirty = true;
            Touch(owner);
        }

        // When a body is added above a static collider, the owner goes from null to that body and
        // the static one is removed here, so the collider is not simulated twice.
        if (live && owner == null) BuildStatic(c);
        else if (c.StaticActor != null) RemoveStatic(c);
    }

    private void ProcessWheel(WheelState w)
    {
        w.Queued = false;
        var owner = LiveOwner(w.Wheel, w.Wheel.IsLive);
        // With the same owner the wheel keeps its ground contact and spin; only a change of body
        // resets them.
        if (w.Body == owner) return;
        w.Body?.Wheels.Remove(w);
        w.Body = owner;
        w.Grounded = false;
        w.Omega = 0f;
        owner?.Wheels.Add(w);
    }

    private JRigidBody NewBody()
    {
        var b = Jitter.CreateRigidBody();
        // Damping and gravity are off in Jitter2 because PreStep applies drag and gravity itself,
        // following the body's own settings.
        b.Damping = (0f, 0f);
        b.AffectedByGravity = false;
        b.Friction = SurfaceFriction;
        b.Restitution = 0f;
        b.DeactivationThreshold = (0.1f, 0.08f);
        b.DeactivationTime = TimeSpan.FromSeconds(1);
        return b;
    }

    private void CreateBody(BodyState rb)
    {
        var b = NewBody();
        var body = rb.Rigidbody;
        b.Friction = body.friction;
        // Arguments are evaluated left to right, so both ids are the same number: a counter at 4
        // passes 5 and 5.
        rb.Actor = new PhysicsActor(++_nextActorId, _nextActorId, b, body, null, _contacts);
        var tr = body.gameObjectUnchecked.transform;
        PhysicsMath.WorldPose(tr, out var p, out var q);
        rb.Com = body.CenterOfMassSet ? JitterConvert.ToJ(body.ExplicitCenterOfMass) : JVector.Zero;
        b.Orientation = q;
        // Jitter2's position is the centre of mass, not the object's origin. With the origin at
        // (0, 2, 0), no rotation and Com (0, -0.5, 0), the body sits at (0, 1.5, 0); PostStep
        // subtracts the same offset.
        b.Position = p + PhysicsMath.Rotate(rb.Com, q);
        rb.PrevPos = rb.CurrPos = p;
        rb.PrevRot = rb.CurrRot = q;
        CaptureFrozenAngles(rb, q);
        rb.ShapesDirty = rb.MassDirty = rb.MotionDirty = true;
        rb.PendingVelocity = true;
        // The pose has just been read, so PreStep must not take it for a new placement by a
        // script.
        tr.hasChanged = false;
        _bodies.Add(rb);
        Touch(rb);
    }

    private void RemoveBody(BodyState rb)
    {
        RemoveActor(rb.Actor!);
        rb.Actor = null;
        rb.ClearMotion();
        _bodies.Remove(rb);
        foreach (var c in rb.Colliders)
        {
            // Unlinked before being queued, so ProcessCollider sees no old owner and does not
            // touch the removed body; the collider then finds another body or becomes static.
            c.Owner = null;
            c.Shape = c.Primitive = null;
            ColliderChanged(c.Collider);
        }
        rb.Colliders.Clear();
        foreach (var w in rb.Wheels)
        {
            w.Body = null;
            w.Grounded = false;
            WheelChanged(w.Wheel);
        }
        rb.Wheels.Clear();
    }

    /// <summary>Takes a body or a static collider's body out of Jitter2 with its contacts and trigger overlaps.</summary>
    private void RemoveActor(PhysicsActor actor)
    {
        // Contacts are dropped while the body still lists its shapes, before Jitter2 removes it.
        foreach (var s in actor.Body.Shapes) _contacts.RemoveShape(s);
        _triggers.PurgeActor(actor);
        actor.Detach();
        _jitter!.Remove(actor.Body);
    }

    /// <summary>Kinematic or dynamic, the frozen position axes, and the velocities a script gave the body before it simulated.</summary>
    private void ApplyMotion(BodyState rb)
    {
        rb.MotionDirty = false;
        var body = rb.Rigidbody;
        var b = rb.Actor!.Body;
        b.MotionType = body.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = AllowedMotion(body);
        CaptureFrozenAngles(rb, b.Orientation);
        if (body.isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            // PreStep returns early for kinematic bodies, before it chooses continuous collision,
            // so a setting left on would stay on.
            if (b.EnableCcd) b.EnableCcd = false;
        }
        else if (rb.PendingVelocity)
        {
            // Used once, by the first switch to dynamic. A body created kinematic keeps it pending
            // and starts with the velocities last set when it is released.
            rb.PendingVelocity = false;
            b.Velocity = RestrictLinear(rb, JitterConvert.ToJ(body.InitialVelocity));
            b.AngularVelocity = ConstrainAngular(rb, JitterConvert.ToJ(body.InitialAngularVelocity), b.Orientation);
        }
        rb.MassDirty = true;
    }
}
