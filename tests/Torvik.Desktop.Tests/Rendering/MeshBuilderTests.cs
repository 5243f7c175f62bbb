/*
 * Checks MeshBuilder's output by its geometry, not against stored vertex lists. The theories pass
 * a kind's name and Make turns it into a mesh, so the same shapes serve several checks; Closed
 * adds the volume worked out by formula, and the strip kinds share Bend. Two per-triangle loops do
 * the main work: one compares winding with the stored normals, the other sums a signed volume. The
 * other tests build small meshes whose bounds, counts and colours can be worked out by hand, and
 * the last one edits a mesh in place.
 */
using System.Numerics;
using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A path that turns, climbs by 1, widens from 4 to 5 and gives a bank only at its two middle
    /// points, so the strip kinds meet all of these changes in one mesh.
    /// </summary>
    private static readonly StripPoint[] Bend =
    {
        new(new Vector3(0, 0, 0), 4f),
        new(new Vector3(0, 0, 5), 4f, 8f),
        new(new Vector3(3, 1, 9), 5f, 12f),
        new(new Vector3(8, 1, 11), 5f),
    };

    /// <summary>Each closed builder with the volume it should enclose.</summary>
    public static TheoryData<string, double> Closed() => new()
    {
        { "box", 2 * 3 * 4 },
        { "wedge", 2 * 1 * 4 / 2.0 },
        { "wedge-low", 2 * 4 * (0.5 + 1) / 2.0 },
        { "cylinder-x", Math.PI * 0.5 * 0.5 * 2 },
        { "cylinder-z", Math.PI * 0.5 * 0.5 * 2 },
        { "sphere", 4 / 3.0 * Math.PI },
        { "capsule", Math.PI * 0.25 * 1 + 4 / 3.0 * Math.PI * 0.125 },
        { "torus", 2 * Math.PI * Math.PI * 1 * 0.3 * 0.3 },
    };

    /// <summary>
    /// A name without an arm throws, so a mistyped kind fails its test. The sizes must stay in step
    /// with Closed: the capsule's 2 is its whole height, which leaves a cylinder 1 long between two
    /// caps of radius 0.5, and the low wedge is 0.5 high at one end and 1 at the other, giving 2 *
    /// 4 * 0.75 = 6.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 4)),
        "wedge-low" => MeshBuilder.Wedge(new Vector3(2, 1, 4), 0.5f),
        "cylinder-x" => MeshBuilder.Cylinder(0.5f, 2f, 48, MeshAxis.X),
        "cylinder-z" => MeshBuilder.Cylinder(0.5f, 2f, 48, MeshAxis.Z),
        "sphere" => MeshBuilder.Sphere(1f, 48, 32),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 48, 16),
        "torus" => MeshBuilder.Torus(1f, 0.3f, 64, 32, MeshAxis.X),
        "strip" => MeshBuilder.Strip(Bend, wallHeight: 0.4f, thickness: 0.3f),
        "strip-flat" => MeshBuilder.Strip(Bend),
        "walls" => MeshBuilder.Strip(Bend, wallHeight: 0.4f, surface: false),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The strip kinds are listed here but not in Closed, since this check looks at one triangle at
    /// a time and needs no enclosed volume.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("wedge")]
    [InlineData("wedge-low")]
    [InlineData("cylinder-x")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("torus")]
    [InlineData("strip")]
    [InlineData("strip-flat")]
    [InlineData("walls")]
    public void NormalsAreUnitAndTrianglesFaceTheirNormals(string kind)
    {
        var m = Make(kind);
        Assert.True(m.IsValid(out var problem), problem);
        // With no triangles the loop below would pass without checking anything.
        Assert.True(m.triangleCount > 0);
        foreach (var n in m.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int t = 0; t < m.indices.Length; t += 3)
        {
            int a = m.indices[t], b = m.indices[t + 1], c = m.indices[t + 2];
            // The cross product of two edges gives the side from which a, b, c wind
            // counter-clockwise. A triangle with no area gives a zero vector, which fails the
            // strict test below too.
            var face = Vector3.Cross(m.positions[b] - m.positions[a], m.positions[c] - m.positions[a]);
            // Rounded shapes have a different normal at each corner, so their sum stands for the
            // triangle's general direction; only the sign of the dot product counts.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"triangle {t / 3} of {kind} faces away from its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void ClosedMeshesEncloseTheirVolumeFacingOut(string kind, double volume)
    {
        // Divergence theorem: a closed, outward-wound mesh has this positive signed volume.
        var m = Make(kind);
        double v = 0;
        for (int t = 0; t < m.indices.Length; t += 3)
        {
            var a = m.positions[m.indices[t]];
            var b = m.positions[m.indices[t + 1]];
            var c = m.positions[m.indices[t + 2]];
            // One sixth of this triple product is the signed volume of the tetrahedron from the
            // origin to the triangle. Parts outside the shape cancel over a closed surface, so the
            // origin need not lie inside.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // The 2% allows for flat facets: a 48-sided prism inscribed in a cylinder holds about
        // 99.7% of its volume. A mesh wound inward gives a negative sum and fails.
        Assert.InRange(v, volume * 0.98, volume * 1.02);
    }

    [Fact]
    public void BoxHasFourCornersPerFaceAndItsSizeAsBounds()
    {
        var m = MeshBuilder.Box(new Vector3(2, 3, 4));
        // Six faces of four corners make 24: corners are not shared between faces, because each
        // face needs its own normal there.
        Assert.Equal(24, m.vertexCount);
        Assert.Equal(12, m.triangleCount);
        Assert.Equal(new Vector3(-1, -1.5f, -2), m.bounds.min);
        Assert.Equal(new Vector3(1, 1.5f, 2), m.bounds.max);
    }

    [Theory]
    [InlineData(MeshAxis.X, 1f, 0.5f, 0.5f)]
    [InlineData(MeshAxis.Y, 0.5f, 1f, 0.5f)]
    [InlineData(MeshAxis.Z, 0.5f, 0.5f, 1f)]
    public void CylinderRunsAlongItsAxis(MeshAxis axis, float x, float y, float z)
    {
        // Extents are half sizes: half the length of 2 is 1 along the axis, and the radius 0.5
        // remains across it.
        var e = MeshBuilder.Cylinder(0.5f, 2f, 32, axis).bounds.extents;
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Fact]
    public void WedgeRisesTowardPlusZ()
    {
        var m = MeshBuilder.Wedge(new Vector3(2, 1, 4));
        // The top (highest) vertices all sit at the +z end.
        foreach (var p in m.positions) if (p.Y > 0.49f) Assert.Equal(2f, p.Z, 4);
        Assert.Equal(new Vector3(1, 0.5f, 2), m.bounds.max);
    }

    [Fact]
    public void StripFollowsItsCentreLineWithWallsAndThickness()
    {
        var straight = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) };
        var flat = MeshBuilder.Strip(straight, 4f);
        // The width of 4 is split evenly about the centre line, while the length starts at the
        // first point and is not centred.
        Assert.Equal(new Vector3(-2, 0, 0), flat.bounds.min);
        Assert.Equal(new Vector3(2, 0, 10), flat.bounds.max);
        Assert.All(flat.normals, n => Assert.Equal(Vector3.UnitY, n));
        // u across in metres from the centre, v along in metres from the start.
        Assert.Contains(new Vector2(2, 10), flat.uvs);

        var solid = MeshBuilder.Strip(straight, 4f, wallHeight: 0.5f, thickness: 0.3f, wallWidth: 0.25f);
        // Walls stand outside the surface, so the half width is 2 + 0.25 = 2.25; the thickness
        // goes down from the centre line and the wall height up.
        Assert.Equal(new Vector3(-2.25f, -0.3f, 0), solid.bounds.min);
        Assert.Equal(new Vector3(2.25f, 0.5f, 10), solid.bounds.max);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void PositiveBankRaisesTheLeftEdge(float bank)
    {
        var m = MeshBuilder.Strip(new[] { new StripPoint(Vector3.Zero, 4f, bank), new StripPoint(new Vector3(0, 0, 10), 4f, bank) });
        float left = m.positions.Where(p => p.X < 0).Average(p => p.Y);
        float right = m.positions.Where(p => p.X > 0).Average(p => p.Y);
        // Heading along +z, the left edge is on the -x side. Comparing signs serves both banks,
        // and a strip left level gives 0 and fails.
        Assert.Equal(MathF.Sign(bank), MathF.Sign(left - right));
    }

    [Fact]
    public void MergePlacesPartsAndColoursThem()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var m = MeshBuilder.Merge(
            new MeshPart(box, new Vector3(5, 0, 0)),
            new MeshPart(box, new Vector3(0, 0, -5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), new Platform.Color(1, 0, 0)));
        Assert.Equal(48, m.vertexCount);
        Assert.Equal(24, m.triangleCount);
        Assert.True(m.IsValid(out var problem), problem);
        Assert.Equal(5.5f, m.bounds.max.X, 4);
        // Turned by 0.5 rad, the unit box reaches 0.5 * (cos 0.5 + sin 0.5), about 0.68, from its
        // centre, so it passes the -5.5 an unturned box would stop at.
        Assert.True(m.bounds.min.Z < -5.5f);
        Assert.NotNull(m.colors);
        // A part given no colour comes out white once the merged mesh has colours. Parts keep
        // their order, so vertex 0 belongs to the first box and vertex 47 to the second.
        Assert.Equal(Platform.Color.White, m.colors![0]);
        Assert.Equal(new Platform.Color(1, 0, 0), m.colors[47]);
    }

    [Fact]
    public void ChangingAMeshMovesItsVersionAndBounds()
    {
        var m = MeshBuilder.Box(Vector3.One);
        int v = m.version;
        // Writing into the array is followed by MarkChanged, the call after which the version must
        // have risen and the bounds must take in the moved corner.
        m.positions[0] = new Vector3(9, 0, 0);
        m.MarkChanged();
        Assert.True(m.version > v);
        Assert.Equal(9f, m.bounds.max.X);
    }
}
