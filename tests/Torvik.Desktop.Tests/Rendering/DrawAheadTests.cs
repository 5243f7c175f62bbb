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

        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        RL.Raylib.InitWindow(64, 64, "ahead");
        try
        {
            Assert.True(RL.Raylib.IsWindowReady());
            using var renderer = new SceneRenderer(world);
            for (int i = 0; i < 6; i++) Frame(renderer);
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

    private static void Renderer(GameObject go, Mesh mesh, Material material)
    {
        go.transform.position = new Vector3(0, 0, 5);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    private static void Frame(SceneRenderer renderer)
    {
        RL.Raylib.BeginDrawing();
        renderer.Draw(64, 64);
        RL.Raylib.EndDrawing();
    }
}
