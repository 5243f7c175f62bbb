using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>One triangle of a mesh collider. Ray casts hit it from either side.</summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var t = ref Mesh.Indices[Index];
        var tri = new JTriangle(in Mesh.Vertices[t.IndexA], in Mesh.Vertices[t.IndexB], in Mesh.Vertices[t.IndexC]);
        if (tri.RayIntersect(in origin, in direction, JTriangle.CullMode.None, out normal, out lambda) && lambda >= 0f)
        {
            // Report the face the ray arrives at.
            if (JVector.Dot(in normal, in direction) > 0f) normal = -normal;
            return true;
        }
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }
}
