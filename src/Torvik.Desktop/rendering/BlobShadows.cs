using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// Works out the soft contact shadows: one under each body (all its parts together) and one under
/// each small prop. The ground below is found with a physics ray where the scene has colliders,
/// else from the tops of the shadow-receiving renderers. Big pieces (ground, track, buildings)
/// cast none.
/// </summary>
internal sealed class BlobShadows
{
    /// <summary>Widest footprint, in metres, that still gets a contact shadow.</summary>
    public const float MaxCasterSize = 6f;

    public readonly record struct Blob(Matrix4x4 world, float strength);

    private sealed class Group
    {
        public Transform root = null!;
        public Matrix4x4 rootWorld;
        public Matrix4x4 rootInverse;
        public Vector3 localMin, localMax;
        public float bottom;
        public bool any;
        public bool still;
    }

    private readonly Dictionary<Transform, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Group> _pool = new();
    private readonly List<Blob> _blobs = new();
    private readonly Dictionary<Transform, (Vector3 centre, float bottom, float groundY, Vector3 normal, bool found)> _staticGround = new(ReferenceEqualityComparer.Instance);

    /// <summary>Largest mesh searched triangle by triangle for the ground under a shadow.</summary>
    private const int MaxGroundTriangles = 40000;

    public IReadOnlyList<Blob> blobs => _blobs;

    /// <summary>Drops what was worked out for the last scene's props.</summary>
    public void Forget() => _staticGround.Clear();

    public void Build(GameWorld world, List<DrawItem> items, float strength)
    {
        foreach (var g in _groups.Values) _pool.Push(g);
        _groups.Clear();
        if (_staticGround.Count > 4096) _staticGround.Clear();
        _blobs.Clear();
        if (strength <= 0f) return;

        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var r = it.renderer;
            if (!r.castShadow || it.material.isTranslucent) continue;
            var t = r.transform;
            var body = RenderPose.BodyOf(t);
            var root = body ?? t;
            if (!_groups.TryGetValue(root, out var g))
            {
                g = _pool.Count > 0 ? _pool.Pop() : new Group();
                g.root = root;
                g.rootWorld = root == t ? it.world : RenderPose.WorldMatrix(root);
                if (!Matrix4x4.Invert(g.rootWorld, out g.rootInverse)) continue;
                g.any = false;
                g.still = body == null;
                g.bottom = float.MaxValue;
                _groups.Add(root, g);
            }
            var local = root == t ? it.mesh.bounds : it.mesh.bounds.Transformed(it.world * g.rootInverse);
            if (!g.any) { g.localMin = local.min; g.localMax = local.max; g.any = true; }
            else { g.localMin = Vector3.Min(g.localMin, local.min); g.localMax = Vector3.Max(g.localMax, local.max); }
            g.bottom = MathF.Min(g.bottom, it.bounds.min.Y);
        }

        foreach (var g in _groups.Values)
        {
            if (!g.any) continue;
            var c = (g.localMin + g.localMax) * 0.5f;
            var h = (g.localMax - g.localMin) * 0.5f;
            var centre = Vector3.Transform(c, g.rootWorld);
            var ax = Vector3.TransformNormal(new Vector3(h.X, 0, 0), g.rootWorld);
            var az = Vector3.TransformNormal(new Vector3(0, 0, h.Z), g.rootWorld);
            ax.Y = 0; az.Y = 0;
            float sx = ax.Length(), sz = az.Length();
            if (2f * MathF.Max(sx, sz) > MaxCasterSize) continue;
            if (sx < 0.02f && sz < 0.02f) continue;
            if (!FindGround(world, items, g, centre, g.still, out var groundY, out var normal)) continue;
            float height = g.bottom - groundY;
            if (height < -0.25f) continue;
            float size = MathF.Max(sx, sz);
            float fade = Mathf.Clamp01(1f - MathF.Max(height, 0f) / (1.2f + 2.5f * size));
            if (fade <= 0.01f) continue;

            // Lay the disc on the ground, turned with the body, a little larger than its footprint.
            var xDir = sx > 1e-4f ? ax / sx : Vector3.UnitX;
            var zDir = sz > 1e-4f ? az / sz : Vector3.Cross(xDir, Vector3.UnitY);
            xDir = Vector3.Normalize(xDir - normal * Vector3.Dot(xDir, normal));
            zDir = Vector3.Normalize(zDir - normal * Vector3.Dot(zDir, normal));
            float wx = 2f * (sx * 1.25f + 0.12f), wz = 2f * (sz * 1.25f + 0.12f);
            var p = new Vector3(centre.X, groundY, centre.Z) + normal * 0.025f;
            var m = new Matrix4x4(
                xDir.X * wx, xDir.Y * wx, xDir.Z * wx, 0,
                normal.X, normal.Y, normal.Z, 0,
                zDir.X * wz, zDir.Y * wz, zDir.Z * wz, 0,
                p.X, p.Y, p.Z, 1);
            _blobs.Add(new Blob(m, strength * fade));
        }
    }

    private bool FindGround(GameWorld world, List<DrawItem> items, Group g, Vector3 centre, bool still, out float groundY, out Vector3 normal)
    {
        // Props that stand still keep the ground found for them.
        if (still && _staticGround.TryGetValue(g.root, out var known) && Vector3.DistanceSquared(known.centre, centre) < 1e-6f && MathF.Abs(known.bottom - g.bottom) < 1e-3f)
        {
            groundY = known.groundY;
            normal = known.normal;
            return known.found;
        }
        bool found = RayDown(world, items, g, centre, out groundY, out normal);
        if (still) _staticGround[g.root] = (centre, g.bottom, groundY, normal, found);
        return found;
    }

    private static bool RayDown(GameWorld world, List<DrawItem> items, Group g, Vector3 centre, out float groundY, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        groundY = 0f;
        // A ray from just above the bottom; hits on the caster itself are stepped past.
        var origin = new Vector3(centre.X, g.bottom + 0.3f, centre.Z);
        for (int tries = 0; tries < 3; tries++)
        {
            if (!world.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 30f)) break;
            var ht = hit.transform;
            if (ht != null && ht.IsChildOf(g.root)) { origin = hit.point - new Vector3(0, 0.01f, 0); continue; }
            groundY = hit.point.Y;
            normal = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
            if (normal.Y < 0.2f) normal = Vector3.UnitY;
            return true;
        }
        // No colliders there: the highest shadow-receiving triangle under the centre.
        bool found = false;
        float best = float.MinValue;
        float top = g.bottom + 0.05f;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (!it.renderer.receiveShadow || it.material.isTranslucent) continue;
            var b = it.bounds;
            if (centre.X < b.min.X || centre.X > b.max.X || centre.Z < b.min.Z || centre.Z > b.max.Z) continue;
            if (b.min.Y > top || b.max.Y <= best) continue;
            if (it.renderer.transform.IsChildOf(g.root)) continue;
            if (HighestHit(it, centre.X, centre.Z, top, out float y, out var n) && y > best)
            {
                best = y;
                normal = n;
                found = true;
            }
        }
        groundY = best;
        return found;
    }

    /// <summary>The highest point of a mesh straight below (x, top, z), with the face's normal.</summary>
    private static bool HighestHit(in DrawItem it, float x, float z, float top, out float y, out Vector3 normal)
    {
        y = float.MinValue;
        normal = Vector3.UnitY;
        var mesh = it.mesh;
        if (mesh.triangleCount > MaxGroundTriangles || !Matrix4x4.Invert(it.world, out var inv)) return false;
        // The downward ray in the mesh's own space.
        var o = Vector3.Transform(new Vector3(x, top, z), inv);
        var d = Vector3.TransformNormal(-Vector3.UnitY, inv);
        var p = mesh.positions;
        var idx = mesh.indices;
        float bestT = float.MaxValue;
        Vector3 bestN = default;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var e1 = p[idx[t + 1]] - a;
            var e2 = p[idx[t + 2]] - a;
            // Möller–Trumbore.
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            float invDet = 1f / det;
            var tv = o - a;
            float u = Vector3.Dot(tv, pv) * invDet;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(d, qv) * invDet;
            if (v < 0f || u + v > 1f) continue;
            float dist = Vector3.Dot(e2, qv) * invDet;
            if (dist < 0f || dist >= bestT) continue;
            var fn = Vector3.Cross(e1, e2);
            if (Vector3.Dot(fn, d) >= 0f) continue; // only faces looking up at the ray
            bestT = dist;
            bestN = fn;
        }
        if (bestT == float.MaxValue) return false;
        var hitWorld = Vector3.Transform(o + d * bestT, it.world);
        y = hitWorld.Y;
        // Normals go through the inverse transpose; with row vectors that is n · (M⁻¹)ᵀ.
        var nw = Vector3.TransformNormal(bestN, Matrix4x4.Transpose(inv));
        normal = nw.LengthSquared() > 1e-12f ? Vector3.Normalize(nw) : Vector3.UnitY;
        if (normal.Y < 0.2f) normal = Vector3.UnitY;
        return true;
    }
}
