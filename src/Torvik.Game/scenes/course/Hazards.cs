using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// The two kinds of hazard the run rules know: a solid obstacle tagged "Engel" (touching it at any
/// speed loses the run) and a volume tagged "Engel2" (riding into it loses the run): water, a pit,
/// or the ground beyond the course's edge.
/// </summary>
public static class Hazards
{
    public const string ObstacleTag = "Engel";
    public const string VolumeTag = "Engel2";

    /// <summary>A red and white striped barrier block, <paramref name="size"/> with its base on <paramref name="position"/>.</summary>
    public static GameObject Barrier(GameWorld world, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var go = new GameObject(world, "Barrier") { tag = ObstacleTag };
        go.transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.size = size;
        var look = new Material(Color.FromHex(0xE63946)) { texture = TextureKind.Stripes, color2 = Color.FromHex(0xF4F4F4), textureScale = 0.35f };
        var view = new GameObject(world, "BarrierMesh") { tag = ObstacleTag };
        view.transform.SetParent(go.transform, false);
        view.transform.localPosition = box.center;
        var r = view.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(size);
        r.material = look;
        return go;
    }

    /// <summary>
    /// Water: a translucent surface of <paramref name="size"/> (x by z) at <paramref name="position"/>,
    /// with a "Engel2" volume from <paramref name="depth"/> below it to a metre above it, so a bike
    /// rolling in is caught whether the ground under the water holds it or not.
    /// </summary>
    public static GameObject Water(GameWorld world, Vector3 position, Quaternion rotation, Vector2 size, float depth = 1.5f)
    {
        var go = Volume(world, "Water", position, rotation, new Vector3(size.X, depth + 1f, size.Y), -depth);
        var look = new Material(new Color(0.16f, 0.45f, 0.72f, 0.78f)) { specular = 0.9f, glossiness = 80f, texture = TextureKind.Noise, color2 = new Color(0.1f, 0.33f, 0.6f, 0.78f), textureScale = 1.5f };
        var surface = new GameObject(world, "WaterSurface") { tag = VolumeTag, layer = Layers.IgnoreRaycast };
        surface.transform.SetParent(go.transform, false);
        surface.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        var r = surface.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(size.X, 0.1f, size.Y));
        r.material = look;
        r.castShadow = false;
        return go;
    }

    /// <summary>An invisible "Engel2" volume (out of bounds, the bottom of a gap), its base at <paramref name="position"/>.</summary>
    public static GameObject KillZone(GameWorld world, Vector3 position, Quaternion rotation, Vector3 size) =>
        Volume(world, "KillZone", position, rotation, size, 0f);

    private static GameObject Volume(GameWorld world, string name, Vector3 position, Quaternion rotation, Vector3 size, float bottom)
    {
        var go = new GameObject(world, name) { tag = VolumeTag, layer = Layers.IgnoreRaycast };
        go.transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, bottom + size.Y * 0.5f, 0f);
        box.size = size;
        return go;
    }
}
