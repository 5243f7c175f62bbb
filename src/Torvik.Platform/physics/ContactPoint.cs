using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>One point of a contact: this side's collider, the other side's, the point and the normal.</summary>
public readonly record struct ContactPoint(Collider thisCollider, Collider otherCollider, Vector3 point, Vector3 normal, float separation = 0f);
