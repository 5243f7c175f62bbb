using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the ground colour through the horizon to the top, haze and the glow
/// around the sun. It is drawn after the solid meshes, just inside the far plane, so the depth test
/// gives it every pixel they left (the picture then needs no clearing): a grid of squares whose corners carry
/// the sky's colour in their direction (worked out here, once per corner, so a pixel costs no
/// more than a plain fill). With detail, a small patch around the sun is worked out per pixel
/// for the sun's disc and its tight glow, which a grid is too coarse for.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private const int Columns = 16, Rows = 24;

    /// <summary>Half the angle across the patch drawn per pixel around the sun, in degrees: the tight glow is gone by then.</summary>
    private const float SunPatchDegrees = 6.5f;

    /// <summary>The grid reaches a little past the view's edges, as the old full-view square did.</summary>
    private const float Margin = 1.1f;

    /// <summary>The per-pixel sky program (the patch around the sun) and the places of its settings.</summary>
    private sealed class SunProgram
    {
        public readonly RL.Shader shader;

        /// <summary>False when the program did not compile: the sun's patch is then left out.</summary>
        public readonly bool valid;
        public readonly int resolution, right, up, forward, tanHalf, top, horizon, ground, fog, sunDir, sunColor, sunParams;

        public SunProgram()
        {
            valid = ShaderLoad.TryLoad(ShaderSources.SkyVertex, ShaderSources.SkyFragment(true), out shader);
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

    /// <summary>
    /// The top of a solid box drawn this frame (world bounds, engine axes), seen from above: where
    /// it is in view nearer than the sky, the depth test would refuse the sky anyway.
    /// </summary>
    internal readonly record struct Lid(Vector3 min, Vector3 max);

    /// <summary>At most this many lids are looked at (each square of the grid keeps a bit per lid).</summary>
    public const int MaxLids = 8;

    /// <summary>Lids are taken in by this much (metres) and this share of the sky's distance, so a square left out is well inside one.</summary>
    private const float LidMargin = 0.5f, DepthMargin = 0.01f;

    private readonly byte[] _hidden = new byte[(Columns + 1) * (Rows + 1)];

    private SunProgram? _sun;
    private RL.Shader _grid;
    private bool _gridLoaded, _gridValid;
    private readonly RL.Color[] _colours = new RL.Color[(Columns + 1) * (Rows + 1)];
    private readonly Vector3[] _corners = new Vector3[(Columns + 1) * (Rows + 1)];

    /// <summary>False once a sky program failed to compile (the grid is then drawn with raylib's plain program, which shows its colours just the same).</summary>
    public bool Valid { get; private set; } = true;

    /// <summary>Draws inside 3D mode, after the solid meshes; the camera's pose is in engine axes, <paramref name="towardSun"/> a unit vector or null.</summary>
    /// <remarks>
    /// A square of the grid whose four corners all look onto the same <paramref name="lids"/> entry
    /// (nearer than the sky, past the near plane) is left out: what one sees of a lid from a point
    /// is one convex patch of the view, so the whole square lies on it, and the depth test would
    /// have refused the sky there pixel by pixel (on a software driver that still costs).
    /// </remarks>
    /// <remarks>
    /// With <paramref name="nothing"/> every square is shrunk to the camera's point and the sun's
    /// patch left out: no pixel comes of it, but the grid's program is first drawn as a frame draws
    /// it, so a frame that first draws the sky into another kind of picture does not wait for the driver.
    /// </remarks>
    public void Draw(int width, int height, Vector3 camPos, Quaternion rotation, float fovY, float near, float far, SceneEnvironment env,
        Vector3? towardSun, bool detail = true, IReadOnlyList<Lid>? lids = null, bool nothing = false)
    {
        float tanY = MathF.Tan(fovY * 0.5f * Mathf.Deg2Rad);
        float aspect = height > 0 ? (float)width / height : 1f;
        float tanX = tanY * aspect;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var look = Look.Of(env, towardSun);
        float d = nothing ? 0f : far * 0.97f;

        for (int j = 0; j <= Rows; j++)
        {
            float y = (2f * j / Rows - 1f) * Margin;
            for (int i = 0; i <= Columns; i++)
            {
                float x = (2f * i / Columns - 1f) * Margin;
                var ray = f + r * (x * tanX) + u * (y * tanY);
                int k = j * (Columns + 1) + i;
                _corners[k] = RaylibConvert.ToRaylib(camPos + ray * d);
                _colours[k] = Encode(look.Colour(Vector3.Normalize(ray)));
                _hidden[k] = lids is { Count: > 0 } ? Hidden(camPos, ray, near, d, lids) : (byte)0;
            }
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        // The sky is opaque: blending would only read every sample back. And it is worked out once a
        // pixel, not for each of its samples: its smooth colours need no smoothed edges, while the
        // depth test still takes each sample, so the edges of what is in front keep theirs. Each is
        // a good part of the sky's time on a software driver.
        RL.Rlgl.DisableColorBlend();
        GlInfo.SetMultisample(false);
        if (!_gridLoaded)
        {
            _gridValid = ShaderLoad.TryLoad(ShaderSources.ColourVertex, ShaderSources.ColourFragment, out _grid);
            Valid &= _gridValid;
            _gridLoaded = true;
        }
        if (_gridValid) RL.Raylib.BeginShaderMode(_grid);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                int k = j * (Columns + 1) + i;
                if ((_hidden[k] & _hidden[k + 1] & _hidden[k + Columns + 2] & _hidden[k + Columns + 1]) != 0) continue;
                Corner(k);
                Corner(k + 1);
                Corner(k + Columns + 2);
                Corner(k + Columns + 1);
            }
        RL.Rlgl.End();
        if (_gridValid) RL.Raylib.EndShaderMode();

        if (detail && towardSun.HasValue && !nothing) DrawSunPatch(width, height, camPos, r, u, f, tanX, tanY, d, env, towardSun.Value);

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        GlInfo.SetMultisample(true);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Which lids the ray (whose part along the view is 1) meets inside their edges, nearer than
    /// the sky and past the near plane: a bit per lid.
    /// </summary>
    private static byte Hidden(Vector3 camPos, Vector3 ray, float near, float sky, IReadOnlyList<Lid> lids)
    {
        byte bits = 0;
        for (int l = 0; l < lids.Count && l < MaxLids; l++)
        {
            var lid = lids[l];
            if (ray.Y >= 0f || camPos.Y <= lid.max.Y) continue;
            // Along the view the ray advances 1 per unit of t, so t is also the depth it meets the lid at.
            float t = (lid.max.Y - camPos.Y) / ray.Y;
            if (t <= near * 2f || t >= sky * (1f - DepthMargin)) continue;
            float x = camPos.X + ray.X * t, z = camPos.Z + ray.Z * t;
            if (x > lid.min.X + LidMargin && x < lid.max.X - LidMargin && z > lid.min.Z + LidMargin && z < lid.max.Z - LidMargin)
                bits |= (byte)(1 << l);
        }
        return bits;
    }

    private void Corner(int k)
    {
        var c = _colours[k];
        var p = _corners[k];
        RL.Rlgl.Color4ub(c.R, c.G, c.B, (byte)255);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The sun's disc and tight glow, per pixel, on a square around the sun when it is in view.</summary>
    private void DrawSunPatch(int width, int height, Vector3 camPos, Vector3 r, Vector3 u, Vector3 f, float tanX, float tanY, float d,
        SceneEnvironment env, Vector3 towardSun)
    {
        var sun = Vector3.Normalize(towardSun);
        float along = Vector3.Dot(sun, f);
        if (along <= 0.05f) return;
        // Where the sun falls on the view, and whether its patch reaches into it.
        float sx = Vector3.Dot(sun, r) / along / tanX, sy = Vector3.Dot(sun, u) / along / tanY;
        float reach = MathF.Tan(SunPatchDegrees * Mathf.Deg2Rad) / along;
        if (MathF.Abs(sx) > 1f + reach / tanX || MathF.Abs(sy) > 1f + reach / tanY) return;

        _sun ??= new SunProgram();
        var p = _sun;
        if (!p.valid)
        {
            Valid = false;
            return;
        }
        var shader = p.shader;
        V2(shader, p.resolution, new Vector2(width, height));
        V3(shader, p.right, RaylibConvert.ToRaylib(r));
        V3(shader, p.up, RaylibConvert.ToRaylib(u));
        V3(shader, p.forward, RaylibConvert.ToRaylib(f));
        V2(shader, p.tanHalf, new Vector2(tanX, tanY));
        V3(shader, p.top, GpuColor.Linear(env.skyTop));
        V3(shader, p.horizon, GpuColor.Linear(env.skyHorizon));
        V3(shader, p.ground, GpuColor.Linear(env.skyGround));
        V3(shader, p.fog, GpuColor.Linear(env.fog ? env.fogColor : env.skyHorizon));
        V3(shader, p.sunDir, RaylibConvert.ToRaylib(sun));
        V3(shader, p.sunColor, GpuColor.Linear(env.sunColor));
        V2(shader, p.sunParams, new Vector2(MathF.Cos(env.sunSize * Mathf.Deg2Rad), env.sunSize > 0f ? 1f : 0f));

        // A square facing the camera around the sun's direction, on the grid's plane.
        var centre = camPos + (f + r * (sx * tanX) + u * (sy * tanY)) * d;
        var hx = r * (reach * d);
        var hy = u * (reach * d);
        RL.Raylib.BeginShaderMode(shader);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        Vertex(centre - hx - hy);
        Vertex(centre + hx - hy);
        Vertex(centre + hx + hy);
        Vertex(centre - hx + hy);
        RL.Rlgl.End();
        RL.Raylib.EndShaderMode();
    }

    /// <summary>
    /// The sky's colour in one direction, the same sums as the per-pixel program (see
    /// <see cref="ShaderSources.SkyFragment"/>) without the disc and the tight glow.
    /// </summary>
    internal readonly record struct Look(Vector3 top, Vector3 horizon, Vector3 ground, Vector3 fog, Vector3 sunDir, Vector3 sunColor)
    {
        public static Look Of(SceneEnvironment env, Vector3? towardSun) => new(
            GpuColor.Linear(env.skyTop), GpuColor.Linear(env.skyHorizon), GpuColor.Linear(env.skyGround),
            GpuColor.Linear(env.fog ? env.fogColor : env.skyHorizon),
            towardSun.HasValue ? Vector3.Normalize(towardSun.Value) : Vector3.UnitY,
            towardSun.HasValue ? GpuColor.Linear(env.sunColor) : Vector3.Zero);

        /// <summary>Linear colour seen along a unit direction (engine axes).</summary>
        public Vector3 Colour(Vector3 dir)
        {
            float y = dir.Y;
            var col = y >= 0f ? Vector3.Lerp(horizon, top, MathF.Sqrt(MathF.Min(y * 1.15f, 1f)))
                              : Vector3.Lerp(horizon, ground, MathF.Sqrt(MathF.Min(-y * 3f, 1f)));
            float haze = 1f - MathF.Min(MathF.Abs(y) * 7f, 1f);
            col = Vector3.Lerp(col, fog, haze * haze * 0.6f);
            float c = MathF.Max(Vector3.Dot(dir, sunDir), 0f);
            float c2 = c * c, c4 = c2 * c2, c8 = c4 * c4, c16 = c8 * c8, c32 = c16 * c16;
            return col + sunColor * (c32 * c8 * 0.12f + c4 * c2 * 0.05f);
        }
    }

    /// <summary>Linear colour to the screen: the programs' gentle shoulder, then gamma 2.</summary>
    private static RL.Color Encode(Vector3 c)
    {
        static byte E(float v)
        {
            v = MathF.Max(v, 0f);
            v /= 1f + MathF.Max(v - 0.8f, 0f);
            return (byte)Math.Clamp((int)MathF.Round(MathF.Sqrt(v) * 255f), 0, 255);
        }
        return new RL.Color(E(c.X), E(c.Y), E(c.Z), (byte)255);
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
        if (_sun is { valid: true }) RL.Raylib.UnloadShader(_sun.shader);
        if (_gridValid) RL.Raylib.UnloadShader(_grid);
        _sun = null;
        _gridLoaded = _gridValid = false;
    }
}
