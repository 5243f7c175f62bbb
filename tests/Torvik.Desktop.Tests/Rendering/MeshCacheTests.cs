using System.Numerics;
using Torvik.Desktop.Rendering;
using Torvik.Platform.Rendering;

namespace Torvik.Desktop.Tests.Rendering;

public class MeshCacheTests
{
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 4)),
        "flat strip" => MeshBuilder.Strip(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(4, 0, 18) }, 46f),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 24),
        "sphere" => MeshBuilder.Sphere(1f, 24, 16),
        "torus" => MeshBuilder.Torus(1f, 0.3f, 32, 16),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Flat-shaded meshes are lit at their corners even with a highlight; rounded ones keep their light per pixel.</summary>
    [Theory]
    [InlineData("box", true)]
    [InlineData("wedge", true)]
    [InlineData("flat strip", true)]
    [InlineData("cylinder", false)]
    [InlineData("sphere", false)]
    [InlineData("torus", false)]
    public void FlatFacesAreTheMeshesWhoseTrianglesShareOneNormal(string kind, bool flat)
    {
        Assert.Equal(flat, new MeshCache().FlatFaces(Make(kind)));
    }

    /// <summary>Only a box's lid (the whole top of its bounds, facing up) is trusted to hide the sky behind it.</summary>
    [Theory]
    [InlineData("box", true)]
    [InlineData("wedge", false)]
    [InlineData("flat strip", false)]
    [InlineData("cylinder", false)]
    [InlineData("sphere", false)]
    public void OnlyABoxsLidCoversTheTopOfItsBounds(string kind, bool covered)
    {
        Assert.Equal(covered, new MeshCache().CoveredTop(Make(kind)));
    }

    [Fact]
    public void AChangedMeshIsLookedAtAgain()
    {
        var cache = new MeshCache();
        var box = MeshBuilder.Box(Vector3.One);
        Assert.True(cache.FlatFaces(box));
        box.normals[0] = Vector3.Normalize(new Vector3(1, 1, 0));
        box.MarkChanged();
        Assert.False(cache.FlatFaces(box));
        Assert.True(cache.CoveredTop(box));
        box.indices = [.. box.indices[..12], .. box.indices[18..]]; // the lid (the third face) taken off
        Assert.False(cache.CoveredTop(box));
    }
}
