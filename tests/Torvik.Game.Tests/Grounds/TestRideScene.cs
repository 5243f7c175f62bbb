using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Grounds;

/// <summary>
/// "test-ride": a proving ground to ride the bike on. A long straight asphalt lane for speed and
/// braking, a lane with two kickers to jump, a lane over a hill (climb, plateau, descent), a cone
/// slalom and a cone circle for turning. The run never ends at a checkpoint.
/// </summary>
public static class TestRideScene
{
    public const string Name = "test-ride";

    /// <summary>Lane centres (x): the straight, the jumps, the hill, the slalom.</summary>
    public const float StraightLane = 0f, JumpLane = -16f, HillLane = 16f, SlalomLane = -32f;

    /// <summary>Length of the straight from the start line (m); the ground runs on 30 m past it.</summary>
    public const float StraightLength = 700f;

    /// <summary>The kickers' low edges (z) on the jump lane, and their heights.</summary>
    public const float SmallKickerZ = 40f, BigKickerZ = 110f;
    public const float SmallKickerHeight = 0.6f, BigKickerHeight = 1.0f;

    /// <summary>The hill: foot of the climb, top of the climb (plateau starts), plateau end, foot of the descent.</summary>
    public const float HillFootZ = 30f, HillTopZ = 60f, HillPlateauEndZ = 80f, HillEndZ = 110f, HillHeight = 4.5f;

    /// <summary>Checkpoints a run needs here: more than anyone passes, so the ride goes on.</summary>
    public const int Checkpoints = 100000;

    public static void Build(GameWorld world) => Build(world, new Vector3(StraightLane, 0f, 0f), 0f);

    /// <summary>Builds the ground with the bike at <paramref name="start"/> heading <paramref name="heading"/> degrees from +z.</summary>
    public static BikeRig Build(GameWorld world, Vector3 start, float heading)
    {
        SceneLook.Daylight(world);
        var grass = SceneLook.Matte(SceneLook.Grass, TextureKind.Noise, SceneLook.GrassDark, 3f);
        var asphalt = SceneLook.Matte(SceneLook.Asphalt, TextureKind.Noise, SceneLook.Asphalt.Scale(0.9f), 0.6f);
        var wood = SceneLook.Matte(SceneLook.Wood, TextureKind.Stripes, SceneLook.Wood.Scale(0.8f), 0.4f);
        var concrete = SceneLook.Matte(SceneLook.Concrete, TextureKind.Grid, SceneLook.Concrete.Scale(0.85f), 2f);
        var line = new Material(Color.FromHex(0xF4F4F4)) { specular = 0f };

        SceneLook.Slab(world, "Ground", new Vector3(0f, 0f, 300f), new Vector3(300f, 1f, 860f), grass);

        // The straight: 8 m of asphalt for 700 m, with a dashed centre line and a line every 50 m.
        SceneLook.Paint(world, "Straight", new Vector3(StraightLane, 0f, 345f), new Vector2(8f, 710f), asphalt);
        for (float z = 0f; z < StraightLength; z += 8f) SceneLook.Paint(world, "Dash", new Vector3(StraightLane, 0.002f, z), new Vector2(0.15f, 3f), line);
        for (float z = 50f; z <= StraightLength; z += 50f) SceneLook.Paint(world, "Mark", new Vector3(StraightLane, 0.002f, z), new Vector2(8f, 0.3f), line);

        // The jump lane: a small and a big kicker, each with a flat run-out.
        SceneLook.Paint(world, "JumpLane", new Vector3(JumpLane, 0f, 90f), new Vector2(6f, 200f), concrete);
        SceneLook.Ramp(world, "SmallKicker", new Vector3(JumpLane, 0f, SmallKickerZ), 0f, 4f, 3.2f, SmallKickerHeight, wood);
        SceneLook.Ramp(world, "BigKicker", new Vector3(JumpLane, 0f, BigKickerZ), 0f, 4.5f, 4.8f, BigKickerHeight, wood);

        // The hill: a steady climb, a plateau, and the way down.
        SceneLook.Paint(world, "HillApproach", new Vector3(HillLane, 0f, 10f), new Vector2(6f, 40f), concrete);
        SceneLook.Ramp(world, "Climb", new Vector3(HillLane, 0f, HillFootZ), 0f, 6f, HillTopZ - HillFootZ, HillHeight, concrete);
        SceneLook.Slab(world, "Plateau", new Vector3(HillLane, HillHeight, (HillTopZ + HillPlateauEndZ) * 0.5f), new Vector3(6f, HillHeight, HillPlateauEndZ - HillTopZ), concrete);
        SceneLook.Ramp(world, "Descent", new Vector3(HillLane, 0f, HillEndZ), 180f, 6f, HillEndZ - HillPlateauEndZ, HillHeight, concrete);

        // Slalom cones and a circle of cones to turn round.
        for (int i = 0; i < 12; i++) SceneLook.Cone(world, new Vector3(SlalomLane + (i % 2 == 0 ? -1.6f : 1.6f), 0f, 20f + i * 9f));
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16f;
            SceneLook.Cone(world, new Vector3(-45f + MathF.Sin(a) * 14f, 0f, 200f + MathF.Cos(a) * 14f));
        }
        for (int i = 0; i < 40; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            SceneLook.Tree(world, new Vector3(side * (75f + (i * 37 % 50)), 0f, -60f + i * 11f), 0.9f + (i * 13 % 7) * 0.1f);
        }

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Mathf.Deg2Rad);
        var bike = BikeFactory.Build(world, start, rot);
        CourseKit.Build(world, bike, Checkpoints, new[]
        {
            Line(StraightLane, -10f, StraightLength), Line(JumpLane, -10f, 190f), Line(HillLane, -10f, HillEndZ + 10f), Line(SlalomLane, 10f, 130f),
        });
        return bike;
    }

    private static IReadOnlyList<Vector3> Line(float x, float z0, float z1) => new[] { new Vector3(x, 0f, z0), new Vector3(x, 0f, z1) };
}
