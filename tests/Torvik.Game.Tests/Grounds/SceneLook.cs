using System.Numerics;
using Torvik.Game.Bike;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Grounds;

/// <summary>Sky, sun and the plain pieces of ground the scenes here are made of: flat ground, ramps, slopes, props.</summary>
internal static class SceneLook
{
    public static readonly Color Grass = Color.FromHex(0x5E9E3C);
    public static readonly Color GrassDark = Color.FromHex(0x4C8A30);
    public static readonly Color Asphalt = Color.FromHex(0x4A4D52);
    public static readonly Color Concrete = Color.FromHex(0xB9B4A8);
    public static readonly Color Wood = Color.FromHex(0xB07A44);

    /// <summary>A clear summer afternoon: sky, haze and a warm sun from the front left.</summary>
    public static void Daylight(GameWorld world)
    {
        var sky = new GameObject(world, "Environment");
        var env = sky.AddComponent<SceneEnvironment>();
        env.skyTop = Color.FromHex(0x3F7FD0);
        env.skyHorizon = Color.FromHex(0xBFD9EE);
        env.skyGround = Color.FromHex(0x6B6A58);
        env.fogColor = Color.FromHex(0xC4DAEA);
        env.fogStart = 90f;
        env.fogEnd = 420f;
        env.ambient = new Color(0.36f, 0.38f, 0.42f);

        var sun = new GameObject(world, "Sun");
        sun.transform.rotation = Mathf.Euler(48f, 35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.intensity = 1.05f;
    }

    public static Material Matte(Color c, TextureKind texture = TextureKind.None, Color? second = null, float scale = 1f) =>
        new(c) { texture = texture, color2 = second ?? c.Scale(0.85f), textureScale = scale, specular = 0.05f, worldSpaceTexture = texture != TextureKind.None };

    /// <summary>A flat slab with its top at <paramref name="top"/> height, centred on (x, z), solid.</summary>
    public static GameObject Slab(GameWorld world, string name, Vector3 centreTop, Vector3 size, Material look, Quaternion? rotation = null)
    {
        var go = new GameObject(world, name) { layer = Layers.Ground };
        go.transform.SetPositionAndRotation(centreTop, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -size.Y * 0.5f, 0f);
        box.size = size;
        var view = new GameObject(world, name + "Mesh") { layer = Layers.Ground };
        view.transform.SetParent(go.transform, false);
        view.transform.localPosition = box.center;
        var r = view.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(size);
        r.material = look;
        r.castShadow = false;
        return go;
    }

    /// <summary>
    /// A wedge that rises along its forward from the ground to <paramref name="height"/> over
    /// <paramref name="length"/>, its low edge at <paramref name="start"/>: a kicker or the foot of
    /// a slope. Solid, as the triangles of its surface.
    /// </summary>
    public static GameObject Ramp(GameWorld world, string name, Vector3 start, float heading, float width, float length, float height, Material look)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Mathf.Deg2Rad);
        var go = new GameObject(world, name) { layer = Layers.Ground };
        go.transform.SetPositionAndRotation(start + Vector3.Transform(new Vector3(0f, height * 0.5f, length * 0.5f), rot), rot);
        var mesh = MeshBuilder.Wedge(new Vector3(width, height, length));
        var col = go.AddComponent<MeshCollider>();
        col.SetTriangles(mesh.positions, mesh.indices);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = look;
        return go;
    }

    /// <summary>A traffic cone (no collider: a marker to ride round).</summary>
    public static GameObject Cone(GameWorld world, Vector3 at)
    {
        var k = new MeshKit();
        var orange = Color.FromHex(0xFF6A13);
        k.Box(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), orange);
        for (int i = 0; i < 6; i++)
        {
            float y = 0.06f + i * 0.1f;
            float radius = 0.17f - i * 0.025f;
            k.Disc(new Vector3(0, y, 0), radius, 0.1f, MeshAxis.Y, i == 2 || i == 3 ? Color.White : orange, 14);
        }
        var go = new GameObject(world, "Cone");
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = k.Build("cone");
        r.material = new Material(Color.White) { specular = 0.25f };
        return go;
    }

    /// <summary>A painted line or surface patch laid just above the ground (no collider).</summary>
    public static GameObject Paint(GameWorld world, string name, Vector3 centre, Vector2 size, Material look, float heading = 0f)
    {
        var go = new GameObject(world, name);
        go.transform.SetPositionAndRotation(centre + new Vector3(0f, 0.004f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * Mathf.Deg2Rad));
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(size.X, 0.006f, size.Y));
        r.material = look;
        r.castShadow = false;
        r.receiveShadow = true;
        return go;
    }

    /// <summary>A simple tree: trunk and two cones of leaves (no collider; scenery beyond the lanes).</summary>
    public static GameObject Tree(GameWorld world, Vector3 at, float scale)
    {
        var k = new MeshKit();
        k.Tube(Vector3.Zero, new Vector3(0, 1.6f, 0), 0.16f, Color.FromHex(0x6B4A2E), 8);
        k.Ball(new Vector3(0, 2.2f, 0), 1.0f, Color.FromHex(0x3E7D2A), 10);
        k.Ball(new Vector3(0.3f, 2.9f, 0.1f), 0.75f, Color.FromHex(0x4A9132), 10);
        var go = new GameObject(world, "Tree");
        go.transform.position = at;
        go.transform.localScale = Vector3.One * scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = k.Build("tree");
        r.material = new Material(Color.White) { specular = 0.05f };
        return go;
    }
}
