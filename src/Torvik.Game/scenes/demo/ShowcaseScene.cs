using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Records;
using Torvik.Game.Scenes.Course;
using Torvik.Game.Scenes.Menu;
using Torvik.Game.Sounds;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Demo;

/// <summary>
/// The demo scene ("showcase", from the command line's --scene): a look at what the renderer can do,
/// built from the game's own pieces. A grassy field with a walled track, a ramp, the courses' gates,
/// props of every mesh kind, the city bike and its ghost, a sun with fog and sky, a minimap, and
/// the menu's camera slowly circling it all.
/// </summary>
public static class ShowcaseScene
{
    private const int TrackPoints = 180;
    private const float TrackWidth = 7f;

    public static void Build(GameWorld world)
    {
        Environment(world);
        var track = TrackLine();
        Ground(world);
        Track(world, track);
        var bike = Bikes(world, track);
        Props(world, track);
        Gates(world, track);
        Map(world, track, bike);

        var cam = new GameObject(world, "Showcase Camera");
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 50f;
        c.farClip = 900f;
        cam.AddComponent<ColorGrading>();
        var orbit = cam.AddComponent<MenuSceneOrbit>();
        orbit.target = bike.position + new Vector3(0, 0.9f, 0);
        orbit.distance = 8.5f;
        orbit.height = 2.6f;
        orbit.speed = 6f;
        orbit.sideShift = 0f;
        orbit.angle = 25f;
        cam.AddComponent<Torvik.Platform.Audio.AudioListener>();
        Sound(world, bike);
        Interface(world);
    }

    // ---- what the player hears and presses ----

    /// <summary>The pedalling loop plays at the bike, so it pans and fades as the camera circles.</summary>
    private static void Sound(GameWorld world, Transform bike)
    {
        var go = new GameObject(world, "Showcase Sound");
        go.transform.position = bike.position;
        var source = go.AddComponent<Torvik.Platform.Audio.AudioSource>();
        source.clip = SoundSynth.Pedalling();
        source.loop = true;
        source.spatialBlend = 1f;
        source.minDistance = 4f;
        source.playOnAwake = true;
    }

    /// <summary>A title and a row of buttons along the edges, clear of the middle of the picture.</summary>
    private static void Interface(GameWorld world)
    {
        var canvas = Torvik.Platform.UI.UI.CreateCanvas(world, "Showcase UI");
        Torvik.Platform.UI.UI.Label(canvas.gameObject, "Title", "TORVIK", 44, Color.White, Torvik.Platform.UI.TextAlign.MiddleLeft,
            Torvik.Platform.UI.Place.At(Torvik.Platform.UI.Anchor.TopLeft, 24, 16, 400, 56), bold: true).shadow = true;
        var mixer = Torvik.Platform.Audio.AudioMixer.Of(world);
        var click = SoundSynth.Click();
        var win = SoundSynth.Win();
        var chime = SoundSynth.Checkpoint();
        Languages.LocalText.Button(canvas.gameObject, "Click", Languages.Tx.Window.Click, () => mixer.PlayOneShot(click),
            Torvik.Platform.UI.Place.At(Torvik.Platform.UI.Anchor.BottomLeft, 24, 20, 180, 56), null, 24);
        Languages.LocalText.Button(canvas.gameObject, "Chime", Languages.Tx.Window.Chime, () => mixer.PlayOneShot(chime),
            Torvik.Platform.UI.Place.At(Torvik.Platform.UI.Anchor.BottomLeft, 220, 20, 180, 56), null, 24);
        Languages.LocalText.Button(canvas.gameObject, "Fanfare", Languages.Tx.Window.Fanfare, () => mixer.PlayOneShot(win),
            Torvik.Platform.UI.Place.At(Torvik.Platform.UI.Anchor.BottomLeft, 416, 20, 180, 56), null, 24);
    }

    // ---- the air ----

    private static void Environment(GameWorld world)
    {
        var env = new GameObject(world, "Environment").AddComponent<SceneEnvironment>();
        env.skyTop = new Color(0.16f, 0.38f, 0.78f);
        env.skyHorizon = new Color(0.74f, 0.84f, 0.94f);
        env.skyGround = new Color(0.42f, 0.45f, 0.36f);
        env.fogColor = new Color(0.74f, 0.84f, 0.94f);
        env.fogStart = 70f;
        env.fogEnd = 420f;
        env.ambient = new Color(0.3f, 0.32f, 0.36f);
        env.skyLight = 0.5f;

        var sun = new GameObject(world, "Sun");
        sun.transform.rotation = Mathf.Euler(42f, -128f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = new Color(1f, 0.95f, 0.84f);
        light.intensity = 1.1f;
        light.shadowStrength = 0.65f;
    }

    // ---- the ground and the track ----

    private static void Ground(GameWorld world)
    {
        var grass = new Material(new Color(0.36f, 0.55f, 0.24f))
        {
            texture = TextureKind.Noise,
            color2 = new Color(0.26f, 0.43f, 0.17f),
            textureScale = 7f,
            worldSpaceTexture = true,
        };
        Solid(world, "Ground", MeshBuilder.Box(new Vector3(900, 1, 900)), grass, new Vector3(0, -0.5f, 0), castShadow: false);

        // A sandy pad around the start, with a faint grid like a paddock.
        var pad = new Material(new Color(0.78f, 0.7f, 0.55f)) { texture = TextureKind.Grid, color2 = new Color(0.62f, 0.55f, 0.42f), textureScale = 2f, specular = 0.05f };
        Solid(world, "Paddock", MeshBuilder.Box(new Vector3(18, 0.1f, 14)), pad, new Vector3(-40, 0.0f, -12), castShadow: false);
    }

    /// <summary>The centre line: a long left-hand sweep with a wiggle and a gentle hill.</summary>
    private static StripPoint[] TrackLine()
    {
        var pts = new StripPoint[TrackPoints];
        for (int i = 0; i < TrackPoints; i++)
        {
            float s = i / (float)(TrackPoints - 1);
            float a = -2.2f + s * MathF.PI * 1.72f;
            float r = 36f + 7f * MathF.Sin(3f * a + 0.6f);
            float hill = MathF.Exp(-MathF.Pow((s - 0.55f) / 0.08f, 2f)) * 1.6f;
            var p = new Vector3(r * MathF.Cos(a), 0.06f + hill, r * MathF.Sin(a) * 0.8f + 6f);
            pts[i] = new StripPoint(p, TrackWidth, 0f);
        }
        // Bank the road into its bends: raise the outside of each turn.
        for (int i = 1; i < TrackPoints - 1; i++)
        {
            var a = pts[i].position - pts[i - 1].position;
            var b = pts[i + 1].position - pts[i].position;
            float turn = a.X * b.Z - a.Z * b.X; // > 0 turning left seen from above
            float bank = Math.Clamp(turn * 9f, -9f, 9f);
            pts[i] = pts[i] with { bank = -bank };
        }
        return pts;
    }

    private static void Track(GameWorld world, StripPoint[] line)
    {
        var asphalt = new Material(new Color(0.31f, 0.32f, 0.34f))
        {
            texture = TextureKind.Noise,
            color2 = new Color(0.26f, 0.27f, 0.29f),
            textureScale = 0.45f,
        };
        Solid(world, "Track", MeshBuilder.Strip(line, thickness: 1.8f), asphalt, Vector3.Zero, castShadow: false);

        // A dashed centre line.
        var paint = new Material(new Color(0.92f, 0.92f, 0.88f)) { texture = TextureKind.Stripes, color2 = new Color(0.31f, 0.32f, 0.34f), textureScale = 3f, textureAngle = 90f };
        var centre = new StripPoint[line.Length];
        for (int i = 0; i < line.Length; i++) centre[i] = line[i] with { position = line[i].position + new Vector3(0, 0.015f, 0), width = 0.16f };
        Solid(world, "Centre Line", MeshBuilder.Strip(centre), paint, Vector3.Zero, castShadow: false);

        // Red and white kerbs as low walls on both edges.
        var kerb = new Material(new Color(0.85f, 0.16f, 0.12f))
        {
            texture = TextureKind.Stripes,
            color2 = new Color(0.95f, 0.95f, 0.92f),
            textureScale = 2.4f,
            textureAngle = 90f,
            specular = 0.08f,
        };
        Solid(world, "Kerbs", MeshBuilder.Strip(line, wallHeight: 0.22f, thickness: 0.3f, wallWidth: 0.5f, surface: false), kerb, Vector3.Zero, castShadow: false);

        // A ramp on the straight after the first bend.
        var (pos, rot) = Along(line, 0.2f);
        var ramp = new Material(new Color(0.95f, 0.72f, 0.18f)) { texture = TextureKind.Stripes, color2 = new Color(0.12f, 0.12f, 0.12f), textureScale = 0.8f, textureAngle = 45f, specular = 0.3f };
        Solid(world, "Ramp", MeshBuilder.Wedge(new Vector3(TrackWidth - 1.5f, 0.9f, 4.5f), 0.05f), ramp,
            pos + Vector3.Transform(new Vector3(0, 0.45f, 0), rot), rot, castShadow: false);
    }

    /// <summary>Position and heading at a fraction of the way along the track.</summary>
    private static (Vector3, Quaternion) Along(StripPoint[] line, float s)
    {
        int i = Math.Clamp((int)(s * (line.Length - 1)), 0, line.Length - 2);
        var p = line[i].position;
        var f = line[i + 1].position - p;
        f.Y = 0;
        return (p, Transform.LookRotation(f, Vector3.UnitY));
    }

    // ---- the bike and its ghost ----

    private static Transform Bikes(GameWorld world, StripPoint[] line)
    {
        var (pos, rot) = Along(line, 0.035f);
        var paint = new Material(Color.White) { specular = 0.6f, glossiness = 48f };
        var bike = BikeStatue.Build(world, "Bike", 1, paint);
        bike.transform.SetPositionAndRotation(pos + new Vector3(0, 0.06f, 0), rot);

        // The ghost of the best run, a little ahead.
        var ghostMat = new Material(GhostRider.GhostColor) { emissive = new Color(0.1f, 0.18f, 0.26f), specular = 0.2f };
        var (gp, gr) = Along(line, 0.075f);
        var ghost = BikeStatue.Build(world, "Ghost", 1, ghostMat);
        ghost.transform.SetPositionAndRotation(gp + Vector3.Transform(new Vector3(1.6f, 0.06f, 0), gr), gr);
        return bike.transform;
    }

    // ---- props ----

    private static void Props(GameWorld world, StripPoint[] line)
    {
        var crate = new Material(new Color(0.7f, 0.48f, 0.26f)) { texture = TextureKind.Grid, color2 = new Color(0.42f, 0.27f, 0.13f), textureScale = 0.25f, specular = 0.05f };
        var barrel = new Material(new Color(0.78f, 0.14f, 0.1f)) { texture = TextureKind.Stripes, color2 = new Color(0.93f, 0.93f, 0.9f), textureScale = 0.6f, textureAngle = 90f, specular = 0.5f, glossiness = 40f };
        var rubber = new Material(new Color(0.1f, 0.1f, 0.11f)) { specular = 0.1f };
        var rock = new Material(new Color(0.55f, 0.54f, 0.5f)) { texture = TextureKind.Noise, color2 = new Color(0.38f, 0.37f, 0.35f), textureScale = 0.6f, worldSpaceTexture = true, specular = 0.05f };
        var bollard = new Material(new Color(0.98f, 0.8f, 0.12f)) { texture = TextureKind.Stripes, color2 = new Color(0.1f, 0.1f, 0.1f), textureScale = 0.5f, textureAngle = 90f, specular = 0.4f };
        var chrome = new Material(new Color(0.8f, 0.82f, 0.86f)) { specular = 0.9f, glossiness = 90f };
        var leaves = new Material(Color.White) { texture = TextureKind.Noise, color2 = new Color(0.75f, 0.8f, 0.7f), textureScale = 0.9f, worldSpaceTexture = true };

        // Crates stacked by the paddock.
        var box = MeshBuilder.Box(Vector3.One);
        Solid(world, "Crate", box, crate, new Vector3(-36f, 0.5f, -16f), Mathf.Euler(0, 12, 0));
        Solid(world, "Crate", box, crate, new Vector3(-34.8f, 0.5f, -16.4f), Mathf.Euler(0, -8, 0));
        Solid(world, "Crate", box, crate, new Vector3(-35.4f, 1.5f, -16.1f), Mathf.Euler(0, 30, 0));
        Solid(world, "Crate", box, crate, new Vector3(-44f, 0.5f, -8f), Mathf.Euler(0, 40, 0));

        // Barrels and tyre stacks along the outside of the first bend.
        var drum = MeshBuilder.Cylinder(0.36f, 0.95f, 24);
        var tyre = MeshBuilder.Torus(0.42f, 0.17f, 28, 12);
        for (int k = 0; k < 7; k++)
        {
            var (p, rot) = Along(line, 0.08f + k * 0.022f);
            var outside = Vector3.Transform(new Vector3(k % 2 == 0 ? 6.2f : 6.6f, 0, 0), rot);
            var at = new Vector3(p.X, 0, p.Z) + outside;
            if (k % 3 == 1)
                for (int h = 0; h < 3; h++) Solid(world, "Tyres", tyre, rubber, at + new Vector3(0, 0.17f + h * 0.33f, 0), Quaternion.Identity);
            else Solid(world, "Barrel", drum, barrel, at + new Vector3(0, 0.475f, 0), Quaternion.Identity);
        }

        // Bollards lining the inside of the track's far half.
        var post = MeshBuilder.Capsule(0.13f, 1.1f, 14, 4);
        for (int k = 0; k < 12; k++)
        {
            var (p, rot) = Along(line, 0.45f + k * 0.035f);
            var at = new Vector3(p.X, 0, p.Z) + Vector3.Transform(new Vector3(-5.2f, 0, 0), rot);
            Solid(world, "Bollard", post, bollard, at + new Vector3(0, 0.55f, 0), Quaternion.Identity);
        }

        // Boulders: squashed spheres.
        var ball = MeshBuilder.Sphere(1f, 20, 14);
        var seed = 7u;
        for (int k = 0; k < 14; k++)
        {
            float a = Next(ref seed) * MathF.PI * 2f, d = 55f + Next(ref seed) * 40f;
            var at = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d * 0.8f + 6f);
            float size = 0.6f + Next(ref seed) * 1.6f;
            var go = Solid(world, "Boulder", ball, rock, at + new Vector3(0, size * 0.35f, 0), Mathf.Euler(0, Next(ref seed) * 360f, 0));
            go.transform.localScale = new Vector3(size * 1.3f, size * 0.75f, size);
        }

        // Chrome spheres on plinths by the start: they show off the highlights.
        var plinth = new Material(new Color(0.86f, 0.86f, 0.84f)) { specular = 0.1f };
        foreach (float side in new[] { -1f, 1f })
        {
            var (p, rot) = Along(line, 0.01f);
            var at = new Vector3(p.X, 0, p.Z) + Vector3.Transform(new Vector3(side * 7.2f, 0, -2.5f), rot);
            Solid(world, "Plinth", MeshBuilder.Box(new Vector3(1f, 1.2f, 1f)), plinth, at + new Vector3(0, 0.6f, 0), rot);
            Solid(world, "Chrome Ball", MeshBuilder.Sphere(0.45f, 28, 18), chrome, at + new Vector3(0, 1.65f, 0), rot);
        }

        // Trees: a trunk and two round crowns in one mesh, coloured by vertex.
        var tree = MeshBuilder.Merge(
            new MeshPart(MeshBuilder.Cylinder(0.22f, 2.6f, 10), new Vector3(0, 1.3f, 0), Quaternion.Identity, new Color(0.42f, 0.29f, 0.18f)),
            new MeshPart(MeshBuilder.Sphere(1.7f, 16, 12), new Vector3(0, 3.4f, 0), Quaternion.Identity, new Color(0.2f, 0.46f, 0.18f)),
            new MeshPart(MeshBuilder.Sphere(1.2f, 14, 10), new Vector3(0.6f, 4.6f, 0.3f), Quaternion.Identity, new Color(0.26f, 0.54f, 0.2f)));
        for (int k = 0; k < 60; k++)
        {
            float a = Next(ref seed) * MathF.PI * 2f, d = 62f + Next(ref seed) * 130f;
            var at = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d * 0.85f + 6f);
            var go = Solid(world, "Tree", tree, leaves, at, Mathf.Euler(0, Next(ref seed) * 360f, 0));
            float sc = 0.8f + Next(ref seed) * 0.7f;
            go.transform.localScale = new Vector3(sc, sc * (0.9f + Next(ref seed) * 0.3f), sc);
        }
        for (int k = 0; k < 9; k++)
        {
            float a = Next(ref seed) * MathF.PI * 2f, d = Next(ref seed) * 16f;
            var at = new Vector3(MathF.Cos(a) * d + 2f, 0, MathF.Sin(a) * d + 6f);
            Solid(world, "Tree", tree, leaves, at, Mathf.Euler(0, Next(ref seed) * 360f, 0));
        }
    }

    /// <summary>A small fixed random sequence, so the scene is the same every time.</summary>
    private static float Next(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 16777216f;
    }

    // ---- gates and markers ----

    /// <summary>The start and finish gates with chequered banners and two checkpoints between, as the courses build them.</summary>
    private static void Gates(GameWorld world, StripPoint[] line)
    {
        var look = TrackKitLook.Meadow();
        float[] at = { 0.02f, 0.36f, 0.68f, 0.985f };
        for (int g = 0; g < at.Length; g++)
        {
            var (p, rot) = Along(line, at[g]);
            bool end = g == 0 || g == at.Length - 1;
            var gate = TrackKit.Gate(world, null, p, Heading(rot), TrackWidth, end, look);
            if (g == 0)
            {
                gate.name = "Start";
                gate.GetComponent<MinimapMarker>()!.Hide(); // the start needs no dot: the bike's arrow is there
            }
        }
    }

    private static float Heading(Quaternion rot)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    /// <summary>The corner map: the track's line and the bike; the gates' markers show on it by themselves.</summary>
    private static void Map(GameWorld world, StripPoint[] line, Transform bike)
    {
        var map = new GameObject(world, "Minimap").AddComponent<Minimap>();
        map.AddOutline(line.Select(p => p.position));
        map.target = bike;
        map.corner = MinimapCorner.TopRight;
    }

    // ---- helpers ----

    private static GameObject Solid(GameWorld world, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, bool castShadow = true)
    {
        var go = new GameObject(world, name);
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.castShadow = castShadow;
        return go;
    }
}
