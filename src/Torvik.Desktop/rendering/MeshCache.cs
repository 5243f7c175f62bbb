using System.Numerics;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes: each mesh is uploaded the first time it is drawn and
/// again when its version moves on. Copies no one has drawn for a while, and those the last scene
/// left behind, are unloaded; <see cref="Dispose"/> unloads the rest. Every upload is paired with
/// one unload. Meshes above raylib's 16-bit index limit go up in several pieces.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int MaxChunkVertices = 65535;

    /// <summary>Frames an unused copy is kept (a few seconds), so meshes rebuilt often do not pile up.</summary>
    private const int KeepUnusedFrames = 300;

    private sealed class Entry
    {
        public RL.Mesh[] parts = Array.Empty<RL.Mesh>();
        public int version;
        public long lastUsed;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _drop = new();
    private readonly Dictionary<Mesh, (int Version, float Edge, bool FlatFaces, bool CoveredTop)> _shapes = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int Count => _entries.Count;
    public int Uploads { get; private set; }
    public int Unloads { get; private set; }

    /// <summary>
    /// The GPU pieces of a mesh, uploading it if it is new or changed. With <paramref name="mayUpload"/>
    /// false a mesh never uploaded gives no pieces (it is left out this frame), and a changed one its
    /// old pieces.
    /// </summary>
    public RL.Mesh[] Get(Mesh mesh, bool mayUpload = true)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            if (!mayUpload) return Array.Empty<RL.Mesh>();
            e = new Entry();
            _entries.Add(mesh, e);
            e.parts = Upload(mesh);
            e.version = mesh.version;
        }
        else if (e.version != mesh.version && mayUpload)
        {
            Unload(e);
            e.parts = Upload(mesh);
            e.version = mesh.version;
        }
        e.lastUsed = _frame;
        return e.parts;
    }

    /// <summary>
    /// Keeps a mesh that is not drawn this frame (out of view, still in the scene) from being
    /// unloaded as unused; false when it has never been uploaded. (A changed mesh goes up again
    /// when it is next drawn, not before: some change every frame.)
    /// </summary>
    public bool Keep(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e)) return false;
        e.lastUsed = _frame;
        return true;
    }

    /// <summary>The longest triangle edge of a mesh in its own units, worked out once for each of its versions.</summary>
    public float LongestEdge(Mesh mesh) => Shape(mesh).Edge;

    /// <summary>
    /// Whether every triangle's three corners carry the same normal (a flat-shaded mesh): lighting
    /// that depends only on the normal is then the same all over each face.
    /// </summary>
    public bool FlatFaces(Mesh mesh) => Shape(mesh).FlatFaces;

    /// <summary>
    /// Whether the mesh's top is the whole top of its bounds: two triangles facing up that share its
    /// four corners between them (a box's lid). Drawn solid, it hides everything behind its top.
    /// </summary>
    public bool CoveredTop(Mesh mesh) => Shape(mesh).CoveredTop;

    private (int Version, float Edge, bool FlatFaces, bool CoveredTop) Shape(Mesh mesh)
    {
        if (_shapes.TryGetValue(mesh, out var known) && known.Version == mesh.version) return known;
        float longest = 0f;
        var p = mesh.positions;
        var n = mesh.normals;
        var idx = mesh.indices;
        bool flat = n.Length == p.Length;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            flat = flat && n[idx[t]] == n[idx[t + 1]] && n[idx[t]] == n[idx[t + 2]];
        }
        var shape = (mesh.version, MathF.Sqrt(longest), flat, TopCovered(mesh));
        _shapes[mesh] = shape;
        return shape;
    }

    private static bool TopCovered(Mesh mesh)
    {
        var b = mesh.bounds;
        float y = b.max.Y;
        var p = mesh.positions;
        var idx = mesh.indices;
        int found = 0, corners = 0;
        float area = 0f;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var c1 = p[idx[t + 1]];
            var c2 = p[idx[t + 2]];
            if (a.Y != y || c1.Y != y || c2.Y != y) continue;
            if (++found > 2) return false;
            float cross = (c1.X - a.X) * (c2.Z - a.Z) - (c1.Z - a.Z) * (c2.X - a.X);
            var n = mesh.normals.Length == p.Length ? mesh.normals[idx[t]] : Vector3.Zero;
            if (n.Y <= 0f) return false;
            area += MathF.Abs(cross) * 0.5f;
            // The three corners in turn, without an array made for them (shapes are looked at while drawing).
            for (int k = 0; k < 3; k++)
            {
                var v = k == 0 ? a : k == 1 ? c1 : c2;
                int corner = Corner(v.X, b.min.X, b.max.X) + 2 * Corner(v.Z, b.min.Z, b.max.Z);
                if (corner < 0) return false;
                corners |= 1 << corner;
            }
        }
        float full = (b.max.X - b.min.X) * (b.max.Z - b.min.Z);
        return found == 2 && corners == 0b1111 && full > 0f && MathF.Abs(area - full) <= full * 1e-4f;
    }

    /// <summary>0 at the low end, 1 at the high end, −8 (never a corner) between.</summary>
    private static int Corner(float v, float lo, float hi) => v == lo ? 0 : v == hi ? 1 : -8;

    /// <summary>Ends a frame: copies unused for a while go.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 == 0) Sweep(_frame - KeepUnusedFrames);
    }

    /// <summary>After a scene change: once the new scene has drawn a frame, what it did not draw goes.</summary>
    public void SweepUnusedThisFrame() => Sweep(_frame);

    private void Sweep(long usedSince)
    {
        foreach (var (mesh, e) in _entries) if (e.lastUsed < usedSince) _drop.Add(mesh);
        foreach (var mesh in _drop) { Unload(_entries[mesh]); _entries.Remove(mesh); _shapes.Remove(mesh); }
        _drop.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }

    private void Unload(Entry e)
    {
        foreach (var part in e.parts) { RL.Raylib.UnloadMesh(part); Unloads++; }
        e.parts = Array.Empty<RL.Mesh>();
    }

    private RL.Mesh[] Upload(Mesh mesh)
    {
        if (!mesh.IsValid(out _) || mesh.triangleCount == 0) return Array.Empty<RL.Mesh>();
        var parts = new List<RL.Mesh>();
        var idx = mesh.indices;
        if (mesh.vertexCount <= MaxChunkVertices)
        {
            parts.Add(UploadPart(mesh, null, idx));
        }
        else
        {
            // Split by triangles, giving each piece its own vertex numbering.
            var map = new Dictionary<int, int>();
            var verts = new List<int>();
            var local = new List<int>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                if (verts.Count + 3 > MaxChunkVertices)
                {
                    parts.Add(UploadPart(mesh, verts.ToArray(), local.ToArray()));
                    map.Clear(); verts.Clear(); local.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (!map.TryGetValue(v, out int li)) { li = verts.Count; map[v] = li; verts.Add(v); }
                    local.Add(li);
                }
            }
            if (local.Count > 0) parts.Add(UploadPart(mesh, verts.ToArray(), local.ToArray()));
        }
        return parts.ToArray();
    }

    /// <summary>Copies vertices (all of them, or those listed) into raylib's arrays, mirrored, and uploads.</summary>
    private unsafe RL.Mesh UploadPart(Mesh mesh, int[]? vertexList, int[] indices)
    {
        int n = vertexList?.Length ?? mesh.vertexCount;
        var m = new RL.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        bool colours = mesh.colors != null;
        if (colours) m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = colours ? m.ColorsAs<RL.Color>() : default;
        bool hasUv = mesh.uvs.Length == mesh.vertexCount;
        for (int i = 0; i < n; i++)
        {
            int s = vertexList?[i] ?? i;
            pos[i] = RaylibConvert.ToRaylib(mesh.positions[s]);
            nor[i] = RaylibConvert.ToRaylib(mesh.normals[s]);
            uv[i] = hasUv ? mesh.uvs[s] : Vector2.Zero;
            if (colours) col[i] = RaylibConvert.ToRaylib(mesh.colors![s]);
        }
        var ind = m.IndicesAs<ushort>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var (a, b, c) = RaylibConvert.Winding(indices[t], indices[t + 1], indices[t + 2]);
            ind[t] = (ushort)a; ind[t + 1] = (ushort)b; ind[t + 2] = (ushort)c;
        }
        RL.Raylib.UploadMesh(ref m, false);
        Uploads++;
        return m;
    }
}
