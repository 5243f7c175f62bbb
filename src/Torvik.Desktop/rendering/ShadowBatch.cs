using System.Numerics;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>Draws all the contact shadows of a frame in one batch of see-through quads laid on the ground.</summary>
internal sealed class ShadowBatch : IDisposable
{
    private readonly RL.Shader _shader;
    private readonly int _fogParams, _cameraPos;

    public ShadowBatch()
    {
        Valid = ShaderLoad.TryLoad(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment, out _shader);
        _fogParams = Valid ? RL.Raylib.GetShaderLocation(_shader, "fogParams") : -1;
        _cameraPos = Valid ? RL.Raylib.GetShaderLocation(_shader, "cameraPos") : -1;
    }

    /// <summary>False when the soft shadows' program did not compile: shadows are then drawn as flat discs, which need none.</summary>
    public bool Valid { get; }

    /// <summary>Draws inside 3D mode. Each blob's matrix maps the unit square on x/z (engine axes) onto the ground.</summary>
    public void Draw(IReadOnlyList<BlobShadows.Blob> blobs, in FrameLighting frame, ShadowKind kind = ShadowKind.Soft)
    {
        if (blobs.Count == 0 || kind == ShadowKind.None) return;
        if (kind == ShadowKind.Blob || !Valid)
        {
            DrawFlat(blobs);
            return;
        }
        if (_fogParams >= 0) RL.Raylib.SetShaderValue(_shader, _fogParams, frame.fogParams, RL.ShaderUniformDataType.Vec3);
        if (_cameraPos >= 0) RL.Raylib.SetShaderValue(_shader, _cameraPos, frame.cameraPos, RL.ShaderUniformDataType.Vec3);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.BeginShaderMode(_shader);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        // By index: a foreach through the read-only list would box its enumerator every frame.
        for (int n = 0; n < blobs.Count; n++)
        {
            var b = blobs[n];
            byte a = (byte)Math.Clamp((int)(b.strength * 255f), 0, 255);
            RL.Rlgl.Color4ub(0, 0, 0, a);
            Corner(b.world, -0.5f, -0.5f, 0, 0);
            Corner(b.world, 0.5f, -0.5f, 1, 0);
            Corner(b.world, 0.5f, 0.5f, 1, 1);
            Corner(b.world, -0.5f, 0.5f, 0, 1);
        }
        RL.Rlgl.End();
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws one soft shadow shrunk to a point (no pixel comes of it), as a frame with soft shadows
    /// draws them, so the driver has made the program's code before the first frame that shows one.
    /// </summary>
    public void DrawNothing(in FrameLighting frame)
    {
        _nothing[0] = new BlobShadows.Blob(Matrix4x4.CreateScale(0f), 1f);
        Draw(_nothing, frame, ShadowKind.Soft);
    }

    private readonly BlobShadows.Blob[] _nothing = new BlobShadows.Blob[1];

    /// <summary>Corners of the flat disc on the unit square, a little inside it so it covers what the soft one darkens most.</summary>
    private static readonly Vector2[] Rim = MakeRim(16, 0.36f);

    private static Vector2[] MakeRim(int sides, float radius)
    {
        var rim = new Vector2[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.PI * 2f / sides;
            rim[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return rim;
    }

    /// <summary>Flat discs with raylib's plain program: a fan of triangles each, half as dark as the soft disc's middle.</summary>
    private static void DrawFlat(IReadOnlyList<BlobShadows.Blob> blobs)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        // By index: a foreach through the read-only list would box its enumerator every frame.
        for (int n = 0; n < blobs.Count; n++)
        {
            var b = blobs[n];
            byte a = (byte)Math.Clamp((int)(b.strength * 0.55f * 255f), 0, 255);
            RL.Rlgl.Color4ub(0, 0, 0, a);
            var centre = Point(b.world, 0f, 0f);
            for (int i = 0; i + 1 < Rim.Length; i++)
            {
                Vertex(centre);
                Vertex(Point(b.world, Rim[i].X, Rim[i].Y));
                Vertex(Point(b.world, Rim[i + 1].X, Rim[i + 1].Y));
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    private static Vector3 Point(Matrix4x4 m, float x, float z) => RaylibConvert.ToRaylib(Vector3.Transform(new Vector3(x, 0, z), m));

    private static void Vertex(Vector3 p) => RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static void Corner(Matrix4x4 m, float x, float z, float u, float v)
    {
        var p = RaylibConvert.ToRaylib(Vector3.Transform(new Vector3(x, 0, z), m));
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (Valid) RL.Raylib.UnloadShader(_shader);
    }
}
