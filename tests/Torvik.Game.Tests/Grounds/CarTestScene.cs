/*
 * Builds a small driving scene entirely in code: light, a flat field, and a car with a camera
 * attached. Build is the entry point and makes the car before the camera, which becomes its child.
 * Car puts the body together, calls Wheel for each corner and passes the two rear wheels to
 * carScript. The size constants are shared by colliders, meshes and positions, so changing one
 * moves all of them together. Forward is +Z and the field's surface is at height 0.
 */
using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Grounds;

/// <summary>
/// A test drive: a flat field and a four-wheeled car whose rear wheels carScript drives once
/// Space is pressed, watched by a camera riding behind it.
/// </summary>
public static class CarTestScene
{
    public const string Name = "car-test";

    public const int EnginePower = 300;

    /// <summary>
    /// Used for both the collider and the drawn box, so what is seen is what collides; the cabin's
    /// height is derived from it too.
    /// </summary>
    private static readonly Vector3 BodySize = new(1.7f, 0.55f, 3.8f);
    private const float WheelRadius = 0.34f;
    /// <summary>
    /// Half the distance between left and right wheels: they sit at -0.8 and 0.8, so 1.6 apart.
    /// </summary>
    private const float Track = 0.8f;
    /// <summary>
    /// Half the distance between front and rear wheels, 2.6 in all; positive is the front.
    /// </summary>
    private const float Axle = 1.3f;

    public static void Build(GameWorld world)
    {
        Sky(world);
        Ground(world);
        var car = Car(world);

        var cam = new GameObject(world, "Car Camera");
        cam.transform.SetParent(car.transform, false);
        // Measured from the car's middle: 2.6 up and 7.5 behind, tilted 14 degrees down towards
        // the car.
        cam.transform.localPosition = new Vector3(0f, 2.6f, -7.5f);
        cam.transform.localRotation = Mathf.Euler(14f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        // The field's diagonal is about 566, so its far corner stays within view range even from
        // the opposite one.
        c.farClip = 600f;
    }

    private static void Sky(GameWorld world)
    {
        new GameObject(world, "Environment").AddComponent<SceneEnvironment>();
        var sun = new GameObject(world, "Sun");
        sun.transform.rotation = Mathf.Euler(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    private static void Ground(GameWorld world)
    {
        var ground = new GameObject(world, "Ground") { layer = Layers.Ground };
        // The box is 1 thick, so lowering its middle by half puts the top exactly at height 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var size = new Vector3(400f, 1f, 400f);
        ground.AddComponent<BoxCollider>().size = size;
        var look = ground.AddComponent<MeshRenderer>();
        look.mesh = MeshBuilder.Box(size);
        look.material = new Material(new Color(0.4f, 0.52f, 0.3f))
        {
            texture = TextureKind.Grid,
            color2 = new Color(0.33f, 0.45f, 0.25f),
            textureScale = 4f,
            worldSpaceTexture = true,
        };
        look.castShadow = false;
    }

    private static GameObject Car(GameWorld world)
    {
        var car = new GameObject(world, "Car");
        // Starts at 0.34 + 0.45 = 0.79. A wheel is mounted 0.2 lower and its tyre drawn another
        // 0.1 down, so the tyre's lowest point is 0.15 above the field and the car settles from
        // there.
        car.transform.position = new Vector3(0f, WheelRadius + 0.45f, 0f);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1000f;
        // Just below the bottom of the body, which is 0.275 under its middle; a low centre makes
        // the car harder to tip over.
        body.centerOfMass = new Vector3(0f, -0.3f, 0f);
        car.AddComponent<BoxCollider>().size = BodySize;
        var paint = car.AddComponent<MeshRenderer>();
        paint.mesh = MeshBuilder.Box(BodySize);
        paint.material = new Material(new Color(0.8f, 0.18f, 0.14f));

        var cabin = new GameObject(world, "Cabin");
        cabin.transform.SetParent(car.transform, false);
        // Half the body's height plus half the cabin's 0.5, so the cabin rests on the roof. It has
        // no collider and is there to be seen.
        cabin.transform.localPosition = new Vector3(0f, BodySize.Y * 0.5f + 0.25f, -0.3f);
        var glass = cabin.AddComponent<MeshRenderer>();
        glass.mesh = MeshBuilder.Box(new Vector3(1.5f, 0.5f, 1.9f));
        glass.material = new Material(new Color(0.2f, 0.26f, 0.32f));

        Wheel(car, "WheelFL", -Track, Axle);
        Wheel(car, "WheelFR", Track, Axle);
        var rearLeft = Wheel(car, "WheelRL", -Track, -Axle);
        var rearRight = Wheel(car, "WheelRR", Track, -Axle);

        // The front wheels are not handed over: they carry the car but get no drive from this
        // script.
        var drive = car.AddComponent<carScript>();
        drive.wheelRR = rearRight;
        drive.wheelRL = rearLeft;
        drive.enginePower = EnginePower;
        return car;
    }

    private static WheelCollider Wheel(GameObject car, string name, float x, float z)
    {
        var go = new GameObject(car.world, name);
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = new Vector3(x, -0.2f, z);
        var wheel = go.AddComponent<WheelCollider>();
        wheel.radius = WheelRadius;
        wheel.suspensionDistance = 0.2f;

        // The tyre, drawn where the wheel hangs at rest.
        var tyre = new GameObject(car.world, name + " Tyre");
        tyre.transform.SetParent(go.transform, false);
        // Half of suspensionDistance; change the two together.
        tyre.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        var look = tyre.AddComponent<MeshRenderer>();
        // The cylinder lies along X, the direction of the axle, so the tyre faces the right way
        // without a rotation.
        look.mesh = MeshBuilder.Cylinder(WheelRadius, 0.24f, 18, MeshAxis.X);
        look.material = new Material(new Color(0.1f, 0.1f, 0.11f));
        return wheel;
    }
}
