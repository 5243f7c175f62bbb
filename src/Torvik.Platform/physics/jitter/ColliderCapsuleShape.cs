using Jitter2.Collision.Shapes;

namespace Torvik.Platform.Physics;

/// <summary>A static collider's capsule (along its body's y axis), placed by its own static body.</summary>
internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
