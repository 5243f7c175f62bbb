using System.Numerics;

namespace Torvik.Platform.Rendering;

/// <summary>
/// Procedural meshes for scenery, props and the track. Every mesh is centred on its own origin
/// unless told otherwise, with outward normals and texture coordinates in metres.
/// </summary>
public static class MeshBuilder
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>A box of the given size, centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var w = new MeshWriter();
        var h = size * 0.5f;
        BoxFaces(w, Vector3.Zero, h);
        return w.ToMesh("box");
    }

    private static void BoxFaces(MeshWriter w, Vector3 c, Vector3 h)
    {
        // Each face: its normal and two in-plane axes with their half lengths.
        Face(w, c, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(w, c, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(w, c, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(w, c, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(w, c, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(w, c, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
    }

    private static void Face(MeshWriter w, Vector3 c, Vector3 n, Vector3 u, Vector3 v, float hn, float hu, float hv)
    {
        var o = c + n * hn;
        w.Quad(o - u * hu - v * hv, o + u * hu - v * hv, o + u * hu + v * hv, o - u * hu + v * hv, n,
            new(0, 0), new(2 * hu, 0), new(2 * hu, 2 * hv), new(0, 2 * hv));
    }

    /// <summary>
    /// A ramp: a box whose top slopes up along +z, from <paramref name="lowHeight"/> at the back
    /// (−z) to the full height at the front (+z). Centred on the middle of its bounding box.
    /// </summary>
    public static Mesh Wedge(Vector3 size, float lowHeight = 0f)
    {
        var w = new MeshWriter();
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, y0 = -size.Y * 0.5f, y1 = size.Y * 0.5f;
        float low = Math.Clamp(lowHeight, 0f, size.Y);
        float yl = y0 + low;
        // Bottom.
        w.Quad(new(-hx, y0, -hz), new(hx, y0, -hz), new(hx, y0, hz), new(-hx, y0, hz), -Vector3.UnitY,
            new(0, 0), new(size.X, 0), new(size.X, size.Z), new(0, size.Z));
        // Tall end.
        w.Quad(new(-hx, y0, hz), new(hx, y0, hz), new(hx, y1, hz), new(-hx, y1, hz), Vector3.UnitZ,
            new(0, 0), new(size.X, 0), new(size.X, size.Y), new(0, size.Y));
        // Low end, when it has height.
        if (low > 1e-5f)
            w.Quad(new(-hx, y0, -hz), new(hx, y0, -hz), new(hx, yl, -hz), new(-hx, yl, -hz), -Vector3.UnitZ,
                new(0, 0), new(size.X, 0), new(size.X, low), new(0, low));
        // The slope.
        float rise = size.Y - low;
        var slopeN = Vector3.Normalize(new Vector3(0, size.Z, -rise));
        float slopeLen = MathF.Sqrt(size.Z * size.Z + rise * rise);
        w.Quad(new(-hx, yl, -hz), new(hx, yl, -hz), new(hx, y1, hz), new(-hx, y1, hz), slopeN,
            new(0, 0), new(size.X, 0), new(size.X, slopeLen), new(0, slopeLen));
        // Sides: a quad, or a triangle when the low end has no height.
        foreach (float sx in stackalloc float[] { -1f, 1f })
        {
            var n = new Vector3(sx, 0, 0);
            float x = sx * hx;
            int a = w.Vertex(new(x, y0, -hz), n, new(0, 0));
            int b = w.Vertex(new(x, y0, hz), n, new(size.Z, 0));
            int c = w.Vertex(new(x, y1, hz), n, new(size.Z, size.Y));
            w.Triangle(a, b, c);
            if (low > 1e-5f)
            {
                int d = w.Vertex(new(x, yl, -hz), n, new(0, low));
                w.Triangle(a, c, d);
            }
        }
        return w.ToMesh("wedge");
    }

    /// <summary>A capped cylinder around an axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, MeshAxis axis = MeshAxis.Y)
    {
        float h = height * 0.5f;
        var profile = new List<ProfilePoint[]>
        {
            new ProfilePoint[] { new(0, h, 0, 1), new(radius, h, 0, 1) },
            new ProfilePoint[] { new(radius, h, 1, 0), new(radius, -h, 1, 0) },
            new ProfilePoint[] { new(radius, -h, 0, -1), new(0, -h, 0, -1) },
        };
        return Orient(Lathe(profile, segments, "cylinder"), axis);
    }

    /// <summary>A sphere of the given radius, centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        rings = Math.Max(rings, 2);
        var arc = new ProfilePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings; // from the top pole down
            float s = MathF.Sin(t), c = MathF.Cos(t);
            arc[i] = new ProfilePoint(radius * s, radius * c, s, c);
        }
        return Lathe(new List<ProfilePoint[]> { arc }, segments, "sphere");
    }

    /// <summary>A capsule: a cylinder with round ends, <paramref name="height"/> tall overall, centred on the origin.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 8, MeshAxis axis = MeshAxis.Y)
    {
        rings = Math.Max(rings, 1);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var arc = new List<ProfilePoint>();
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * 0.5f * i / rings;
            arc.Add(new ProfilePoint(radius * MathF.Sin(t), half + radius * MathF.Cos(t), MathF.Sin(t), MathF.Cos(t)));
        }
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * 0.5f + MathF.PI * 0.5f * i / rings;
            arc.Add(new ProfilePoint(radius * MathF.Sin(t), -half + radius * MathF.Cos(t), MathF.Sin(t), MathF.Cos(t)));
        }
        return Orient(Lathe(new List<ProfilePoint[]> { arc.ToArray() }, segments, "capsule"), axis);
    }

    /// <summary>
    /// A ring, such as a tyre: the tube of radius <paramref name="minorRadius"/> runs round a circle of
    /// radius <paramref name="majorRadius"/> about the axis. A wheel that rolls along z has axis X.
    /// </summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 16, MeshAxis axis = MeshAxis.Y)
    {
        minorSegments = Math.Max(minorSegments, 3);
        var ring = new ProfilePoint[minorSegments + 1];
        for (int j = 0; j <= minorSegments; j++)
        {
            float phi = Tau * j / minorSegments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            ring[j] = new ProfilePoint(majorRadius + minorRadius * c, minorRadius * s, c, s);
        }
        return Orient(Lathe(new List<ProfilePoint[]> { ring }, majorSegments, "torus"), axis);
    }

    /// <summary>A flat track ribbon of one width along centre points.</summary>
    public static Mesh Strip(IReadOnlyList<Vector3> centre, float width, float wallHeight = 0f, float thickness = 0f, float wallWidth = 0.25f, bool surface = true)
    {
        var pts = new StripPoint[centre.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new StripPoint(centre[i], width);
        return Strip(pts, wallHeight, thickness, wallWidth, surface);
    }

    /// <summary>
    /// A track ribbon along centre points, each with its own width and banking. The top faces up
    /// (+y before banking); <paramref name="thickness"/> gives it an underside and edges;
    /// <paramref name="wallHeight"/> adds a low wall of <paramref name="wallWidth"/> on each side.
    /// With <paramref name="surface"/> false only the walls are made (kerbs, rails beside another strip).
    /// The texture runs u across (metres from the centre) and v along (metres from the start).
    /// </summary>
    public static Mesh Strip(IReadOnlyList<StripPoint> points, float wallHeight = 0f, float thickness = 0f, float wallWidth = 0.25f, bool surface = true)
    {
        if (points.Count < 2) throw new ArgumentException("A strip needs at least two centre points.", nameof(points));
        int n = points.Count;
        var right = new Vector3[n];
        var up = new Vector3[n];
        var along = new float[n];
        var lastRight = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var f = points[Math.Min(i + 1, n - 1)].position - points[Math.Max(i - 1, 0)].position;
            if (f.LengthSquared() < 1e-12f) f = Vector3.UnitZ;
            f = Vector3.Normalize(f);
            var r = Vector3.Cross(Vector3.UnitY, f);
            r = r.LengthSquared() < 1e-10f ? lastRight : Vector3.Normalize(r);
            var u = Vector3.Cross(f, r);
            float b = points[i].bank * Mathf.Deg2Rad;
            right[i] = r * MathF.Cos(b) - u * MathF.Sin(b);
            up[i] = u * MathF.Cos(b) + r * MathF.Sin(b);
            lastRight = r;
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(points[i].position, points[i - 1].position);
        }

        var w = new MeshWriter();
        bool walls = wallHeight > 1e-5f;
        float t = MathF.Max(thickness, 0f);
        if (!surface && !walls) throw new ArgumentException("A strip with neither surface nor walls would be empty.", nameof(surface));
        // The road: a slab from −t to 0 across its full width; its sides only when there are no walls.
        if (surface)
            Extrude(w, points, right, up, along, i => -points[i].width * 0.5f, i => points[i].width * 0.5f, -t, 0f,
                top: true, bottom: t > 0f, sides: !walls && t > 0f, caps: t > 0f);
        if (walls)
        {
            float ww = MathF.Max(wallWidth, 0.01f);
            Extrude(w, points, right, up, along, i => -points[i].width * 0.5f - ww, i => -points[i].width * 0.5f, -t, wallHeight,
                top: true, bottom: t > 0f, sides: true, caps: true);
            Extrude(w, points, right, up, along, i => points[i].width * 0.5f, i => points[i].width * 0.5f + ww, -t, wallHeight,
                top: true, bottom: t > 0f, sides: true, caps: true);
        }
        return w.ToMesh("strip");
    }

    /// <summary>Sweeps a rectangle (across a..b, up lo..hi) along the path, flat faces with smooth bends.</summary>
    private static void Extrude(MeshWriter w, IReadOnlyList<StripPoint> pts, Vector3[] right, Vector3[] up, float[] along,
        Func<int, float> a, Func<int, float> b, float lo, float hi, bool top, bool bottom, bool sides, bool caps)
    {
        int n = pts.Count;
        Vector3 P(int i, float x, float y) => pts[i].position + right[i] * x + up[i] * y;
        void Sweep(Func<int, float> x0, Func<int, float> x1, float y0, float y1, Func<int, Vector3> normal, bool acrossIsX)
        {
            int prev0 = -1, prev1 = -1;
            for (int i = 0; i < n; i++)
            {
                var p0 = P(i, x0(i), y0);
                var p1 = P(i, x1(i), y1);
                float u0 = acrossIsX ? x0(i) : y0, u1 = acrossIsX ? x1(i) : y1;
                int v0 = w.Vertex(p0, normal(i), new Vector2(u0, along[i]));
                int v1 = w.Vertex(p1, normal(i), new Vector2(u1, along[i]));
                if (i > 0) w.Patch(prev0, prev1, v0, v1);
                prev0 = v0; prev1 = v1;
            }
        }
        if (top) Sweep(a, b, hi, hi, i => up[i], true);
        if (bottom) Sweep(a, b, lo, lo, i => -up[i], true);
        if (sides)
        {
            Sweep(a, a, lo, hi, i => -right[i], false);
            Sweep(b, b, lo, hi, i => right[i], false);
        }
        if (caps && hi - lo > 1e-5f)
        {
            foreach (int i in new[] { 0, n - 1 })
            {
                var f = Vector3.Normalize(Vector3.Cross(right[i], up[i]));
                var normal = i == 0 ? -f : f;
                float xa = a(i), xb = b(i);
                w.Quad(P(i, xa, lo), P(i, xb, lo), P(i, xb, hi), P(i, xa, hi), normal,
                    new(xa, lo), new(xb, lo), new(xb, hi), new(xa, hi));
            }
        }
    }

    /// <summary>
    /// Several meshes as one (fewer draws for props built of parts). Vertex colours come out when any
    /// part has colours or a tint; parts without either are white.
    /// </summary>
    public static Mesh Merge(params MeshPart[] parts) => Merge((IReadOnlyList<MeshPart>)parts);

    public static Mesh Merge(IReadOnlyList<MeshPart> parts)
    {
        int vc = 0, ic = 0;
        bool anyColour = false;
        foreach (var p in parts)
        {
            vc += p.mesh.vertexCount;
            ic += p.mesh.indices.Length;
            anyColour |= p.tint.HasValue || p.mesh.colors != null;
        }
        var pos = new Vector3[vc];
        var nor = new Vector3[vc];
        var uv = new Vector2[vc];
        var col = anyColour ? new Color[vc] : null;
        var idx = new int[ic];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            var q = p.rotation == default ? Quaternion.Identity : Quaternion.Normalize(p.rotation);
            var tint = p.tint ?? Color.White;
            for (int i = 0; i < m.vertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(m.positions[i], q) + p.offset;
                nor[vo + i] = i < m.normals.Length ? Vector3.Transform(m.normals[i], q) : Vector3.UnitY;
                uv[vo + i] = i < m.uvs.Length ? m.uvs[i] : Vector2.Zero;
                if (col != null)
                {
                    var c = m.colors != null ? m.colors[i] : Color.White;
                    col[vo + i] = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
                }
            }
            for (int i = 0; i < m.indices.Length; i++) idx[io + i] = m.indices[i] + vo;
            vo += m.vertexCount;
            io += m.indices.Length;
        }
        var merged = new Mesh("merged");
        merged.Set(pos, nor, uv, idx, col);
        return merged;
    }

    /// <summary>A copy of a mesh with every vertex coloured (for merging parts of one material).</summary>
    public static Mesh Tinted(Mesh mesh, Color tint) => Merge(new MeshPart(mesh, Vector3.Zero, Quaternion.Identity, tint));

    // ---- surfaces of revolution ----

    /// <summary>A point of a profile turned about y: radius, height and the profile's normal (radial, y).</summary>
    private readonly record struct ProfilePoint(float r, float y, float nr, float ny);

    private static Mesh Lathe(List<ProfilePoint[]> strips, int segments, string name)
    {
        segments = Math.Max(segments, 3);
        var w = new MeshWriter();
        float rMax = 0f;
        foreach (var s in strips) foreach (var p in s) rMax = MathF.Max(rMax, p.r);
        foreach (var strip in strips)
        {
            // Arc length along the profile for v.
            var v = new float[strip.Length];
            for (int j = 1; j < strip.Length; j++)
                v[j] = v[j - 1] + MathF.Sqrt(Sq(strip[j].r - strip[j - 1].r) + Sq(strip[j].y - strip[j - 1].y));
            var rows = new int[strip.Length, segments + 1];
            for (int j = 0; j < strip.Length; j++)
            {
                var p = strip[j];
                for (int i = 0; i <= segments; i++)
                {
                    float a = Tau * i / segments;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    rows[j, i] = w.Vertex(new Vector3(p.r * c, p.y, p.r * s), new Vector3(p.nr * c, p.ny, p.nr * s), new Vector2(a * rMax, v[j]));
                }
            }
            for (int j = 0; j + 1 < strip.Length; j++)
                for (int i = 0; i < segments; i++)
                    w.Patch(rows[j, i], rows[j, i + 1], rows[j + 1, i], rows[j + 1, i + 1]);
        }
        return w.ToMesh(name);
    }

    private static float Sq(float x) => x * x;

    /// <summary>Turns a mesh built about y so its axis is the one asked for (a rotation, so windings hold).</summary>
    private static Mesh Orient(Mesh m, MeshAxis axis)
    {
        if (axis == MeshAxis.Y) return m;
        var q = axis == MeshAxis.X
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var p = m.positions;
        var n = m.normals;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = Vector3.Transform(p[i], q);
            n[i] = Vector3.Transform(n[i], q);
        }
        m.MarkChanged();
        return m;
    }
}
