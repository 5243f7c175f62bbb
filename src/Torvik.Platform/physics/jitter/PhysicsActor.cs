using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Torvik.Platform.Physics;

/// <summary>
/// One Jitter2 body as the scene sees it: a rigid body with all its colliders, or one static
/// collider. Contact events are counted per pair of actors, so a compound body touching a
/// wall with two shapes still starts touching it once.
/// </summary>
internal sealed class PhysicsActor
{
    private readonly ContactEvents _contacts;

    public PhysicsActor(int id, int pairId, JRigidBody body, Rigidbody? rigidbody, Collider? staticCollider, ContactEvents contacts)
    {
        Id = id;
        PairId = pairId;
        Body = body;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        _contacts = contacts;
        body.Tag = this;
        // Jitter raises each event on both bodies; the handler keeps the call made on body 1.
        body.BeginCollide += OnBegin;
        body.EndCollide += OnEnd;
    }

    public int Id { get; }

    /// <summary>
    /// Who this actor is when counting touches: a body, or the object a static collider sits on
    /// (several static colliders on one object count as one thing to touch).
    /// </summary>
    public int PairId { get; }
    public JRigidBody Body { get; }
    public Rigidbody? Rigidbody { get; }
    public Collider? StaticCollider { get; }

    /// <summary>The object that hears about this actor's contacts: the body's object, or the static collider's.</summary>
    public GameObject EventObject => Rigidbody != null ? Rigidbody.gameObjectUnchecked : StaticCollider!.gameObjectUnchecked;

    /// <summary>Asleep, static, or gone: nothing about it can change without something waking it.</summary>
    public bool IsDormant => !Body.IsValid || !Body.IsActive;

    private void OnBegin(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) _contacts.Begin(arbiter);
    }

    private void OnEnd(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) _contacts.End(arbiter);
    }

    public void Detach()
    {
        Body.BeginCollide -= OnBegin;
        Body.EndCollide -= OnEnd;
        Body.Tag = null;
    }
}
