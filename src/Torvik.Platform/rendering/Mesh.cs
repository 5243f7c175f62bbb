using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// Triangles in the engine's axes (x right, y up, z forward). A triangle (a, b, c) faces the side
/// that cross(b − a, c − a) points to. Whoever changes the arrays in place calls
/// <see cref="MarkChanged"/> so the window uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _indices = Array.Empty<int>();

    public Mesh(string name = "mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Counts changes; the window's copy is refreshed when it moves on.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; private set; }

    public Vector3[] positions { get => _positions; set { _positions = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    /// <summary>Texture coordinates; the builders give them in metres along the surface.</summary>
    public Vector2[] uvs { get => _uvs; set { _uvs = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    /// <summary>Per-vertex colours multiplied into the material colour, or null for none.</summary>
    public Color[]? colors { get => _colors; set { _colors = value; MarkChanged(); } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] indices { get => _indices; set { _indices = value ?? Array.Empty<int>(); MarkChanged(); } }

    public int vertexCount => _positions.Length;
    public int triangleCount => _indices.Length / 3;

    /// <summary>Sets everything at once (one change instead of five).</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        _colors = colors;
        MarkChanged();
    }

    /// <summary>Notes an in-place change: bounds are worked out again and the version moves on.</summary>
    public void MarkChanged()
    {
        version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0) { bounds = default; return; }
        var lo = _positions[0];
        var hi = lo;
        foreach (var p in _positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        bounds = new Bounds(lo, hi);
    }

    /// <summary>Smooth normals from the triangles (area weighted), for meshes made by hand.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>True when every array has one entry per vertex and every index points at a vertex.</summary>
    public bool IsValid(out string? problem)
    {
        problem = null;
        int n = _positions.Length;
        if (_normals.Length != n) problem = $"{_normals.Length} normals for {n} vertices";
        else if (_uvs.Length != 0 && _uvs.Length != n) problem = $"{_uvs.Length} uvs for {n} vertices";
        else if (_colors != null && _colors.Length != n) problem = $"{_colors.Length} colours for {n} vertices";
        else if (_indices.Length % 3 != 0) problem = $"{_indices.Length} indices is not whole triangles";
        else foreach (var i in _indices) if (i < 0 || i >= n) { problem = $"index {i} outside 0..{n - 1}"; break; }
        return problem == null;
    }
}
