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
        _shader = RL.Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _fogParams = RL.Raylib.GetShaderLocation(_shader, "fogParams");
        _cameraPos = RL.Raylib.GetShaderLocation(_shader, "cameraPos");
    }

    /// <summary>Draws inside 3D mode. Each blob's matrix maps the unit square on x/z (engine axes) onto the ground.</summary>
    public void Draw(IReadOnlyList<BlobShadows.Blob> blobs, in FrameLighting frame)
    {
        if (blobs.Count == 0) return;
        if (_fogParams >= 0) RL.Raylib.SetShaderValue(_shader, _fogParams, frame.fogParams, RL.ShaderUniformDataType.Vec3);
        if (_cameraPos >= 0) RL.Raylib.SetShaderValue(_shader, _cameraPos, frame.cameraPos, RL.ShaderUniformDataType.Vec3);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.BeginShaderMode(_shader);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        foreach (var b in blobs)
        {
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

    private static void Corner(Matrix4x4 m, float x, float z, float u, float v)
    {
        var p = RaylibConvert.ToRaylib(Vector3.Transform(new Vector3(x, 0, z), m));
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => RL.Raylib.UnloadShader(_shader);
}
