using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Tests.Grounds;

/// <summary>
/// A test ground for the physics: a bike-like chassis on two suspension wheels, ridden with the
/// axes (vertical: drive or brake, horizontal: steer), on flat ground with a hill, a jump ramp and
/// a wall. No drawing yet; renderers can be added to the objects it names.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "physics-demo";

    public static void Build(GameWorld world)
    {
        Block(world, "Ground", new Vector3(0, -0.5f, 100), new Vector3(200, 1, 400), Quaternion.Identity, Layers.Ground);
        // A 10° hill off to the left, rising to 5 m and ending in a drop.
        Block(world, "Slope", new Vector3(-12, 2.1f, 40), new Vector3(8, 1, 30), Mathf.Euler(-10, 0, 0), Layers.Ground);
        // A 15° kicker straight ahead.
        Block(world, "Ramp", new Vector3(0, 0.2f, 25), new Vector3(4, 0.4f, 8), Mathf.Euler(-15, 0, 0), Layers.Ground);
        Block(world, "Wall", new Vector3(0, 1.5f, 80), new Vector3(12, 3, 1), Quaternion.Identity, Layers.Default);
        Bike(world, new Vector3(0, 0.4f, 0));
    }

    private static void Block(GameWorld world, string name, Vector3 position, Vector3 size, Quaternion rotation, int layer)
    {
        var go = new GameObject(world, name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<BoxCollider>().size = size;
    }

    private static void Bike(GameWorld world, Vector3 position)
    {
        var root = new GameObject(world, "Bike") { layer = Layers.Bike };
        root.transform.position = position;
        var chassis = new GameObject(world, "Chassis") { layer = Layers.Bike };
        chassis.transform.SetParent(root.transform, false);
        chassis.transform.localPosition = new Vector3(0, 0.55f, 0);
        chassis.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 1.5f);

        var body = root.AddComponent<Rigidbody>();
        body.mass = 100f;
        body.constraints = RigidbodyConstraints.FreezeRotationZ;
        body.centerOfMass = new Vector3(0, 0.3f, 0);

        var rider = root.AddComponent<Rider>();
        rider.front = Wheel(world, root, "FrontWheel", 0.7f);
        rider.rear = Wheel(world, root, "RearWheel", -0.7f);
    }

    private static WheelCollider Wheel(GameWorld world, GameObject root, string name, float z)
    {
        var go = new GameObject(world, name) { layer = Layers.Bike };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0, 0.6f, z);
        var w = go.AddComponent<WheelCollider>();
        w.radius = 0.34f;
        w.suspensionDistance = 0.2f;
        w.mass = 10f;
        w.suspensionSpring = new JointSpring { spring = 20000f, damper = 2500f, targetPosition = 0.5f };
        return w;
    }

    /// <summary>Throttle and brake from the vertical axis, steering from the horizontal, softer with speed.</summary>
    private sealed class Rider : Behaviour
    {
        public WheelCollider front = null!;
        public WheelCollider rear = null!;
        public float engineTorque = 160f;
        public float brake = 1500f;
        public float steerAngle = 25f;
        public float highSpeedSteerAngle = 8f;
        public float topSpeed = 25f;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>();
            if (body == null) return;
            float v = Input.GetAxis(Platform.Input.InputState.Vertical);
            float h = Input.GetAxis(Platform.Input.InputState.Horizontal);
            float speed = Vector3.Dot(body.velocity, transform.forward);

            rear.motorTorque = v > 0f && speed < topSpeed ? engineTorque * v : 0f;
            float braking = v < 0f ? -v : 0f;
            front.brakeTorque = brake * 0.4f * braking;
            rear.brakeTorque = brake * braking + (v == 0f ? brake / 25f : 0f);
            float lockAt = Mathf.Lerp(steerAngle, highSpeedSteerAngle, MathF.Abs(speed) / topSpeed);
            front.steerAngle = lockAt * h;
        }
    }
}
