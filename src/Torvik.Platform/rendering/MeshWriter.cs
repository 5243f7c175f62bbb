using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for the builders. Every triangle is wound so that its face
/// normal agrees with its vertex normals, so no builder has to get the order right by hand.
/// </summary>
public sealed class MeshWriter
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int Count => _p.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _p.Add(p);
        _n.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uv.Add(uv);
        return _p.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertex normals point; a degenerate one is dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        if (face.LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0f) (b, c) = (c, b);
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A flat quad with corners in order around its edge.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int a = Vertex(p0, normal, uv0), b = Vertex(p1, normal, uv1), c = Vertex(p2, normal, uv2), d = Vertex(p3, normal, uv3);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Two quads between neighbouring rows of a grid of vertices (a-b over c-d).</summary>
    public void Patch(int a, int b, int c, int d)
    {
        Triangle(a, b, d);
        Triangle(a, d, c);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.Set(_p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
        return m;
    }
}
