using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Bike;

/// <summary>
/// Small mesh pieces for building props out of parts: tubes between two points, boxes, rings and
/// arcs, each a tinted <see cref="MeshPart"/> ready to merge into one mesh.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<MeshPart> _parts = new();

    public bool IsEmpty => _parts.Count == 0;

    /// <summary>A round tube from a to b.</summary>
    public MeshKit Tube(Vector3 a, Vector3 b, float radius, Color color, int segments = 10)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return this;
        _parts.Add(new MeshPart(MeshBuilder.Cylinder(radius, len, segments), (a + b) * 0.5f, FromUp(d / len), color));
        return this;
    }

    /// <summary>A tube through several points, with a ball at each bend so the joints look closed.</summary>
    public MeshKit Bent(float radius, Color color, params Vector3[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++) Tube(points[i], points[i + 1], radius, color);
        for (int i = 1; i + 1 < points.Length; i++) Ball(points[i], radius, color);
        return this;
    }

    public MeshKit Ball(Vector3 at, float radius, Color color, int segments = 10)
    {
        _parts.Add(new MeshPart(MeshBuilder.Sphere(radius, segments, Math.Max(4, segments / 2)), at, Quaternion.Identity, color));
        return this;
    }

    public MeshKit Box(Vector3 at, Vector3 size, Color color) => Box(at, size, Quaternion.Identity, color);

    public MeshKit Box(Vector3 at, Vector3 size, Quaternion rotation, Color color)
    {
        _parts.Add(new MeshPart(MeshBuilder.Box(size), at, rotation, color));
        return this;
    }

    /// <summary>A short cylinder around an axis (hubs, pegs, disc rotors, lamps).</summary>
    public MeshKit Disc(Vector3 at, float radius, float thickness, MeshAxis axis, Color color, int segments = 20)
    {
        _parts.Add(new MeshPart(MeshBuilder.Cylinder(radius, thickness, segments, axis), at, Quaternion.Identity, color));
        return this;
    }

    public MeshKit Capsule(Vector3 at, float radius, float length, MeshAxis axis, Color color)
    {
        _parts.Add(new MeshPart(MeshBuilder.Capsule(radius, length, 12, 4, axis), at, Quaternion.Identity, color));
        return this;
    }

    /// <summary>A ring in the y/z plane (a tyre or rim for a wheel rolling along z).</summary>
    public MeshKit Ring(Vector3 at, float majorRadius, float minorRadius, Color color, int majorSegments = 36, int minorSegments = 10)
    {
        _parts.Add(new MeshPart(MeshBuilder.Torus(majorRadius, minorRadius, majorSegments, minorSegments, MeshAxis.X), at, Quaternion.Identity, color));
        return this;
    }

    /// <summary>
    /// A curved strip in the y/z plane around <paramref name="at"/> (a mudguard): from angle a0 to a1
    /// in degrees, 0 pointing forward (+z) and 90 pointing up.
    /// </summary>
    public MeshKit Arc(Vector3 at, float radius, float width, float thickness, float a0, float a1, Color color, int segments = 12)
    {
        float step = (a1 - a0) / segments;
        float chord = 2f * radius * MathF.Sin(MathF.Abs(step) * 0.5f * Mathf.Deg2Rad) * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = (a0 + step * (i + 0.5f)) * Mathf.Deg2Rad;
            var p = at + new Vector3(0f, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
            // The segment lies along the circle's tangent.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            _parts.Add(new MeshPart(MeshBuilder.Box(new Vector3(width, chord, thickness)), p, rot, color));
        }
        return this;
    }

    /// <summary>Spokes from a hub radius to a rim radius, evenly round the wheel, alternating sides.</summary>
    public MeshKit Spokes(Vector3 at, int count, float hubRadius, float rimRadius, float hubHalfWidth, float thickness, Color color, float phaseDegrees = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (phaseDegrees + 360f * i / count) * Mathf.Deg2Rad;
            var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            float side = (i % 2 == 0 ? 1f : -1f) * hubHalfWidth;
            Tube(at + dir * hubRadius + new Vector3(side, 0, 0), at + dir * rimRadius, thickness, color, 4);
        }
        return this;
    }

    public MeshKit Add(Mesh mesh, Vector3 at, Quaternion rotation, Color color)
    {
        _parts.Add(new MeshPart(mesh, at, rotation, color));
        return this;
    }

    public Mesh Build(string name)
    {
        var m = MeshBuilder.Merge(_parts);
        m.name = name;
        return m;
    }

    /// <summary>The turn that takes +y onto a unit direction.</summary>
    internal static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
