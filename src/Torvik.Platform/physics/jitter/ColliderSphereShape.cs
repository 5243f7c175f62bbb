using Jitter2.Collision.Shapes;

namespace Torvik.Platform.Physics;

/// <summary>A static collider's sphere, placed by its own static body.</summary>
internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
