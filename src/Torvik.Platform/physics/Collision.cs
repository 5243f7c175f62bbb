using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>What a body learns when it starts touching another: the points, the speed of impact and who.</summary>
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

    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];

    /// <summary>The two bodies' relative velocity just before the impact.</summary>
    public Vector3 relativeVelocity { get; }

    public Transform transform => gameObject.transform;
}
