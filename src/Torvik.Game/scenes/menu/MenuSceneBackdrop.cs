/*
 * Fills a GameWorld with fixed menu scenery built entirely from generated meshes, and hands back
 * one material so the bike can be recoloured later. Build sets the sky, sun and orbiting camera,
 * then calls Island, Track, Scenery and Podium, which share only the world and a common layout: y
 * = 0 is the ground, and places are given as an angle and a radius around the centre. Solid
 * creates the free-standing pieces, while Part and Tube serve the bike, whose pieces hang from one
 * parent. Nothing is random or cached, so each call to Build adds another full set of objects to
 * the world.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// The 3D scenery behind the menu: a grassy island at sunset with a dirt loop, ramps, trees and a
/// finish arch, and a bike on a podium in the middle that the camera circles.
/// </summary>
internal static class MenuSceneBackdrop
{
    /// <summary>Builds the diorama and its camera; returns the bike's frame material (the market tints it).</summary>
    public static Material Build(GameWorld world)
    {
        var sky = new GameObject(world, "Environment").AddComponent<SceneEnvironment>();
        sky.skyTop = Color.FromHex(0x27408F);
        sky.skyHorizon = Color.FromHex(0xF7A878);
        sky.skyGround = Color.FromHex(0x3A3446);
        sky.ambient = new Color(0.40f, 0.36f, 0.44f);
        // The fog colour is close to the horizon colour, so distant hills fade towards the sky
        // instead of standing out against it. The hill centres lie 105 to 165 from the middle,
        // inside the 35 to 170 fog range; moving them past fogEnd would lose them in the haze.
        sky.fogColor = Color.FromHex(0xE9A88A);
        sky.fogStart = 35f;
        sky.fogEnd = 170f;
        sky.sunColor = Color.FromHex(0xFFE2B0);
        sky.sunSize = 2.4f;

        var sunGo = new GameObject(world, "Sun");
        sunGo.transform.rotation = Mathf.Euler(28f, -40f, 0f);
        var sun = sunGo.AddComponent<DirectionalLight>();
        sun.color = new Color(1f, 0.88f, 0.74f);
        sun.intensity = 1.15f;

        var camGo = new GameObject(world, "Menu Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 48f;
        // The farthest hill, at 165 with a radius of 42 stretched by 1.8, reaches about 241 from
        // the centre, so 400 leaves room for it plus the camera's own offset.
        cam.farClip = 400f;
        var orbit = camGo.AddComponent<MenuSceneOrbit>();
        orbit.target = new Vector3(0f, 1.1f, 0f);
        orbit.distance = 9f;
        orbit.height = 2.8f;

        Island(world);
        Track(world);
        Scenery(world);
        // Podium's result is the return value, so it comes last; the four builders do not read
        // each other's objects.
        return Podium(world);
    }

    private static GameObject Solid(GameWorld world, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, bool shadow = true)
    {
        var go = new GameObject(world, name);
        go.transform.localPosition = position;
        // Rotation is nullable because Quaternion.Identity is not a compile-time constant, and a
        // default Quaternion is all zeros, which is not a rotation.
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.castShadow = shadow;
        return go;
    }

    private static void Island(GameWorld world)
    {
        var grass = new Material(Color.FromHex(0x5DAE48)) { texture = TextureKind.Noise, color2 = Color.FromHex(0x478F3A), textureScale = 2.5f, worldSpaceTexture = true };
        var cliff = new Material(Color.FromHex(0x8A6A4F)) { texture = TextureKind.Noise, color2 = Color.FromHex(0x6E5440), textureScale = 1.2f };
        // A height of 0.6 centred at -0.3 puts the grass surface at y = 0, the level the other
        // pieces are placed from.
        Solid(world, "Island", MeshBuilder.Cylinder(18f, 0.6f, 64), grass, new Vector3(0f, -0.3f, 0f), shadow: false);
        // Spans y -4.6 to -0.6, so it meets the underside of the grass, and its smaller radius
        // leaves the turf overhanging by 0.4.
        Solid(world, "Island Rim", MeshBuilder.Cylinder(17.6f, 4f, 64), cliff, new Vector3(0f, -2.6f, 0f), shadow: false);

        // Far hills, softened by the fog.
        var hill = new Material(Color.FromHex(0x5E8C6A));
        var hillFar = new Material(Color.FromHex(0x7A8FA0));
        for (int i = 0; i < 12; i++)
        {
            // Remainders by 3 and by 4 repeat together only after 12 steps, so the twelve hills
            // each get a different pair of distance (105, 135, 165) and radius (24 to 42).
            float a = i * 30f * (MathF.PI / 180f) + 0.3f;
            float d = 105f + (i % 3) * 30f;
            float r = 24f + (i % 4) * 6f;
            // Sinking the centre by 0.7 of the radius leaves a low dome 0.3r high, 7.2 for r = 24.
            // The later scale keeps y at 1, so that height holds.
            var go = Solid(world, "Hill", MeshBuilder.Sphere(r, 20, 10), i % 2 == 0 ? hill : hillFar, new Vector3(MathF.Sin(a) * d, -r * 0.7f, MathF.Cos(a) * d), shadow: false);
            go.transform.localScale = new Vector3(1.8f, 1f, 1.3f);
        }
    }

    private static void Track(GameWorld world)
    {
        var dirt = new Material(Color.FromHex(0xC58B55)) { texture = TextureKind.Noise, color2 = Color.FromHex(0xA8703F), textureScale = 1.5f, worldSpaceTexture = true };
        var loop = new List<Vector3>();
        // The bound is inclusive: point 72 is at 360 degrees and lands on point 0, which closes
        // the strip.
        for (int i = 0; i <= 72; i++)
        {
            float a = i * 5f * (MathF.PI / 180f);
            // The radius swings between 6.4 and 8.0 in three lobes. Ramps and arch repeat this
            // formula to sit on the dirt, so change all three together.
            float r = 7.2f + 0.8f * MathF.Sin(a * 3f);
            // The 0.03 lift keeps the dirt from lying in the same plane as the grass, where the
            // two would flicker.
            loop.Add(new Vector3(MathF.Sin(a) * r, 0.03f, MathF.Cos(a) * r));
        }
        Solid(world, "Dirt Loop", MeshBuilder.Strip(loop, 2.4f), dirt, Vector3.Zero, shadow: false);

        var ramp = new Material(Color.FromHex(0xFF8A2A)) { texture = TextureKind.Stripes, color2 = Color.FromHex(0xF4F1EA), textureScale = 0.6f };
        // The angles are 120 degrees apart, so sin(3a) is 0.866 at each and every ramp sits at a
        // radius of about 7.89.
        foreach (float deg in new[] { 20f, 140f, 260f })
        {
            float a = deg * (MathF.PI / 180f);
            float r = 7.2f + 0.8f * MathF.Sin(a * 3f);
            var pos = new Vector3(MathF.Sin(a) * r, 0.45f, MathF.Cos(a) * r);
            // A yaw of deg would face outward from the centre; the extra 90 turns the ramp's 2.6
            // length along the loop.
            Solid(world, "Ramp", MeshBuilder.Wedge(new Vector3(2.2f, 0.9f, 2.6f)), ramp, pos, Mathf.Euler(0f, deg + 90f, 0f));
        }

        // A finish arch over the loop, narrow and low: the circling camera passes over its outer
        // post with room to spare, and the banner stays under the line to the bike.
        var post = new Material(Color.FromHex(0xEDEDED));
        var banner = new Material(Color.FromHex(0x111111)) { texture = TextureKind.Checker, color2 = Color.FromHex(0xFFFFFF), textureScale = 0.3f };
        float fa = 200f * (MathF.PI / 180f);
        float fr = 7.2f + 0.8f * MathF.Sin(fa * 3f);
        var centre = new Vector3(MathF.Sin(fa) * fr, 0f, MathF.Cos(fa) * fr);
        // Unit vector pointing outward from the centre, so the posts stand 1.45 either side of the
        // centre line, beyond the dirt's half width of 1.2.
        var across = new Vector3(MathF.Sin(fa), 0f, MathF.Cos(fa));
        var rot = Mathf.Euler(0f, 200f + 90f, 0f);
        Solid(world, "Arch Post", MeshBuilder.Cylinder(0.12f, 2.3f, 12), post, centre + across * 1.45f + Vector3.UnitY * 1.15f);
        Solid(world, "Arch Post", MeshBuilder.Cylinder(0.12f, 2.3f, 12), post, centre - across * 1.45f + Vector3.UnitY * 1.15f);
        // The second 90 degrees turns the 3.2 side across the track: 290 + 90 is a yaw of 20, in
        // line with the posts at 200. It overhangs each post's centre by 0.15.
        Solid(world, "Arch Banner", MeshBuilder.Box(new Vector3(0.12f, 0.5f, 3.2f)), banner, centre + Vector3.UnitY * 2.1f, rot * Mathf.Euler(0f, 90f, 0f));
    }

    private static void Scenery(GameWorld world)
    {
        var bark = new Material(Color.FromHex(0x6B4A33));
        var leavesA = new Material(Color.FromHex(0x2F8F4E)) { texture = TextureKind.Noise, color2 = Color.FromHex(0x257A40), textureScale = 0.8f };
        var leavesB = new Material(Color.FromHex(0x4FA83A)) { texture = TextureKind.Noise, color2 = Color.FromHex(0x3D8F2E), textureScale = 0.8f };
        var rock = new Material(Color.FromHex(0x8E8C94)) { texture = TextureKind.Noise, color2 = Color.FromHex(0x74727C), textureScale = 0.7f };
        var barrel = new Material(Color.FromHex(0xD8433A)) { texture = TextureKind.Stripes, color2 = Color.FromHex(0xF4F1EA), textureScale = 0.35f };

        // Trees in a loose ring outside the loop; fixed places so the backdrop is the same every time.
        float[] treeAngles = { 8, 31, 55, 77, 104, 122, 151, 176, 221, 243, 268, 291, 318, 341 };
        for (int i = 0; i < treeAngles.Length; i++)
        {
            float a = treeAngles[i] * (MathF.PI / 180f);
            // The remainders scatter distance and size without randomness: i = 3 gives 21 % 5 = 1,
            // so 14.3 out, and 15 % 4 = 3, so a scale of 1.25. Trunks stay within 16.7, inside the
            // island's radius of 18.
            float d = 13.5f + (i * 7 % 5) * 0.8f;
            float s = 0.8f + (i * 5 % 4) * 0.15f;
            var basePos = new Vector3(MathF.Sin(a) * d, 0f, MathF.Cos(a) * d);
            // Offsets as well as sizes are multiplied by s, so the trunk's foot stays on the
            // ground and the canopy keeps overlapping its top at any scale.
            Solid(world, "Trunk", MeshBuilder.Cylinder(0.18f * s, 1.6f * s, 10), bark, basePos + Vector3.UnitY * 0.8f * s);
            var leaves = i % 2 == 0 ? leavesA : leavesB;
            Solid(world, "Canopy", MeshBuilder.Sphere(1.1f * s, 14, 10), leaves, basePos + Vector3.UnitY * 2.1f * s);
            Solid(world, "Canopy", MeshBuilder.Sphere(0.75f * s, 12, 8), leaves, basePos + new Vector3(0.3f, 2.9f, 0.2f) * s);
        }

        float[] rockAngles = { 45, 95, 165, 235, 305 };
        for (int i = 0; i < rockAngles.Length; i++)
        {
            float a = rockAngles[i] * (MathF.PI / 180f);
            var go = Solid(world, "Rock", MeshBuilder.Sphere(0.55f, 12, 8), rock, new Vector3(MathF.Sin(a) * 12.6f, 0.15f, MathF.Cos(a) * 12.6f));
            go.transform.localScale = new Vector3(1.3f, 0.7f, 1f);
        }

        // At these angles the loop bends inward, to radii of about 7.1, 6.9 and 6.4. At 30
        // degrees, where it reaches 8.0, a barrel at 8.7 would stand on the dirt.
        float[] barrelAngles = { 62, 188, 330 };
        foreach (float deg in barrelAngles)
        {
            float a = deg * (MathF.PI / 180f);
            Solid(world, "Barrel", MeshBuilder.Cylinder(0.32f, 0.8f, 16), barrel, new Vector3(MathF.Sin(a) * 8.7f, 0.4f, MathF.Cos(a) * 8.7f));
        }
    }

    private static Material Podium(GameWorld world)
    {
        var stone = new Material(Color.FromHex(0x2C3550)) { glossiness = 40f };
        var glow = new Material(Color.FromHex(0xFFC93C)) { emissive = Color.FromHex(0x8A5A00) };
        Solid(world, "Podium", MeshBuilder.Cylinder(2.3f, 0.4f, 48), stone, new Vector3(0f, 0.2f, 0f));
        Solid(world, "Podium Ring", MeshBuilder.Torus(2.3f, 0.06f, 64, 8), glow, new Vector3(0f, 0.4f, 0f), shadow: false);

        // Used by the frame tubes alone, so recolouring the returned material leaves tyres, metal
        // and podium unchanged.
        var frame = new Material(Color.FromHex(0x17B890)) { glossiness = 48f };
        var dark = new Material(Color.FromHex(0x1C1F26));
        var metal = new Material(Color.FromHex(0xC9CED8)) { glossiness = 64f };

        var bike = new GameObject(world, "Menu Bike");
        bike.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        bike.transform.localRotation = Mathf.Euler(0f, 30f, 0f);
        bike.transform.localScale = new Vector3(2f, 2f, 2f);

        // Joints are in the bike's own space, with z forward and x across, before the parent's
        // scale of 2. The axle height of 0.34 equals the tyre's ring radius, so change both
        // together or the wheels float or sink.
        var rear = new Vector3(0f, 0.34f, -0.52f);
        var front = new Vector3(0f, 0.34f, 0.54f);
        var crank = new Vector3(0f, 0.36f, 0.02f);
        var seatTop = new Vector3(0f, 0.86f, -0.16f);
        var head = new Vector3(0f, 0.84f, 0.40f);
        var headLow = new Vector3(0f, 0.74f, 0.43f);

        Part(world, bike, "Frame", MeshBuilder.Merge(
            Tube(crank, headLow, 0.055f),
            Tube(seatTop, head, 0.05f),
            Tube(crank, seatTop, 0.05f),
            Tube(crank, rear, 0.035f),
            Tube(seatTop + new Vector3(0, -0.04f, 0), rear, 0.035f),
            Tube(head, front, 0.04f)), frame);

        var tyre = MeshBuilder.Torus(0.34f, 0.045f, 36, 10, MeshAxis.X);
        var rim = MeshBuilder.Torus(0.29f, 0.015f, 36, 6, MeshAxis.X);
        var hub = MeshBuilder.Cylinder(0.045f, 0.1f, 12, MeshAxis.X);
        // Despite its name, this list gathers all the metal parts, including chainring, handlebar
        // and stem, so they merge into one mesh with one material.
        var spokes = new List<MeshPart>();
        // Each 0.58 bar spans the rim's full diameter through the axle, so four bars at 45 degree
        // steps look like eight spokes.
        foreach (var axle in new[] { rear, front })
        {
            for (int k = 0; k < 4; k++)
                spokes.Add(new MeshPart(MeshBuilder.Box(new Vector3(0.01f, 0.58f, 0.012f)), axle, Mathf.Euler(k * 45f, 0f, 0f)));
            spokes.Add(new MeshPart(hub, axle));
            spokes.Add(new MeshPart(rim, axle));
        }
        spokes.Add(new MeshPart(MeshBuilder.Cylinder(0.085f, 0.03f, 16, MeshAxis.X), crank + new Vector3(0.05f, 0, 0)));
        spokes.Add(new MeshPart(MeshBuilder.Box(new Vector3(0.5f, 0.035f, 0.035f)), head + new Vector3(0f, 0.14f, -0.03f)));
        spokes.Add(Tube(head, head + new Vector3(0f, 0.14f, -0.03f), 0.035f));
        Part(world, bike, "Metal", MeshBuilder.Merge(spokes), metal);

        // The grips sit at x = ±0.26, over the ends of the 0.5 wide bar, and the pedals are
        // mirrored through the crank, half a turn apart.
        Part(world, bike, "Rubber", MeshBuilder.Merge(
            new MeshPart(tyre, rear),
            new MeshPart(tyre, front),
            new MeshPart(MeshBuilder.Box(new Vector3(0.13f, 0.05f, 0.26f)), seatTop + new Vector3(0f, 0.05f, -0.02f)),
            new MeshPart(MeshBuilder.Capsule(0.028f, 0.12f, 8, 3, MeshAxis.X), head + new Vector3(0.26f, 0.14f, -0.03f)),
            new MeshPart(MeshBuilder.Capsule(0.028f, 0.12f, 8, 3, MeshAxis.X), head + new Vector3(-0.26f, 0.14f, -0.03f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.1f, 0.02f, 0.06f)), crank + new Vector3(0.12f, -0.14f, 0f)),
            new MeshPart(MeshBuilder.Box(new Vector3(0.1f, 0.02f, 0.06f)), crank + new Vector3(-0.12f, 0.14f, 0f))), dark);

        return frame;
    }

    private static void Part(GameWorld world, GameObject bike, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(world, name);
        // The mesh is already in bike coordinates, so the part gets no placement of its own and
        // takes position, yaw and scale from the parent.
        go.transform.SetParent(bike.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    /// <summary>A square tube from one point to another.</summary>
    private static MeshPart Tube(Vector3 from, Vector3 to, float thickness)
    {
        // The two points must differ, since a zero vector has no direction to normalise.
        var d = to - from;
        // An up vector nearly parallel to the tube cannot fix its roll, so steep tubes use Z
        // instead. The stem (0, 0.14, -0.03) has a normalised Y of about 0.98 and switches; the
        // seat tube, at about 0.94, keeps Y.
        var up = MathF.Abs(Vector3.Normalize(d).Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        return new MeshPart(MeshBuilder.Box(new Vector3(thickness, thickness, d.Length())), (from + to) * 0.5f, Transform.LookRotation(d, up));
    }
}
