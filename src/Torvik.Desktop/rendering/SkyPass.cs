using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the ground colour through the horizon to the top, haze and the sun.
/// It is drawn after the solid meshes as a screen-sized square just inside the far plane, so the
/// depth test leaves it only the pixels nothing else covered.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly RL.Shader _shader;
    private readonly int _resolution, _right, _up, _forward, _tanHalf, _top, _horizon, _ground, _fog, _sunDir, _sunColor, _sunParams;

    public SkyPass()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        int Loc(string n) => RL.Raylib.GetShaderLocation(_shader, n);
        _resolution = Loc("resolution");
        _right = Loc("camRight");
        _up = Loc("camUp");
        _forward = Loc("camForward");
        _tanHalf = Loc("tanHalf");
        _top = Loc("skyTop");
        _horizon = Loc("skyHorizon");
        _ground = Loc("skyGround");
        _fog = Loc("fogColor");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _sunParams = Loc("sunParams");
    }

    /// <summary>Draws inside 3D mode; the camera's pose is in engine axes, <paramref name="towardSun"/> a unit vector or null.</summary>
    public void Draw(int width, int height, Vector3 camPos, Quaternion rotation, float fovY, float far, SceneEnvironment env, Vector3? towardSun)
    {
        float tanY = MathF.Tan(fovY * 0.5f * Mathf.Deg2Rad);
        float aspect = height > 0 ? (float)width / height : 1f;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        V2(_resolution, new Vector2(width, height));
        V3(_right, RaylibConvert.ToRaylib(r));
        V3(_up, RaylibConvert.ToRaylib(u));
        V3(_forward, RaylibConvert.ToRaylib(f));
        V2(_tanHalf, new Vector2(tanY * aspect, tanY));
        V3(_top, GpuColor.Linear(env.skyTop));
        V3(_horizon, GpuColor.Linear(env.skyHorizon));
        V3(_ground, GpuColor.Linear(env.skyGround));
        V3(_fog, GpuColor.Linear(env.fog ? env.fogColor : env.skyHorizon));
        var sun = towardSun ?? Vector3.UnitY;
        V3(_sunDir, RaylibConvert.ToRaylib(Vector3.Normalize(sun)));
        V3(_sunColor, towardSun.HasValue ? GpuColor.Linear(env.sunColor) : Vector3.Zero);
        bool disc = towardSun.HasValue && env.sunSize > 0f;
        V2(_sunParams, new Vector2(MathF.Cos(env.sunSize * Mathf.Deg2Rad), disc ? 1f : 0f));

        // A square filling the view, just inside the far plane.
        float d = far * 0.97f;
        var c = camPos + f * d;
        var hx = r * (d * tanY * aspect * 1.1f);
        var hy = u * (d * tanY * 1.1f);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.BeginShaderMode(_shader);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        Vertex(c - hx - hy);
        Vertex(c + hx - hy);
        Vertex(c + hx + hy);
        Vertex(c - hx + hy);
        RL.Rlgl.End();
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 enginePoint)
    {
        var p = RaylibConvert.ToRaylib(enginePoint);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void V2(int loc, Vector2 v) { if (loc >= 0) RL.Raylib.SetShaderValue(_shader, loc, v, RL.ShaderUniformDataType.Vec2); }
    private void V3(int loc, Vector3 v) { if (loc >= 0) RL.Raylib.SetShaderValue(_shader, loc, v, RL.ShaderUniformDataType.Vec3); }

    public void Dispose() => RL.Raylib.UnloadShader(_shader);
}
