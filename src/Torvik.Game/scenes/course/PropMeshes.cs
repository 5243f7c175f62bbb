/*
 * Turns a kind name into a mesh merged from coloured primitives, and hands the same instance to
 * each caller that asks for that kind. Get looks in a static table under a lock and calls Build on
 * a miss. The platform has no part in the cone shapes beyond storing them: Cone writes their
 * vertices itself and passes each triangle through TriangleOutward, which orders the corners by a
 * sign measured once from a platform box. Cone can also be called directly, and then makes a new,
 * uncached mesh each time.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>Low-poly scenery and prop meshes, built once and shared by every course.</summary>
public static class PropMeshes
{
    /// <summary>
    /// Keyed by the exact, case-sensitive kind name. Entries are not removed here, so a mesh stays
    /// referenced for the life of the process; read and write it only while holding its own lock.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// The returned mesh is shared, so changing its vertices would change each object that uses
    /// that kind. Size one object through its transform instead, as the cone obstacle does with
    /// localScale.
    /// </summary>
    public static Mesh Get(string kind)
    {
        // Building happens inside the lock, so two worlds asking for a new kind at once get one
        // mesh; the second waits for the first to finish.
        lock (Cache)
        {
            // Build runs before the entry is stored, so if it throws, nothing is cached and the
            // next call tries again.
            if (!Cache.TryGetValue(kind, out var m)) Cache[kind] = m = Build(kind);
            return m;
        }
    }

    /// <summary>
    /// Offsets are in the prop's own space with the ground at y = 0. Cylinders and spheres are
    /// placed by their centre, so the tree's 2.2 high trunk sits at 1.1; a Cone is placed by its
    /// base, so the pine's lowest tier at 1.0 spans 1.0 to 3.2 and overlaps the next, which starts
    /// at 2.0. An unknown kind gives a unit box, cached under that name.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "tree" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(0.18f, 2.2f, 8), new Vector3(0, 1.1f, 0), Quaternion.Identity, new Color(0.45f, 0.3f, 0.18f)),
            new MeshPart(MeshBuilder.Sphere(1.3f, 10, 8), new Vector3(0, 2.9f, 0), Quaternion.Identity, new Color(0.25f, 0.55f, 0.22f)),
            new MeshPart(MeshBuilder.Sphere(0.9f, 10, 8), new Vector3(0.6f, 2.4f, 0.3f), Quaternion.Identity, new Color(0.3f, 0.6f, 0.25f))),
        "pine" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(0.16f, 1.2f, 8), new Vector3(0, 0.6f, 0), Quaternion.Identity, new Color(0.4f, 0.28f, 0.18f)),
            new MeshPart(Cone(1.4f, 2.2f, 10), new Vector3(0, 1.0f, 0), Quaternion.Identity, new Color(0.16f, 0.4f, 0.26f)),
            new MeshPart(Cone(1.05f, 1.9f, 10), new Vector3(0, 2.0f, 0), Quaternion.Identity, new Color(0.18f, 0.45f, 0.28f)),
            new MeshPart(Cone(0.7f, 1.5f, 10), new Vector3(0, 2.9f, 0), Quaternion.Identity, new Color(0.2f, 0.5f, 0.3f))),
        "cactus" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Capsule(0.3f, 3f, 10, 4), new Vector3(0, 1.5f, 0), Quaternion.Identity, new Color(0.3f, 0.55f, 0.28f)),
            new MeshPart(MeshBuilder.Capsule(0.2f, 1.2f, 8, 3), new Vector3(0.55f, 1.9f, 0), Quaternion.Identity, new Color(0.3f, 0.55f, 0.28f)),
            new MeshPart(MeshBuilder.Capsule(0.2f, 1.0f, 8, 3), new Vector3(-0.5f, 1.5f, 0), Quaternion.Identity, new Color(0.3f, 0.55f, 0.28f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.9f, 0.18f, 0.18f)), new Vector3(0.3f, 1.4f, 0), Quaternion.Identity, new Color(0.3f, 0.55f, 0.28f))),
        "rock" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Sphere(1f, 7, 5), new Vector3(0, 0.3f, 0), Mathf.Euler(12, 30, 8), new Color(0.55f, 0.53f, 0.5f)),
            new MeshPart(MeshBuilder.Sphere(0.6f, 6, 4), new Vector3(0.8f, 0.15f, 0.2f), Mathf.Euler(0, 70, 20), new Color(0.5f, 0.48f, 0.46f))),
        "bush" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Sphere(0.7f, 8, 6), new Vector3(0, 0.45f, 0), Quaternion.Identity, new Color(0.28f, 0.5f, 0.22f)),
            new MeshPart(MeshBuilder.Sphere(0.5f, 8, 6), new Vector3(0.55f, 0.35f, 0.1f), Quaternion.Identity, new Color(0.32f, 0.55f, 0.24f))),
        "house" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Box(new Vector3(4f, 3f, 5f)), new Vector3(0, 1.5f, 0), Quaternion.Identity, new Color(0.9f, 0.86f, 0.78f)),
            new MeshPart(MeshBuilder.Wedge(new Vector3(5f, 1.6f, 2.8f)), new Vector3(0, 3.8f, 1.4f), Quaternion.Identity, new Color(0.65f, 0.22f, 0.18f)),
            new MeshPart(MeshBuilder.Wedge(new Vector3(5f, 1.6f, 2.8f)), new Vector3(0, 3.8f, -1.4f), Mathf.Euler(0, 180, 0), new Color(0.65f, 0.22f, 0.18f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.9f, 1.8f, 0.1f)), new Vector3(0, 0.9f, 2.52f), Quaternion.Identity, new Color(0.35f, 0.22f, 0.15f))),
        "tower" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(2.2f, 9f, 9), new Vector3(0, 4.5f, 0), Quaternion.Identity, new Color(0.7f, 0.38f, 0.25f)),
            new MeshPart(MeshBuilder.Cylinder(2.6f, 1.2f, 9), new Vector3(0, 9.4f, 0), Quaternion.Identity, new Color(0.75f, 0.42f, 0.28f))),
        "lamp" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(0.08f, 4f, 8), new Vector3(0, 2f, 0), Quaternion.Identity, new Color(0.2f, 0.2f, 0.22f)),
            new MeshPart(MeshBuilder.Sphere(0.35f, 10, 8), new Vector3(0, 4.2f, 0), Quaternion.Identity, new Color(1f, 0.9f, 0.55f))),
        "flag" => MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(0.05f, 3f, 6), new Vector3(0, 1.5f, 0), Quaternion.Identity, new Color(0.85f, 0.85f, 0.85f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.04f, 0.6f, 1f)), new Vector3(0, 2.65f, 0.5f), Quaternion.Identity, new Color(0.95f, 0.3f, 0.2f))),
        "cone" => MeshBuilder.Merge(
            new MeshPart(Cone(0.28f, 0.7f, 12), Vector3.Zero, Quaternion.Identity, new Color(1f, 0.45f, 0.1f)),
            new MeshPart(MeshBuilder.Cylinder(0.2f, 0.1f, 12), new Vector3(0, 0.35f, 0), Quaternion.Identity, new Color(1f, 1f, 1f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.65f, 0.06f, 0.65f)), new Vector3(0, 0.03f, 0), Quaternion.Identity, new Color(1f, 0.45f, 0.1f))),
        _ => MeshBuilder.Box(Vector3.One),
    };

    /// <summary>A cone standing on its base at the origin.</summary>
    public static Mesh Cone(float radius, float height, int segments)
    {
        var w = new MeshWriter();
        var tip = new Vector3(0, height, 0);
        // The upward part of the side normal when its horizontal part is 1. For radius 0.28 and
        // height 0.7 it is 0.4: the side runs along (-0.28, 0.7), and its dot product with (1,
        // 0.4) is 0. Height must not be zero.
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            // The cast avoids integer division, which would make each a0 zero. Angles start at +z
            // and turn towards +x; with 12 segments each step is 30 degrees.
            float a0 = i / (float)segments * MathF.PI * 2f, a1 = (i + 1) / (float)segments * MathF.PI * 2f;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            // Neighbouring segments compute the same normal on their common edge, so the side
            // shades smoothly although they share no vertices.
            var n0 = Vector3.Normalize(new Vector3(MathF.Sin(a0), slope, MathF.Cos(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Sin(a1), slope, MathF.Cos(a1)));
            // The tip has no single normal, so each segment adds its own tip vertex with the
            // direction midway between its two edges.
            var nm = Vector3.Normalize(n0 + n1);
            // Side (seen from outside: p0, tip, p1 winds the same way as the platform's boxes).
            int a = w.Vertex(p0, n0, new(0, 0)), b = w.Vertex(p1, n1, new(1, 0)), c = w.Vertex(tip, nm, new(0.5f, 1));
            TriangleOutward(w, a, b, c, p0, p1, tip, nm);
            // The base repeats the rim points with a downward normal; reusing the side's vertices
            // would round off the shading at the rim.
            int d = w.Vertex(Vector3.Zero, -Vector3.UnitY, new(0.5f, 0.5f)), e = w.Vertex(p0, -Vector3.UnitY, new(0, 0)), f = w.Vertex(p1, -Vector3.UnitY, new(1, 0));
            TriangleOutward(w, d, e, f, Vector3.Zero, p0, p1, -Vector3.UnitY);
        }
        return w.ToMesh("cone");
    }

    /// <summary>Adds a triangle wound so that its face normal agrees with <paramref name="outward"/>.</summary>
    private static void TriangleOutward(MeshWriter w, int a, int b, int c, Vector3 pa, Vector3 pb, Vector3 pc, Vector3 outward)
    {
        // The platform's meshes wind counter-clockwise seen from outside in its left-handed axes;
        // check against a box face to decide which order that is for the cross product.
        var n = Vector3.Cross(pb - pa, pc - pa);
        // Swapping the last two corners reverses the winding. For a base triangle (centre, p0, p1)
        // the cross product points up while outward is down, so the dot product is negative: a
        // sign of 1 swaps the corners, a sign of -1 keeps them. The positions must be given in the
        // same order as the indices.
        if (Vector3.Dot(n, outward) * WindingSign >= 0) w.Triangle(a, b, c); else w.Triangle(a, c, b);
    }

    /// <summary>
    /// 1 when the cross product of a platform triangle's edges, taken in index order, points along
    /// its normal, and -1 when it points against it.
    /// </summary>
    private static readonly float WindingSign = FindWindingSign();

    private static float FindWindingSign()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var idx = box.indices;
        var p = box.positions;
        // One triangle is enough as long as the box winds all its faces alike and its vertices
        // carry their face's normal.
        var n = Vector3.Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[0]]);
        return Vector3.Dot(n, box.normals[idx[0]]) >= 0 ? 1f : -1f;
    }
}
