using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>One triangle of a mesh collider. Ray casts hit it from either side.</summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    /// <summary>
    /// How far past an edge a ray still counts as a hit, as a fraction of the triangle. A ray
    /// straight down a shared edge must hit one of the two triangles; an exact test can miss both.
    /// </summary>
    private const float EdgeTolerance = 1e-4f;

    public Collider Collider { get; } = collider;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var t = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[t.IndexA];
        var b = Mesh.Vertices[t.IndexB];
        var c = Mesh.Vertices[t.IndexC];
        // Möller–Trumbore, both faces, edges included.
        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) > 1e-12f)
        {
            float inv = 1f / det;
            var s = origin - a;
            float u = JVector.Dot(s, p) * inv;
            if (u >= -EdgeTolerance && u <= 1f + EdgeTolerance)
            {
                var q = JVector.Cross(s, e1);
                float v = JVector.Dot(direction, q) * inv;
                if (v >= -EdgeTolerance && u + v <= 1f + EdgeTolerance)
                {
                    float dist = JVector.Dot(e2, q) * inv;
                    if (dist >= 0f)
                    {
                        var n = JVector.Cross(e1, e2);
                        n *= 1f / MathF.Sqrt(n.LengthSquared());
                        // Report the face the ray arrives at.
                        if (JVector.Dot(n, direction) > 0f) n = -n;
                        normal = n;
                        lambda = dist;
                        return true;
                    }
                }
            }
        }
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }
}
