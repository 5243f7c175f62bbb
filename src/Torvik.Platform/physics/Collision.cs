using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>
/// What a body learns when it starts touching another: the points (normals point from the other
/// side into this one), the velocity of this side relative to the other just before the impact,
/// and who: <see cref="gameObject"/> is the object of the other side's collider.
/// </summary>
public sealed class Collision
{
    public Collision(GameObject other, Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        gameObject = other;
        this.collider = collider;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other object.</summary>
    public GameObject gameObject { get; }

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; }

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];

    /// <summary>This side's velocity minus the other side's, just before the impact.</summary>
    public Vector3 relativeVelocity { get; }

    public Transform transform => gameObject.transform;
}
