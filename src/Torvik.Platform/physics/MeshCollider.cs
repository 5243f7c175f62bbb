using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Torvik.Platform.Physics;

/// <summary>
/// Static triangles in the object's local space (three indices a triangle). A triangle's front is
/// where (b − a) × (c − a) points; contacts and ray casts work from both sides. Meant for static
/// scenery and kinematic bodies; a dynamic body ignores it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public int[] indices
    {
        get => _indices;
        set { _indices = value ?? Array.Empty<int>(); Changed(); }
    }

    public int triangleCount => _indices.Length / 3;

    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _indices = indices ?? Array.Empty<int>();
        Changed();
    }

    /// <summary>
    /// The mesh with every vertex mapped into a body's frame: v ↦ p + q·(s∘v). Degenerate
    /// triangles and out-of-range indices are dropped; null when nothing is left.
    /// </summary>
    internal TriangleMesh? BuildMesh(in JVector p, in JQuaternion q, in JVector s)
    {
        int n = _indices.Length / 3;
        if (n == 0 || _vertices.Length == 0) return null;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = JitterConvert.ToJ(_vertices[i]);
            verts[i] = p + JVector.Transform(new JVector(v.X * s.X, v.Y * s.Y, v.Z * s.Z), q);
        }
        var idx = new List<int>(n * 3);
        for (int t = 0; t < n; t++)
        {
            int a = _indices[3 * t], b = _indices[3 * t + 1], c = _indices[3 * t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            if (JVector.Cross(verts[b] - verts[a], verts[c] - verts[a]).LengthSquared() < 1e-12f) continue;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return null;
        return new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), ignoreDegenerated: true);
    }

    internal override RigidBodyShape CreatePrimitive(in JVector scale, bool tagged) =>
        throw new NotSupportedException("A mesh collider is built as triangles.");

    internal override void ResizePrimitive(RigidBodyShape primitive, in JVector scale) =>
        throw new NotSupportedException("A mesh collider is built as triangles.");
}
