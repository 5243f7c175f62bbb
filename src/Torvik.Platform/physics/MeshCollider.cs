using System.Numerics;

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
}
