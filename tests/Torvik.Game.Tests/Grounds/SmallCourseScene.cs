using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Grounds;

/// <summary>
/// "small-course": a short straight course with three checkpoint gates to win by, a barrier to the
/// left of the line and a pond to the right of it to lose by.
/// </summary>
public static class SmallCourseScene
{
    public const string Name = "small-course";

    public const int Checkpoints = 3;

    private const float TrackWidth = 7f;

    /// <summary>The gates' places along the track (z).</summary>
    public static readonly float[] GateZ = { 40f, 80f, 130f };

    /// <summary>The barrier's base centre, left of the line.</summary>
    public static readonly Vector3 BarrierAt = new(-5f, 0f, 60f);

    /// <summary>The pond's surface centre, right of the line.</summary>
    public static readonly Vector3 PondAt = new(6.5f, 0.05f, 100f);

    public static void Build(GameWorld world) => Build(world, Vector3.Zero, 0f);

    public static BikeRig Build(GameWorld world, Vector3 start, float heading)
    {
        SceneLook.Daylight(world);
        var grass = SceneLook.Matte(SceneLook.Grass, TextureKind.Noise, SceneLook.GrassDark, 3f);
        var dirt = SceneLook.Matte(Color.FromHex(0xA9835A), TextureKind.Noise, Color.FromHex(0x8E6C47), 0.8f);

        SceneLook.Slab(world, "Ground", new Vector3(0f, 0f, 85f), new Vector3(80f, 1f, 240f), grass);
        SceneLook.Paint(world, "Track", new Vector3(0f, 0f, 80f), new Vector2(TrackWidth, 180f), dirt);

        var look = TrackKitLook.Meadow();
        for (int i = 0; i < GateZ.Length; i++) TrackKit.Gate(world, null, new Vector3(0f, 0f, GateZ[i]), 0f, TrackWidth, i == GateZ.Length - 1, look);
        TrackKit.Barrier(world, null, BarrierAt, 0f, new Vector3(3f, 1.1f, 0.8f), look.Obstacle);
        Pond(world);
        // Off the end of the course.
        TrackKit.KillVolume(world, null, new Vector3(0f, -3f, 214f), new Vector3(100f, 4f, 18f));

        for (int i = 0; i < 20; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            SceneLook.Tree(world, new Vector3(side * (18f + (i * 7 % 12)), 0f, -10f + i * 10f), 0.9f + (i * 5 % 4) * 0.12f);
        }

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Mathf.Deg2Rad);
        var bike = BikeFactory.Build(world, start, rot);
        CourseKit.Build(world, bike, Checkpoints, new[]
        {
            (IReadOnlyList<Vector3>)new[] { new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 170f) },
        });
        return bike;
    }

    /// <summary>
    /// The pond: a translucent surface over a kill volume from 1.5 m below it to a metre above it, so
    /// a bike rolling in is caught whether the ground under the water holds it or not.
    /// </summary>
    private static void Pond(GameWorld world)
    {
        var size = new Vector2(6f, 10f);
        var volume = TrackKit.KillVolume(world, null, PondAt + new Vector3(0f, -0.25f, 0f), new Vector3(size.X, 2.5f, size.Y));
        volume.name = "Water";
        var surface = new GameObject(world, "WaterSurface") { tag = volume.tag, layer = volume.layer };
        surface.transform.SetParent(volume.transform, false);
        surface.transform.position = PondAt - new Vector3(0f, 0.05f, 0f);
        var r = surface.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(size.X, 0.1f, size.Y));
        r.material = new Material(new Color(0.16f, 0.45f, 0.72f, 0.78f)) { specular = 0.9f, glossiness = 80f, texture = TextureKind.Noise, color2 = new Color(0.1f, 0.33f, 0.6f, 0.78f), textureScale = 1.5f };
        r.castShadow = false;
    }
}
