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
    /// <summary>A sky program and the places of its settings.</summary>
    private sealed class Program
    {
        public readonly RL.Shader shader;
        /// <summary>False when the program did not compile: no sky is drawn, the clear colour stays.</summary>
        public readonly bool valid;
        public readonly int resolution, right, up, forward, tanHalf, top, horizon, ground, fog, sunDir, sunColor, sunParams;

        public Program(bool detail)
        {
            valid = ShaderLoad.TryLoad(ShaderSources.SkyVertex, ShaderSources.SkyFragment(detail), out shader);
            int Loc(string n) => valid ? RL.Raylib.GetShaderLocation(shader, n) : -1;
            resolution = Loc("resolution");
            right = Loc("camRight");
            up = Loc("camUp");
            forward = Loc("camForward");
            tanHalf = Loc("tanHalf");
            top = Loc("skyTop");
            horizon = Loc("skyHorizon");
            ground = Loc("skyGround");
            fog = Loc("fogColor");
            sunDir = Loc("sunDir");
            sunColor = Loc("sunColor");
            sunParams = Loc("sunParams");
        }
    }

    private Program? _detailed, _plain;

    /// <summary>False once a sky program failed to compile.</summary>
    public bool Valid { get; private set; } = true;

    /// <summary>Draws inside 3D mode; the camera's pose is in engine axes, <paramref name="towardSun"/> a unit vector or null.</summary>
    public void Draw(int width, int height, Vector3 camPos, Quaternion rotation, float fovY, float far, SceneEnvironment env, Vector3? towardSun, bool detail = true)
    {
        var p = detail ? _detailed ??= new Program(true) : _plain ??= new Program(false);
        if (!p.valid)
        {
            Valid = false;
            return;
        }
        var shader = p.shader;
        float tanY = MathF.Tan(fovY * 0.5f * Mathf.Deg2Rad);
        float aspect = height > 0 ? (float)width / height : 1f;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        V2(shader, p.resolution, new Vector2(width, height));
        V3(shader, p.right, RaylibConvert.ToRaylib(r));
        V3(shader, p.up, RaylibConvert.ToRaylib(u));
        V3(shader, p.forward, RaylibConvert.ToRaylib(f));
        V2(shader, p.tanHalf, new Vector2(tanY * aspect, tanY));
        V3(shader, p.top, GpuColor.Linear(env.skyTop));
        V3(shader, p.horizon, GpuColor.Linear(env.skyHorizon));
        V3(shader, p.ground, GpuColor.Linear(env.skyGround));
        V3(shader, p.fog, GpuColor.Linear(env.fog ? env.fogColor : env.skyHorizon));
        var sun = towardSun ?? Vector3.UnitY;
        V3(shader, p.sunDir, RaylibConvert.ToRaylib(Vector3.Normalize(sun)));
        V3(shader, p.sunColor, towardSun.HasValue ? GpuColor.Linear(env.sunColor) : Vector3.Zero);
        bool disc = towardSun.HasValue && env.sunSize > 0f;
        V2(shader, p.sunParams, new Vector2(MathF.Cos(env.sunSize * Mathf.Deg2Rad), disc ? 1f : 0f));

        // A square filling the view, just inside the far plane.
        float d = far * 0.97f;
        var c = camPos + f * d;
        var hx = r * (d * tanY * aspect * 1.1f);
        var hy = u * (d * tanY * 1.1f);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.BeginShaderMode(shader);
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

    private static void V2(RL.Shader s, int loc, Vector2 v) { if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec2); }
    private static void V3(RL.Shader s, int loc, Vector3 v) { if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3); }

    public void Dispose()
    {
        if (_detailed is { valid: true }) RL.Raylib.UnloadShader(_detailed.shader);
        if (_plain is { valid: true }) RL.Raylib.UnloadShader(_plain.shader);
        _detailed = _plain = null;
    }
}
