using System.Numerics;
using Torvik.Desktop.Rendering;
using Torvik.Desktop.Tests.Window;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using RL = Raylib_cs;

namespace Torvik.Desktop.Tests.Rendering;

/// <summary>What a scene will show later goes up, and has its program made, before it is shown.</summary>
[Collection(OneWindowCollection.Name)]
public class DrawAheadTests
{
    [WindowFact]
    public void ObjectsShownLaterAndCopiesOfTemplatesCostTheFrameTheyAppearInNoUploadAndNoProgram()
    {
        var world = new GameWorld();
        new GameObject(world, "camera").AddComponent<Camera>();
        new GameObject(world, "sun").AddComponent<DirectionalLight>();
        Renderer(new GameObject(world, "crate"), MeshBuilder.Box(Vector3.One), new Material(Color.White));
        // Shown later (as the win effect is at the finish), and a template copied later (as the wreck at a crash),
        // each with a kind of material nothing shown so far has.
        var stars = new GameObject(world, "stars");
        Renderer(stars, MeshBuilder.Box(new Vector3(0.3f)), new Material(Color.White) { specular = 0.8f, doubleSided = true });
        stars.SetActive(false);
        var wreck = GameObject.CreateTemplate(world, "wreck");
        Renderer(wreck, MeshBuilder.Sphere(0.5f, 12, 8), new Material(Color.White) { texture = TextureKind.Noise });

        OneWindowCollection.OpenHidden("ahead");
        try
        {
            Assert.True(RL.Raylib.IsWindowReady());
            using var renderer = new SceneRenderer(world);
            // Half a minute of game time, a frame a second: what is not shown is made ready, spaced out.
            for (int i = 0; i < 30; i++)
            {
                world.Time.SetClock(i, i);
                Frame(renderer);
            }
            Assert.Equal(3, renderer.CachedMeshes);
            int uploads = renderer.Uploads, programs = renderer.Programs;

            stars.SetActive(true);
            world.Instantiate(wreck, new Vector3(0, 0, 4), Quaternion.Identity);
            Frame(renderer);
            Assert.Equal(0, renderer.Culled);
            Assert.True(renderer.DrawCalls >= 3, $"{renderer.DrawCalls} draws");
            Assert.Equal(uploads, renderer.Uploads);
            Assert.Equal(programs, renderer.Programs);
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    [WindowTheory]
    [InlineData("low", "medium")]
    [InlineData("low", "high")]
    [InlineData("medium", "high")]
    [InlineData("high", "low")]
    public void AStepToAnotherKindOfDrawingFindsItsProgramsMade(string from, string to)
    {
        var world = new GameWorld();
        new GameObject(world, "camera").AddComponent<Camera>().transform.position = new Vector3(0, 2, 0);
        new GameObject(world, "sun").AddComponent<DirectionalLight>();
        // A ground with long triangles (fog per pixel where the settings ask for it) and a patterned crate.
        var ground = new GameObject(world, "ground");
        Renderer(ground, MeshBuilder.Box(new Vector3(200, 1, 200)), new Material(Color.White) { texture = TextureKind.Noise, worldSpaceTexture = true });
        ground.transform.position = new Vector3(0, -1, 0);
        Renderer(new GameObject(world, "crate"), MeshBuilder.Box(Vector3.One), new Material(Color.White) { texture = TextureKind.Noise });

        OneWindowCollection.OpenHidden("ahead", 160, 90);
        try
        {
            Assert.True(RL.Raylib.IsWindowReady());
            using var renderer = new SceneRenderer(world) { Settings = Preset(from), Ahead = [Preset(to)] };
            using var plain = new SceneRenderer(world) { Settings = Preset(from) };
            // A minute of game time, a frame a second: the programs for the step are made ahead,
            // spaced out, and the picture is the one drawn without.
            for (int i = 0; i < 60; i++)
            {
                world.Time.SetClock(i, i);
                var shown = Frame(renderer, 160, 90);
                Assert.Equal(Frame(plain, 160, 90), shown);
            }
            int programs = renderer.Programs;
            renderer.Settings = Preset(to);
            renderer.Ahead = [];
            Frame(renderer, 160, 90);
            Assert.Equal(programs, renderer.Programs);
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    private static RenderSettings Preset(string name) => name switch
    {
        "low" => RenderSettings.Low,
        "medium" => RenderSettings.Medium,
        _ => RenderSettings.High,
    };

    private static void Renderer(GameObject go, Mesh mesh, Material material)
    {
        go.transform.position = new Vector3(0, 0, 5);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    /// <summary>Draws a frame; the picture it showed.</summary>
    private static unsafe byte[] Frame(SceneRenderer renderer, int width = 64, int height = 64)
    {
        RL.Raylib.BeginDrawing();
        renderer.Draw(width, height);
        var image = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.EndDrawing();
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        RL.Raylib.UnloadImage(image);
        return pixels;
    }
}
