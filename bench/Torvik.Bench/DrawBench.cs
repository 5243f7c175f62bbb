/*
 * Opens a window, steps a headless host until the scene stands still, then times two ways of
 * drawing that one state. Run owns the sequence: window first, since both drawers need its
 * graphics context, then the host, the two drawers, an untimed warm-up, the timed rounds and the
 * printed figures. BareDraw copies camera, meshes, matrices and colours out of the world when it
 * is built, while the game's renderer is handed the world itself. The host is not stepped again
 * after that, which keeps the two comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Torvik.Desktop.Rendering;
using Torvik.Game;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// Frames drawn per second for the showcase scene through the game's renderer, against a bare
/// raylib loop drawing the same meshes from the same camera with raylib's plain material, in the
/// same window. Both draw the same frozen frame, so only the drawing differs.
/// Run: dotnet run -c Release --project bench/Torvik.Bench -- draw [--frames N] [--scene NAME]
/// </summary>
internal static class DrawBench
{
    /// <summary>
    /// Returns 3 when no window could be opened and 0 after a measurement; the ratio goal is only
    /// printed and does not affect the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 300;
        string scene = "showcase";
        // Stopping one short of the end guarantees a value after each flag, so a flag given last
        // is ignored and its default stays.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--scene") scene = args[++i];
        }

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(1280, 720, "Torvik draw bench");
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("draw bench: no window (run it under xvfb-run or on a desktop).");
            return 3;
        }
        // Zero lifts the frame cap; with one, EndDrawing would wait and both sides would read as
        // the cap.
        RL.Raylib.SetTargetFPS(0);
        try
        {
            using var host = new HeadlessHost(new HostOptions { StartScene = scene, Setup = GameSetup.Configure });
            host.RunFrames(60); // let the camera settle; the frame is then frozen
            var world = host.World;
            int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();

            // Rounds taken in turn, so drift in the machine's speed hits both sides alike.
            const int Rounds = 5;
            // Integer division drops the remainder: 300 frames give 60 a round, 303 also give 60,
            // and 3 are raised to 1 a round.
            int perRound = Math.Max(frames / Rounds, 1);
            double engineTime = 0, bareTime = 0, engineCpu = 0, bareCpu = 0;
            int draws;
            using (var renderer = new SceneRenderer(world))
            using (var plain = new BareDraw(world))
            {
                Warm(() => renderer.Draw(w, h));
                Warm(plain.Draw);
                for (int r = 0; r < Rounds; r++)
                {
                    engineTime += Measure(perRound, () => renderer.Draw(w, h), out double cpu);
                    engineCpu += cpu;
                    bareTime += Measure(perRound, plain.Draw, out double bcpu);
                    bareCpu += bcpu;
                }
                draws = renderer.DrawCalls;
            }
            // The count really drawn by each side replaces the one asked for, so 303 becomes 300
            // and 3 becomes 5; the rates below divide by it.
            frames = perRound * Rounds;
            double engine = frames / engineTime, bare = frames / bareTime;

            Console.WriteLine($"scene {scene}, {w}x{h}, {frames} frames each, {draws} draw calls");
            Console.WriteLine($"engine renderer : {engine,8:F1} frames/s  ({1000 * engineCpu / frames:F2} ms a frame preparing draws on the CPU)");
            Console.WriteLine($"bare raylib     : {bare,8:F1} frames/s  ({1000 * bareCpu / frames:F2} ms)");
            Console.WriteLine($"ratio           : {100.0 * engine / bare,8:F1} %  (goal: at least 80 %)");
        }
        finally
        {
            // The using declarations and blocks inside the try have been disposed by now, so
            // meshes and materials are released while the graphics context still exists.
            RL.Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Warm(Action draw)
    {
        for (int i = 0; i < 30; i++) Frame(draw);
    }

    /// <summary>Seconds for the frames; <paramref name="cpu"/> is the part spent in the draw call itself.</summary>
    private static double Measure(int frames, Action draw, out double cpu)
    {
        // One watch spans everything, buffer swap included; the other is paused between draw calls
        // and so adds up only the time spent inside them.
        var total = Stopwatch.StartNew();
        var inDraw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            RL.Raylib.BeginDrawing();
            inDraw.Start();
            draw();
            inDraw.Stop();
            RL.Raylib.EndDrawing();
        }
        cpu = inDraw.Elapsed.TotalSeconds;
        return total.Elapsed.TotalSeconds;
    }

    private static void Frame(Action draw)
    {
        RL.Raylib.BeginDrawing();
        draw();
        RL.Raylib.EndDrawing();
    }

    /// <summary>The plainest raylib drawing of the scene's meshes: default shader, one colour each, no sky, fog or shadows.</summary>
    private sealed class BareDraw : IDisposable
    {
        private readonly List<(RL.Mesh mesh, Matrix4x4 model, RL.Color color)> _draws = new();
        /// <summary>
        /// Keyed by object identity, so renderers sharing a mesh share one upload.
        /// </summary>
        private readonly Dictionary<Mesh, RL.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);
        private readonly RL.Material _material = RL.Raylib.LoadMaterialDefault();
        private readonly RL.Camera3D _camera;
        private readonly float _near, _far;

        public BareDraw(GameWorld world)
        {
            var cam = Camera.Current(world)!;
            _camera = RaylibConvert.ToCamera(cam.transform.position, cam.transform.rotation, cam.fieldOfView);
            _near = cam.nearClip;
            _far = cam.farClip;
            foreach (var r in RenderRegistry.Of(world).renderers)
            {
                // Indices are stored in 16 bits below; in a larger mesh index 65536 would wrap to
                // 0 and join the wrong vertices.
                if (!r.isVisible || r.mesh == null || r.mesh.vertexCount > 65535) continue;
                if (!_uploaded.TryGetValue(r.mesh, out var m)) _uploaded[r.mesh] = m = Upload(r.mesh);
                var c = r.material?.color ?? Color.White;
                _draws.Add((m, RaylibConvert.ToRaylibModel(RenderPose.WorldMatrix(r.transform)), RaylibConvert.ToRaylib(c)));
            }
        }

        public unsafe void Draw()
        {
            RL.Raylib.ClearBackground(RL.Color.SkyBlue);
            // Must come before BeginMode3D, which builds its projection from the clip planes set
            // at that moment.
            RL.Rlgl.SetClipPlanes(_near, _far);
            RL.Raylib.BeginMode3D(_camera);
            foreach (var (mesh, model, color) in _draws)
            {
                // Maps is a pointer into the one shared material, so the colour has to be written
                // right before each mesh is drawn.
                _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = color;
                RL.Raylib.DrawMesh(mesh, _material, model);
            }
            RL.Raylib.EndMode3D();
        }

        private static unsafe RL.Mesh Upload(Mesh src)
        {
            // The counts come first because the Alloc calls size their arrays from them.
            var m = new RL.Mesh { VertexCount = src.vertexCount, TriangleCount = src.triangleCount };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            var p = m.VerticesAs<Vector3>();
            var n = m.NormalsAs<Vector3>();
            var uv = m.TexCoordsAs<Vector2>();
            for (int i = 0; i < src.vertexCount; i++)
            {
                p[i] = RaylibConvert.ToRaylib(src.positions[i]);
                n[i] = RaylibConvert.ToRaylib(src.normals[i]);
                // Vertices beyond the end of a short or empty uv array get (0, 0); positions and
                // normals have no such fallback and must cover every vertex.
                uv[i] = i < src.uvs.Length ? src.uvs[i] : default;
            }
            var ind = m.IndicesAs<ushort>();
            // Swaps each triangle's last two corners, so 0, 1, 2 is stored as 0, 2, 1. This
            // reverses the winding, which decides the face that back-face culling keeps, so it has
            // to stay in step with the position conversion above.
            for (int t = 0; t < src.indices.Length; t += 3)
            {
                ind[t] = (ushort)src.indices[t];
                ind[t + 1] = (ushort)src.indices[t + 2];
                ind[t + 2] = (ushort)src.indices[t + 1];
            }
            // Fills in the buffer ids on m through the ref, so the copy returned and cached must
            // be taken afterwards.
            RL.Raylib.UploadMesh(ref m, false);
            return m;
        }

        public void Dispose()
        {
            // Walks the uploads, not the draw list, where a shared mesh appears several times and
            // would be freed twice.
            foreach (var m in _uploaded.Values) RL.Raylib.UnloadMesh(m);
            RL.Raylib.UnloadMaterial(_material);
        }
    }
}
