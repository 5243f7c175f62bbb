using System.Numerics;
using Torvik.Desktop.Rendering;
using Torvik.Platform;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Rendering;

public class RaylibConvertTests
{
    private static readonly Quaternion Turn = Mathf.Euler(20, 130, -35);

    [Fact]
    public void PointsAndRotationsRoundTrip()
    {
        var p = new Vector3(1.5f, -2f, 7.25f);
        Assert.Equal(p, RaylibConvert.FromRaylib(RaylibConvert.ToRaylib(p)));
        Assert.Equal(Turn, RaylibConvert.FromRaylib(RaylibConvert.ToRaylib(Turn)));
    }

    [Fact]
    public void ForwardIsMinusZAndTurnsAreMirroredConsistently()
    {
        Assert.Equal(new Vector3(0, 0, -1), RaylibConvert.ToRaylib(Vector3.UnitZ));
        // Turning then mirroring is mirroring then turning with the mirrored rotation.
        var v = new Vector3(0.3f, 0.4f, 0.8f);
        var expected = RaylibConvert.ToRaylib(Vector3.Transform(v, Turn));
        var actual = Vector3.Transform(RaylibConvert.ToRaylib(v), RaylibConvert.ToRaylib(Turn));
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f);
        // A camera looking along the engine's +z looks along raylib's −z.
        var cam = RaylibConvert.ToCamera(new Vector3(1, 2, 3), Quaternion.Identity, 60);
        Assert.Equal(new Vector3(0, 0, -1), cam.Target - cam.Position);
        Assert.Equal(Vector3.UnitY, cam.Up);
    }

    [Fact]
    public void ModelMatrixPlacesMirroredVerticesWhereTheEngineDoes()
    {
        var model = Matrix4x4.CreateScale(1, 2, 0.5f) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(4, 5, 6);
        var rl = RaylibConvert.ToRaylibModel(model);
        var local = new Vector3(0.2f, -0.7f, 1.1f);
        // raylib multiplies column vectors: the matrix as stored is the transpose of a row-vector one.
        var drawn = Vector3.Transform(RaylibConvert.ToRaylib(local), Matrix4x4.Transpose(rl));
        var expected = RaylibConvert.ToRaylib(Vector3.Transform(local, model));
        Assert.True(Vector3.Distance(expected, drawn) < 1e-4f);
        // Same layout as raylib's own translation matrix.
        Assert.Equal(RL.Raymath.MatrixTranslate(4, 5, -6), RaylibConvert.ToRaylibModel(Matrix4x4.CreateTranslation(4, 5, 6)));
    }

    [Fact]
    public void ReorderedTrianglesFaceTheMirroredNormal()
    {
        Vector3 a = new(0, 0, 0), b = new(0, 0, 1), c = new(1, 0, 0);
        var normal = Vector3.Cross(b - a, c - a);
        Assert.Equal(Vector3.UnitY, normal);
        var p = new[] { RaylibConvert.ToRaylib(a), RaylibConvert.ToRaylib(b), RaylibConvert.ToRaylib(c) };
        var (i, j, k) = RaylibConvert.Winding(0, 1, 2);
        // OpenGL's front faces wind counter-clockwise: the right-handed cross product points out.
        Assert.Equal(RaylibConvert.ToRaylib(normal), Vector3.Cross(p[j] - p[i], p[k] - p[i]));
    }
}
