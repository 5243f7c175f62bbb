using System.Numerics;
using Torvik.Platform;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed axes (z forward) meet raylib's right-handed ones
/// (z toward the viewer): z is mirrored, and with it the triangle winding. Nothing outside this
/// file knows raylib's axes.
/// </summary>
internal static class RaylibConvert
{
    /// <summary>The mirror S = diag(1, 1, −1, 1); it is its own inverse.</summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);
    public static Vector3 FromRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The same turn seen in the mirror: the axis is mirrored and the sense reverses.</summary>
    public static Quaternion ToRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);
    public static Quaternion FromRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// An engine local-to-world matrix (row vectors, v · M) as the matrix raylib draws a mesh
    /// with: the mirror on both sides (mesh data is stored mirrored), then laid out the way
    /// raylib's column-vector struct expects.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(Matrix4x4 engineLocalToWorld) =>
        Matrix4x4.Transpose(Mirror * engineLocalToWorld * Mirror);

    /// <summary>A triangle's corner order once mirrored: two corners trade places so it faces out again.</summary>
    public static (int a, int b, int c) Winding(int a, int b, int c) => (a, c, b);

    /// <summary>A raylib camera at an engine pose.</summary>
    public static RL.Camera3D ToCamera(Vector3 position, Quaternion rotation, float fovY)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new RL.Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + forward),
            Up = ToRaylib(up),
            FovY = fovY,
            Projection = RL.CameraProjection.Perspective,
        };
    }

    public static RL.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
