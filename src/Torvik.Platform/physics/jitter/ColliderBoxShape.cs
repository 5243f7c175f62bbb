using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>A static collider's box, placed by its own static body.</summary>
internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}
