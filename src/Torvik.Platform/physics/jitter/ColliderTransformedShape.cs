using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// A collider's primitive inside a rigid body: placed relative to the body's centre of mass, so the
/// pose can follow the collider's transform and the centre of mass without a new shape.
/// </summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
    : TransformedShape(primitive, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
