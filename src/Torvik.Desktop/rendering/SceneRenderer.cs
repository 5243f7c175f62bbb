using System.Diagnostics;
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Rendering;

/// <summary>
/// Draws a world's frame through its current camera: the sky over the whole view, the solid meshes
/// lit by the sun, ambient and sky light and faded into fog, the contact shadows, the see-through
/// meshes far to near, the colour grading and the minimap. Meshes out of the camera's view are
/// skipped; below full scale the 3D goes into a smaller picture stretched over the window. Needs
/// an open window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly SceneEnvironment DefaultEnvironment = new();
    private static readonly Material DefaultMaterial = new(new Color(0.7f, 0.7f, 0.7f));

    private readonly GameWorld _world;
    private readonly RenderRegistry _registry;
    private readonly PlainShapes _plain = new();
    private readonly MeshCache _cache = new();
    private readonly LitShaderSet _lit = new();
    private readonly ShadowBatch _shadow;
    private readonly SkyPass _sky;
    private readonly BlobShadows _blobs = new();
    private readonly SceneTarget _target = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<int> _opaque = new();
    private readonly List<int> _translucent = new();
    private readonly Comparison<int> _nearFirst;
    private readonly Comparison<int> _farFirst;
    private bool _sceneChanged;

    // A scene just built has everything to upload and programs the driver has not compiled yet: for
    // its first frames (the camera fades in over them) each frame uploads and first draws with new
    // programs only up to a budget, and what is left waits for the next frame.
    private const int YoungFrames = 24;
    private const double UploadBudgetMs = 6;
    private const int NewProgramsPerFrame = 2;

    // Meshes out of view go up one a frame ahead of being seen, in a frame not already this far along.
    private const double AheadBudgetMs = 3;
    private int _young, _scenesSeen, _newPrograms;
    private int _builtAtFrame = -1;
    private long _frameStart;
    private bool _disposed;

    public SceneRenderer(GameWorld world)
    {
        _world = world;
        _registry = RenderRegistry.Of(world);
        _shadow = new ShadowBatch();
        _sky = new SkyPass();
        _nearFirst = (a, b) => _items[a].order.CompareTo(_items[b].order);
        _farFirst = (a, b) => _items[b].distance.CompareTo(_items[a].distance);
        world.Scenes.SceneLoaded += OnSceneLoaded;
        _scenesSeen = world.Scenes.loadCount;
    }

    /// <summary>What the drawing may spend; read at the start of each frame.</summary>
    public RenderSettings Settings { get; set; } = RenderSettings.High;

    /// <summary>
    /// Settings the window may draw with soon (the automatic quality's next levels): once this
    /// frame's own are made, the programs they would need are made ahead too, one at a time and
    /// spaced out, so stepping to them does not wait for the driver.
    /// </summary>
    public IReadOnlyList<RenderSettings> Ahead { get; set; } = [];

    /// <summary>The size the 3D scene was last drawn at (smaller than the window when scaled down).</summary>
    public (int Width, int Height) SceneSize { get; private set; }

    /// <summary>Called between the passes of a frame with the name of the pass just done (for a profiler; null in play).</summary>
    public Action<string>? PassDone { get; set; }

    /// <summary>When set, replaces the scene's colour-grading exposure (a developer option).</summary>
    public float? ExposureOverride { get; set; }

    /// <summary>False when a program failed to compile (the window then draws with raylib's plain one).</summary>
    public bool ShadersValid => _lit.AllValid && _sky.Valid && _shadow.Valid;

    /// <summary>
    /// True after the frame in which a scene was built (a frame ends with the build): none of its
    /// objects has started, so its camera is not where it will be and its interface not set up.
    /// That frame shows black, as the frames after it do while the camera fades in.
    /// </summary>
    public bool SceneUnstarted => _builtAtFrame == _world.Time.frameCount;

    public int DrawCalls { get; private set; }

    /// <summary>Triangles handed to the driver last frame.</summary>
    public int Triangles { get; private set; }
    public int Culled { get; private set; }
    public int Shadows { get; private set; }
    public int CachedMeshes => _cache.Count;

    /// <summary>Meshes uploaded so far (each version of a mesh counts once).</summary>
    public int Uploads => _cache.Uploads;

    /// <summary>Mesh programs made so far.</summary>
    public int Programs => _lit.Count;

    private void OnSceneLoaded(Scene _)
    {
        _sceneChanged = true;
        _builtAtFrame = _world.Time.frameCount;
        // The first scene is drawn whole at once: it is the first picture the window shows.
        if (_scenesSeen++ > 0) _young = YoungFrames;
        _hiddenDone = default;
        _aheadDone.Clear();
        _aheadAt = double.NaN;
        _blobs.Forget();
    }

    public void Draw(int width, int height)
    {
        _frameStart = Stopwatch.GetTimestamp();
        _newPrograms = 0;
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        Shadows = 0;
        var settings = Settings;
        if (SceneUnstarted)
        {
            RL.Raylib.ClearBackground(RL.Color.Black);
            return;
        }
        var cam = Camera.Current(_world);
        if (cam != null && Exposure(cam) is var exposure && float.IsFinite(exposure) && exposure <= 0f)
        {
            // Fully dark (a camera fading in from black): nothing of the scene would show. The
            // scene change's sweep and the first frames' upload budget wait for a frame that draws.
            RL.Raylib.ClearBackground(RL.Color.Black);
            DrawMinimap(width, height);
            _cache.EndFrame();
            return;
        }
        if (cam == null)
        {
            RL.Raylib.ClearBackground(new RL.Color((byte)12, (byte)14, (byte)18, (byte)255));
            DrawMinimap(width, height);
            EndFrame();
            return;
        }

        // Below full scale the scene goes into a smaller picture, stretched over the window after.
        var (sw, sh) = SceneTarget.SizeFor(width, height, settings.RenderScale);
        bool scaled = (sw < width || sh < height) && _target.Begin(sw, sh);
        if (!scaled) (sw, sh) = (width, height);
        SceneSize = (sw, sh);
        _inTarget = scaled;
        _aheadMade = false;
        (_width, _height) = (width, height);
        DrawScene(cam, settings, sw, sh);
        if (scaled) _target.EndAndPresent(width, height);
        PassDone?.Invoke("stretch");
        if (_young == 0 && !_aheadMade) AheadInOtherPicture(width, height);

        DrawMinimap(width, height);
        PassDone?.Invoke("minimap");
        EndFrame();
    }

    private void DrawScene(Camera cam, RenderSettings settings, int width, int height)
    {
        var env = _registry.First<SceneEnvironment>() ?? DefaultEnvironment;
        GlInfo.ClearDepth(RaylibConvert.ToRaylib(env.skyHorizon.WithAlpha(1f)));
        var camWorld = RenderPose.WorldMatrix(cam.transform);
        if (!Matrix4x4.Decompose(camWorld, out _, out var camRot, out var camPos))
        {
            camPos = cam.transform.position;
            camRot = cam.transform.rotation;
        }
        float fov = Math.Clamp(cam.fieldOfView, 1f, 179f);
        float near = MathF.Max(cam.nearClip, 0.01f);
        float far = MathF.Max(cam.farClip, near + 0.1f);
        float aspect = height > 0 ? (float)width / height : 1f;
        var sun = _registry.First<DirectionalLight>();
        Vector3? towardSun = sun != null ? -Vector3.Normalize(sun.direction) : null;

        // A shorter view pulls the fog in with it, so what is left out had faded away already.
        float reach = Math.Clamp(settings.DrawDistance, 0.1f, 1f);
        float fogScale = env.fog && reach < 1f ? reach : 1f;
        float cullFar = fogScale < 1f ? MathF.Min(far, MathF.Max(env.fogEnd, env.fogStart + 0.01f) * fogScale) : far;

        Gather(camPos, camRot, fov, aspect, near, cullFar, settings);
        PassDone?.Invoke("gather");

        RL.Rlgl.SetClipPlanes(near, far);
        _view = RaylibConvert.ToCamera(camPos, camRot, fov);
        RL.Raylib.BeginMode3D(_view);
        var frame = Lighting(env, sun, camPos, Vector3.Transform(Vector3.UnitZ, camRot), fogScale);
        _frameLighting = frame;
        _sky3d = (camPos, camRot, fov, near, far, env, towardSun);
        _lit.BeginFrame(frame);


        // Solid meshes near to far (the depth test then skips hidden pixels), the huge ones last.
        _opaque.Clear();
        _translucent.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            if (!_items[i].visible) continue;
            (_items[i].material.isTranslucent ? _translucent : _opaque).Add(i);
        }
        _opaque.Sort(_nearFirst);
        bool culling = true;
        _tops.Clear();
        // Solid meshes cover what they are drawn over: blending would only read each sample back
        // (a good part of the solid pass on a software driver).
        RL.Rlgl.DisableColorBlend();
        foreach (int i in _opaque)
            if (DrawItemNow(_items[i], settings, ref culling) && HidingTop(_items[i], camPos) is { } top) _tops.Add(top);
        if (_young == 0) CompileAhead(settings);
        RL.Rlgl.DrawRenderBatchActive();
        if (!culling) { RL.Rlgl.EnableBackfaceCulling(); culling = true; }
        RL.Rlgl.EnableColorBlend();
        PassDone?.Invoke("solid");

        // The sky, only where nothing solid was drawn (every pixel has something, so nothing needs clearing but the depth).
        _sky.Draw(width, height, camPos, camRot, fov, near, far, env, towardSun, settings.SkyDetail, _tops);
        _skyDrawn |= Picture;
        PassDone?.Invoke("sky");


        // Contact shadows, on the ground and under the see-through things.
        // A young scene's physics has not taken in its scenery yet (the ground under each prop is
        // found with it), and the camera is still fading in: its first frames go without.
        if (sun != null && settings.Shadows != ShadowKind.None && _young == 0)
        {
            _blobs.Build(_world, _items, Mathf.Clamp01(sun.shadowStrength));
            _shadow.Draw(_blobs.blobs, frame, settings.Shadows);
            Shadows = _blobs.blobs.Count;
            if (Shadows > 0 && settings.Shadows == ShadowKind.Soft) _softDrawn |= Picture;
            if (Shadows > 0) DrawCalls++;
        }
        PassDone?.Invoke("shadows");

        // See-through meshes, far to near.
        if (_translucent.Count > 0)
        {
            _translucent.Sort(_farFirst);
            foreach (int i in _translucent) DrawItemNow(_items[i], settings, ref culling);
            if (!culling) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.EnableBackfaceCulling(); }
        }

        RL.Raylib.EndMode3D();
        PassDone?.Invoke("see-through");

        ExposurePass.Apply(Exposure(cam), width, height);
        PassDone?.Invoke("exposure");
    }

    /// <summary>The brightness the camera's picture is graded to (the developer's override first).</summary>
    private float Exposure(Camera cam)
    {
        var grading = cam.GetComponent<ColorGrading>() ?? _registry.First<ColorGrading>();
        return ExposureOverride ?? grading?.exposure ?? 1f;
    }

    private void EndFrame()
    {
        if (_sceneChanged)
        {
            _sceneChanged = false;
            _cache.SweepUnusedThisFrame();
        }
        if (_young > 0) _young--;
        _cache.EndFrame();
    }

    private void DrawMinimap(int width, int height)
    {
        var map = _registry.First<Minimap>();
        if (map != null) MinimapDrawer.Draw(map, _registry.markers, width, height, _plain);
    }

    /// <summary>
    /// A program a mesh out of view will need and none drawn so far has: made and first drawn now
    /// (one a frame), with the mesh shrunk to a point so no pixel comes of it, so the frame the mesh
    /// comes into view does not wait for the driver to compile it.
    /// </summary>
    private void CompileAhead(RenderSettings settings)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (!it.visible && CompileAhead(it.mesh, it.material, it.fog, settings.Patterns, it.flatFaces, it.bounds.center))
            {
                _aheadMade = true;
                return;
            }
        }
        // Then, spaced out, what the renderers not drawn now (inactive objects, templates, scenery
        // left out) and the settings drawn with soon would need in this kind of picture.
        AheadSpacedOut(settings, _inTarget, _width, _height);
    }

    /// <summary>
    /// After the scene, when nothing was made ahead in it: one program the settings drawn with soon
    /// need in the other kind of picture (the window itself at full scale, the smaller picture
    /// below it), made and first drawn there. The driver makes a program's code for the kind of
    /// picture it draws into, so one made only for the other kind would still wait at the step.
    /// </summary>
    private void AheadInOtherPicture(int width, int height)
    {
        if (!AheadDue() || !WantsPicture(!_inTarget, width, height, out var size)) return;
        bool intoTarget = !_inTarget;
        if (intoTarget && !_target.Begin(size.Width, size.Height)) return;
        RL.Raylib.BeginMode3D(_view);
        // As in the solid pass (the driver's code for a program depends on the blending too).
        RL.Rlgl.DisableColorBlend();
        AheadSpacedOut(Settings, intoTarget, width, height);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        RL.Raylib.EndMode3D();
        if (intoTarget) _target.End();
    }

    /// <summary>Whether a settings drawn with soon that is not done yet draws into that kind of picture, and at what size.</summary>
    private bool WantsPicture(bool intoTarget, int width, int height, out (int Width, int Height) size)
    {
        var ahead = Ahead;
        for (int k = 0; k < ahead.Count; k++)
        {
            size = SceneTarget.SizeFor(width, height, ahead[k].RenderScale);
            if ((size.Width < width || size.Height < height) == intoTarget && !_aheadDone.Contains((_registry.renderers.Count, ahead[k]))) return true;
        }
        size = default;
        return false;
    }

    /// <summary>Whether a program may be made ahead now: the scene has been drawn a while, and the last one made was cheap or a while ago.</summary>
    private bool AheadDue()
    {
        double now = _world.Time.timeAsDouble;
        if (double.IsNaN(_aheadAt)) _aheadAt = now + AheadGapSeconds;
        return now >= _aheadAt;
    }

    /// <summary>
    /// Makes one program (or the soft shadows' first draw) that renderers not drawn now, or the
    /// settings drawn with soon, need in this picture; the next waits by what this one cost.
    /// </summary>
    private void AheadSpacedOut(RenderSettings settings, bool intoTarget, int width, int height)
    {
        if (_aheadMade || !AheadDue()) return;
        long start = Stopwatch.GetTimestamp();
        var ahead = Ahead;
        for (int k = 0; k < ahead.Count && !_aheadMade; k++)
        {
            var other = ahead[k];
            var size = SceneTarget.SizeFor(width, height, other.RenderScale);
            if ((size.Width < width || size.Height < height) != intoTarget || _aheadDone.Contains((_registry.renderers.Count, other))) continue;
            var before = _inTarget;
            _inTarget = intoTarget;
            for (int i = 0; i < _items.Count && !_aheadMade; i++)
            {
                var it = _items[i];
                _aheadMade = CompileAhead(it.mesh, it.material, it.fog == FogMode.Vertex ? FogMode.Vertex : other.Fog, other.Patterns, it.flatFaces, it.bounds.center);
            }
            if (!_aheadMade && other.Shadows == ShadowKind.Soft && (_softDrawn & Picture) == 0 && _shadow.Valid)
            {
                // Blended, as the shadows' pass draws them.
                RL.Rlgl.EnableColorBlend();
                _shadow.DrawNothing(_frameLighting);
                RL.Rlgl.DisableColorBlend();
                _softDrawn |= Picture;
                DrawCalls++;
                _aheadMade = true;
            }
            // The sky's grid; not the sun's patch, whose program costs a frame tens of milliseconds
            // and is made where the sun first comes into view (on some courses never).
            if (!_aheadMade) _aheadMade = SkyAhead();
            _aheadMade = _aheadMade || CompileHiddenAhead(other);
            _inTarget = before;
            if (!_aheadMade) _aheadDone.Add((_registry.renderers.Count, other));
        }
        // Last, what is shown only later in the scene (the finish's, a crash's) needs with this frame's settings.
        if (!_aheadMade && intoTarget == _inTarget && _hiddenDone != (_registry.renderers.Count, settings))
        {
            _aheadMade = CompileHiddenAhead(settings);
            if (!_aheadMade) _hiddenDone = (_registry.renderers.Count, settings);
        }
        if (!_aheadMade) return;
        // A cheap one (the driver had the program's code already) lets the next come soon.
        double cost = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _aheadAt = _world.Time.timeAsDouble + (cost < AheadCheapMs ? AheadSoonSeconds : AheadGapSeconds);
    }

    /// <summary>
    /// Game seconds before the first program made this way in a scene (its first frames have
    /// enough to do) and between two that cost their frame more than a couple of milliseconds,
    /// so no few seconds of a ride get more than one such frame.
    /// </summary>
    private const double AheadGapSeconds = 5, AheadSoonSeconds = 0.2, AheadCheapMs = 3;
    private double _aheadAt = double.NaN;
    private bool _aheadMade, _inTarget;
    private int _width, _height;
    private RL.Camera3D _view;
    private FrameLighting _frameLighting;

    /// <summary>The sky's grid shrunk to a point (see <see cref="SkyPass.Draw"/>) in this picture, where it has not been drawn; true when it drew.</summary>
    private bool SkyAhead()
    {
        if ((_skyDrawn & Picture) != 0) return false;
        var (camPos, camRot, fov, near, far, env, towardSun) = _sky3d;
        _sky.Draw(_width, _height, camPos, camRot, fov, near, far, env, towardSun, false, null, nothing: true);
        _skyDrawn |= Picture;
        DrawCalls++;
        return true;
    }

    private (Vector3 CamPos, Quaternion CamRot, float Fov, float Near, float Far, SceneEnvironment Env, Vector3? TowardSun) _sky3d;

    /// <summary>The kinds of picture (1: the smaller picture, 2: the window) the soft shadows and the sky have been drawn into.</summary>
    private int _softDrawn, _skyDrawn;
    private int Picture => _inTarget ? 1 : 2;

    /// <summary>The registry's size and the other settings for which every program is made.</summary>
    private readonly List<(int Renderers, RenderSettings Settings)> _aheadDone = new();

    /// <summary>Makes one program a renderer not drawn now would need with these settings; true when it did.</summary>
    private bool CompileHiddenAhead(RenderSettings settings)
    {
        for (int i = 0; i < _hidden.Count; i++)
        {
            var mr = _hidden[i];
            var mesh = mr.mesh!;
            var material = mr.material ?? DefaultMaterial;
            var world = RenderPose.WorldMatrix(mr.transform);
            var fog = LongTriangles(mesh, world) ? settings.Fog : FogMode.Vertex;
            bool flatFaces = LitShaderSet.LitPerPixel(material) && !material.doubleSided && _cache.FlatFaces(mesh);
            if (CompileAhead(mesh, material, fog, settings.Patterns, flatFaces, world.Translation)) return true;
        }
        return false;
    }

    /// <summary>Makes and first draws the mesh's program, shrunk to a point, if none drawn so far has; true when it did.</summary>
    private bool CompileAhead(Mesh mesh, Material material, FogMode fog, PatternDetail patterns, bool flatFaces, Vector3 at)
    {
        int known = _lit.Count;
        var shader = _lit.For(material, fog, patterns, flatFaces);
        if ((shader.DrawnInto & Picture) != 0) return false;
        var parts = _cache.Get(mesh);
        if (parts.Length == 0) return _lit.Count > known;
        shader.DrawnInto |= Picture;
        shader.SetMaterial(material);
        var point = RaylibConvert.ToRaylibModel(Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(at));
        // Drawn in the solid pass (not blended); a see-through one blended, as its own pass draws it.
        if (material.isTranslucent) RL.Rlgl.EnableColorBlend();
        RL.Raylib.DrawMesh(parts[0], shader.Material, point);
        if (material.isTranslucent) RL.Rlgl.DisableColorBlend();
        DrawCalls++;
        return true;
    }

    /// <summary>Renderers in the scene not drawn this frame (inactive objects, templates), gathered for <see cref="CompileAhead(RenderSettings)"/>.</summary>
    private readonly List<MeshRenderer> _hidden = new();

    /// <summary>The registry's size and the settings when the hidden renderers last had every program they need.</summary>
    private (int Renderers, RenderSettings? Settings) _hiddenDone;

    /// <summary>Tops drawn this frame that hide what is behind them (see <see cref="HidingTop"/>).</summary>
    private readonly List<SkyPass.Lid> _tops = new();

    /// <summary>
    /// A large solid box drawn upright under the camera (the ground): its lid hides the sky wherever
    /// it is seen, so the sky pass can leave those parts out. Null for anything else.
    /// </summary>
    private SkyPass.Lid? HidingTop(in DrawItem it, Vector3 camPos)
    {
        if (_tops.Count >= SkyPass.MaxLids || it.bounds.extents.Length() <= HugeRadius) return null;
        var w = it.world;
        bool upright = w.M12 == 0f && w.M13 == 0f && w.M21 == 0f && w.M23 == 0f && w.M31 == 0f && w.M32 == 0f
            && w.M11 > 0f && w.M22 > 0f && w.M33 > 0f;
        if (!upright || camPos.Y <= it.bounds.max.Y || !_cache.CoveredTop(it.mesh)) return null;
        return new SkyPass.Lid(it.bounds.min, it.bounds.max);
    }

    /// <summary>Draws one gathered mesh; false when it was left out (a young scene's budget, nothing to draw).</summary>
    private bool DrawItemNow(in DrawItem it, RenderSettings settings, ref bool culling)
    {
        var shader = _lit.For(it.material, it.fog, settings.Patterns, it.flatFaces);
        bool young = _young > 0;
        bool known = (shader.DrawnInto & Picture) != 0;
        if (young && !known && _newPrograms >= NewProgramsPerFrame) return false;
        var parts = _cache.Get(it.mesh, !young || Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds < UploadBudgetMs);
        if (parts.Length == 0) return false;
        if (!known)
        {
            shader.DrawnInto |= Picture;
            _newPrograms++;
        }
        bool wantCull = !it.material.doubleSided;
        if (wantCull != culling)
        {
            RL.Rlgl.DrawRenderBatchActive();
            if (wantCull) RL.Rlgl.EnableBackfaceCulling(); else RL.Rlgl.DisableBackfaceCulling();
            culling = wantCull;
        }
        shader.SetMaterial(it.material);
        var m = RaylibConvert.ToRaylibModel(it.world);
        foreach (var part in parts)
        {
            RL.Raylib.DrawMesh(part, shader.Material, m);
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
        return true;
    }

    /// <summary>Collects the drawable renderers with their drawn pose and bounds, and marks those out of view.</summary>
    private void Gather(Vector3 camPos, Quaternion camRot, float fov, float aspect, float near, float far, RenderSettings settings)
    {
        float density = Math.Clamp(settings.SceneryDensity, 0f, 1f);
        bool aheadDone = false;
        _items.Clear();
        var f = Vector3.Transform(Vector3.UnitZ, camRot);
        var r = Vector3.Transform(Vector3.UnitX, camRot);
        var u = Vector3.Transform(Vector3.UnitY, camRot);
        float tanY = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), tanX = tanY * aspect;
        float secY = MathF.Sqrt(1f + tanY * tanY), secX = MathF.Sqrt(1f + tanX * tanX);
        // By index: a foreach through the read-only list would box its enumerator every frame.
        var renderers = _registry.renderers;
        _hidden.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            var mesh = mr.mesh;
            if (mesh == null || mr.isDestroyed || mesh.triangleCount == 0) continue;
            if (!mr.isVisible)
            {
                // Not drawn now but may be later: an object shown at the finish, a template the crash
                // copies (its copies share its meshes). Kept uploaded and uploaded ahead as one out of view.
                KeepOrUploadAhead(mesh, ref aheadDone);
                _hidden.Add(mr);
                continue;
            }
            var world = RenderPose.WorldMatrix(mr.transform);
            if (mr.scenery && density < 1f && Thinned(world.Translation, density))
            {
                // Left out at this density, drawn at a higher one: as one not drawn now.
                KeepOrUploadAhead(mesh, ref aheadDone);
                _hidden.Add(mr);
                continue;
            }
            var bounds = mesh.bounds.Transformed(world);
            var d = bounds.center - camPos;
            float radius = bounds.extents.Length();
            float z = Vector3.Dot(d, f);
            bool inView = z + radius >= near && z - radius <= far
                && (MathF.Abs(Vector3.Dot(d, r)) - z * tanX) / secX <= radius
                && (MathF.Abs(Vector3.Dot(d, u)) - z * tanY) / secY <= radius;
            if (!inView)
            {
                Culled++;
                // Out of view but in the scene: kept uploaded, and one not uploaded yet goes up ahead
                // each frame once the young frames have uploaded what is in view, so a mesh coming into view
                // (a hazard, a checkpoint) costs its frame nothing.
                KeepOrUploadAhead(mesh, ref aheadDone);
            }
            var material = mr.material ?? DefaultMaterial;
            var item = new DrawItem
            {
                renderer = mr,
                mesh = mesh,
                material = material,
                world = world,
                bounds = bounds,
                distance = d.Length(),
                visible = inView,
                fog = LongTriangles(mesh, world) ? settings.Fog : FogMode.Vertex,
                flatFaces = LitShaderSet.LitPerPixel(material) && !material.doubleSided && _cache.FlatFaces(mesh),
            };
            item.order = SortOrder(item, item.material);
            _items.Add(item);
        }
    }

    /// <summary>Keeps a mesh not drawn this frame uploaded; one never uploaded goes up now if none has yet this frame.</summary>
    private void KeepOrUploadAhead(Mesh mesh, ref bool aheadDone)
    {
        if (_cache.Keep(mesh) || aheadDone || _young > 0 || Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds >= AheadBudgetMs) return;
        _cache.Get(mesh);
        aheadDone = true;
    }

    /// <summary>Triangles longer than this (metres) get their fog per pixel: across shorter ones it hardly changes.</summary>
    private const float LongTriangle = 30f;

    /// <summary>Whether the mesh, as placed, has a triangle edge longer than <see cref="LongTriangle"/>.</summary>
    private bool LongTriangles(Mesh mesh, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return _cache.LongestEdge(mesh) * scale > LongTriangle;
    }

    /// <summary>
    /// Whether a piece of scenery standing here is left out at this density: a hash of where it
    /// stands, so the same pieces go every frame and at every run, spread evenly over the course.
    /// </summary>
    private static bool Thinned(Vector3 at, float density)
    {
        uint h = unchecked((uint)(int)MathF.Floor(at.X * 4f) * 73856093u) ^ unchecked((uint)(int)MathF.Floor(at.Z * 4f) * 19349663u);
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65536f >= density;
    }

    private static FrameLighting Lighting(SceneEnvironment env, DirectionalLight? sun, Vector3 camPos, Vector3 camForward, float fogScale)
    {
        var toSun = sun != null ? RaylibConvert.ToRaylib(-Vector3.Normalize(sun.direction)) : Vector3.UnitY;
        var sunColor = sun != null ? GpuColor.Linear(sun.color, MathF.Max(sun.intensity, 0f)) : Vector3.Zero;
        var sky = GpuColor.Linear(Color.Lerp(env.skyHorizon, env.skyTop, 0.5f), env.skyLight);
        var ground = GpuColor.Linear(env.skyGround, env.skyLight);
        var fog = new Vector3(env.fogStart * fogScale, MathF.Max(env.fogEnd, env.fogStart + 0.01f) * fogScale, env.fog ? 1f : 0f);
        return new FrameLighting(toSun, sunColor, GpuColor.Linear(env.ambient), sky, ground,
            GpuColor.Linear(env.fogColor), fog, RaylibConvert.ToRaylib(camPos), RaylibConvert.ToRaylib(camForward));
    }

    /// <summary>Distance to sort solid meshes by; pieces larger than this go after everything else.</summary>
    private const float HugeRadius = 60f;

    /// <summary>
    /// Solid draws go grouped by program (switching is slow on software GL), near to far within a
    /// group so the depth test skips hidden pixels, and the huge pieces (ground, track) last of all.
    /// </summary>
    private static long SortOrder(in DrawItem it, Material m)
    {
        long huge = it.bounds.extents.Length() > HugeRadius ? 1 : 0;
        long program = LitShaderSet.KeyOf(m) | ((int)it.fog << 7) | (it.flatFaces ? 1 << 9 : 0);
        long near = (long)Math.Clamp(it.distance * 16f, 0f, int.MaxValue);
        return (huge << 62) | (program << 40) | near;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _cache.Dispose();
        _target.Dispose();
        _sky.Dispose();
        _shadow.Dispose();
        _lit.Dispose();
        _plain.Dispose();
    }
}
