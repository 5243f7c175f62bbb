/*
 * Draws a table of named passes in a raylib window and prints the median processor and wall time
 * of each. Run opens the window first, because the textures, shaders and raw OpenGL functions it
 * then prepares need a live context. Its local functions draw the passes and share those resources
 * by capture, and the table wraps them as actions. Each round runs the whole table inside one
 * frame, with the driver made to finish before and after every pass, so a pass is charged for its
 * own work only.
 */
using System.Diagnostics;
using System.Numerics;
using Torvik.Desktop.Rendering;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// What single full-window passes cost the graphics driver, each finished on its own and timed in
/// processor time of all threads and in wall time: clears, plain and textured squares, the
/// stretch of a smaller picture, the sky. A developer's table for choosing how to draw.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Torvik.Bench -- fills [--msaa] [--rounds 60]
/// </summary>
internal static unsafe class FillBench
{
    /// <summary>
    /// These go unchanged to the raw OpenGL function pointers, so they must equal the values OpenGL
    /// defines.
    /// </summary>
    private const int GlColorBit = 0x4000, GlDepthBit = 0x100, GlStencilBit = 0x400, GlNearest = 0x2600, GlLinear = 0x2601;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    /// <summary>
    /// Returns 0 after printing the table, or 3 if no window could be opened, in which case nothing
    /// is measured.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = 60;
        // The loop stops one short of the end so a value can follow; a trailing --rounds without
        // one is ignored and 60 stays.
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--rounds") rounds = int.Parse(args[++i]);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // Multisampling is chosen when the window is created, so the flag has to be set before
        // InitWindow.
        RL.Raylib.SetConfigFlags(args.Contains("--msaa") ? RL.ConfigFlags.Msaa4xHint : 0);
        RL.Raylib.InitWindow(1280, 720, "fills");
        if (!RL.Raylib.IsWindowReady()) return 3;
        RL.Raylib.SetTargetFPS(0);
        // The passes use the size the window really renders at, which display scaling can make
        // different from the 1280 x 720 asked for.
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        // These calls go past raylib's batch: shapes still queued there would be drawn after them
        // unless the batch is flushed first.
        var clear = (delegate* unmanaged<int, void>)GlInfo.Function("glad_glClear");
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GlInfo.Function("glad_glBlitFramebuffer");
        var bind = (delegate* unmanaged<int, uint, void>)GlInfo.Function("glad_glBindFramebuffer");
        // Neither texture is drawn into; they only serve as sources, since the cost of reading
        // them is what counts.
        var half = RL.Raylib.LoadRenderTexture(w / 2, h / 2);
        var full = RL.Raylib.LoadRenderTexture(w, h);
        var sky = new SkyPass();
        var env = new Torvik.Platform.Rendering.SceneEnvironment();
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, -0.1f, 0f);

        void Square(RL.Color c) => RL.Raylib.DrawRectangle(0, 0, w, h, c);
        // The negative source height turns the picture upright, as OpenGL stores render textures
        // bottom row first. Blending stays as raylib has it, unlike in StretchOpaque.
        void Stretch(RL.RenderTexture2D rt, RL.TextureFilter filter)
        {
            RL.Raylib.SetTextureFilter(rt.Texture, filter);
            RL.Raylib.DrawTexturePro(rt.Texture, new RL.Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
        }
        // The game's stretch of its smaller scene: blending off, a program that only samples the picture.
        Torvik.Desktop.Rendering.ShaderLoad.TryLoad(ShaderSources.PictureVertex, ShaderSources.PictureFragment, out var picture);
        void StretchOpaque(RL.RenderTexture2D rt, bool pictureProgram)
        {
            RL.Raylib.SetTextureFilter(rt.Texture, RL.TextureFilter.Bilinear);
            RL.Rlgl.DisableColorBlend();
            if (pictureProgram) RL.Raylib.BeginShaderMode(picture);
            RL.Raylib.DrawTexturePro(rt.Texture, new RL.Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
            // DrawTexturePro only queues the square, so it must be flushed while blending is still
            // off; otherwise it would be drawn after EnableColorBlend and measure the blended case
            // again.
            RL.Rlgl.DrawRenderBatchActive();
            if (pictureProgram) RL.Raylib.EndShaderMode();
            RL.Rlgl.EnableColorBlend();
        }
        void Sky(bool detail)
        {
            RL.Raylib.BeginMode3D(RaylibConvert.ToCamera(Vector3.Zero, rot, 60));
            sky.Draw(w, h, Vector3.Zero, rot, 60, 0.2f, 700, env, Vector3.Normalize(new Vector3(0.3f, 0.5f, 1f)), detail);
            RL.Raylib.EndMode3D();
        }
        // A wall of the lit mesh program filling the view, 20 m ahead (fog on from 10 m), after the depth clear the game does.
        var meshes = new MeshCache();
        // Large enough that its edges stay out of view: 20 m ahead, a 60 degree view reaches about
        // 11.5 m to either side of its centre (20 × tan 30°), against the wall's 100 m.
        var wallMesh = Torvik.Platform.Rendering.MeshBuilder.Box(new Vector3(200, 200, 0.1f));
        var lit = new LitShaderSet();
        var lighting = new FrameLighting(Vector3.UnitY, Vector3.One, new Vector3(0.3f), new Vector3(0.2f), new Vector3(0.1f),
            new Vector3(0.5f), new Vector3(10, 300, 1), Vector3.Zero, new Vector3(0, 0, -1));
        var wallAt = RaylibConvert.ToRaylibModel(Matrix4x4.CreateTranslation(0, 0, 20));
        void Lit(Torvik.Platform.Rendering.Material m, FogMode fog = FogMode.Pixel, PatternDetail detail = PatternDetail.Full)
        {
            // Stops depth left by an earlier pass from hiding the wall. This clear is part of the
            // measured time; the "clear depth and stencil" row shows its share.
            clear(GlDepthBit | GlStencilBit);
            RL.Raylib.BeginMode3D(RaylibConvert.ToCamera(Vector3.Zero, Quaternion.Identity, 60));
            lit.BeginFrame(lighting);
            var shader = lit.For(m, fog, detail);
            shader.SetMaterial(m);
            foreach (var part in meshes.Get(wallMesh)) RL.Raylib.DrawMesh(part, shader.Material, wallAt);
            RL.Raylib.EndMode3D();
        }
        // The four materials share one colour and the others each add one feature to this plain
        // one, so the difference between rows is the price of that feature.
        var plainMat = new Torvik.Platform.Rendering.Material(new Torvik.Platform.Color(0.6f, 0.5f, 0.4f));
        var noiseMat = new Torvik.Platform.Rendering.Material(new Torvik.Platform.Color(0.6f, 0.5f, 0.4f)) { texture = Torvik.Platform.Rendering.TextureKind.Noise, textureScale = 0.3f, worldSpaceTexture = true };
        var stripesMat = new Torvik.Platform.Rendering.Material(new Torvik.Platform.Color(0.6f, 0.5f, 0.4f)) { texture = Torvik.Platform.Rendering.TextureKind.Stripes, textureScale = 0.5f };
        var shinyMat = new Torvik.Platform.Rendering.Material(new Torvik.Platform.Color(0.6f, 0.5f, 0.4f)) { specular = 0.8f };
        // Passes run in this order, each over what the last one left. "nothing" gives the floor,
        // the cost of the measuring itself. The blits flush the batch before their raw calls and
        // put the read framebuffer back to 0, so later passes find the window bound.
        var cases = new (string Name, Action Draw)[]
        {
            ("lit wall, plain", () => Lit(plainMat)),
            ("lit wall, plain, fog per vertex", () => Lit(plainMat, FogMode.Vertex)),
            ("lit wall, plain, fog by depth", () => Lit(plainMat, FogMode.Depth)),
            ("lit wall, noise (world)", () => Lit(noiseMat)),
            ("lit wall, noise, one octave", () => Lit(noiseMat, FogMode.Pixel, PatternDetail.Simple)),
            ("lit wall, stripes", () => Lit(stripesMat)),
            ("lit wall, highlight", () => Lit(shinyMat)),
            ("nothing", () => { }),
            ("clear colour and depth", () => RL.Raylib.ClearBackground(RL.Color.SkyBlue)),
            ("clear depth only", () => clear(GlDepthBit)),
            ("clear depth and stencil", () => clear(GlDepthBit | GlStencilBit)),
            ("square, plain colour", () => Square(RL.Color.Orange)),
            ("square, see-through", () => Square(new RL.Color((byte)0, (byte)0, (byte)0, (byte)90))),
            ("stretch half size, bilinear", () => Stretch(half, RL.TextureFilter.Bilinear)),
            ("stretch half size, nearest", () => Stretch(half, RL.TextureFilter.Point)),
            ("stretch half size, bilinear, opaque", () => StretchOpaque(half, false)),
            ("stretch half, opaque, picture only", () => StretchOpaque(half, true)),
            ("copy full size, nearest", () => Stretch(full, RL.TextureFilter.Point)),
            ("blit half size, linear", () => { RL.Rlgl.DrawRenderBatchActive(); bind(GlReadFramebuffer, half.Id); bind(GlDrawFramebuffer, 0); blit(0, 0, w / 2, h / 2, 0, 0, w, h, GlColorBit, GlLinear); bind(GlReadFramebuffer, 0); }),
            ("blit half size, nearest", () => { RL.Rlgl.DrawRenderBatchActive(); bind(GlReadFramebuffer, half.Id); bind(GlDrawFramebuffer, 0); blit(0, 0, w / 2, h / 2, 0, 0, w, h, GlColorBit, GlNearest); bind(GlReadFramebuffer, 0); }),
            ("sky, detailed (depth cleared)", () => { clear(GlDepthBit | GlStencilBit); Sky(true); }),
            ("sky, plain (depth cleared)", () => { clear(GlDepthBit | GlStencilBit); Sky(false); }),
        };
        // Both arrays run parallel to the cases: index i is the same pass in all three.
        var cpu = cases.Select(_ => new List<double>()).ToArray();
        var wall = cases.Select(_ => new List<double>()).ToArray();
        // The first five rounds are drawn but not recorded, so one-time costs such as compiling
        // stay out: 60 rounds means 65 drawn and 60 samples a pass.
        for (int r = 0; r < rounds + 5; r++)
        {
            RL.Raylib.BeginDrawing();
            for (int i = 0; i < cases.Length; i++)
            {
                // Completes the previous pass's outstanding work before the clocks start.
                GlInfo.Finish();
                double c0 = CpuClock.Milliseconds();
                long t0 = Stopwatch.GetTimestamp();
                cases[i].Draw();
                // Drawing calls may return before the driver has done the work; waiting here
                // brings it into this pass's time.
                GlInfo.Finish();
                if (r < 5) continue;
                wall[i].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Read last, as it was read first, so the processor span encloses the wall span.
                // It can still be the larger figure when several threads work at once.
                cpu[i].Add(CpuClock.Milliseconds() - c0);
            }
            // Presenting the frame happens here, outside the timed spans.
            RL.Raylib.EndDrawing();
        }
        // The load is the first field of Linux's /proc/loadavg, the one-minute average; a high
        // value hints that other work disturbed the times.
        Console.WriteLine($"full-window passes at {w}x{h}, window samples {GlInfo.Samples()}, median of {rounds}, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"  {"",-34} {"cpu ms",8} {"wall ms",8}");
        for (int i = 0; i < cases.Length; i++)
            Console.WriteLine($"  {cases[i].Name,-34} {SimBench.Median(cpu[i]),8:F2} {SimBench.Median(wall[i]),8:F2}");
        // Graphics resources are released before CloseWindow, which destroys the context they
        // belong to.
        sky.Dispose();
        RL.Raylib.UnloadShader(picture);
        lit.Dispose();
        meshes.Dispose();
        RL.Raylib.UnloadRenderTexture(half);
        RL.Raylib.UnloadRenderTexture(full);
        RL.Raylib.CloseWindow();
        return 0;
    }
}
