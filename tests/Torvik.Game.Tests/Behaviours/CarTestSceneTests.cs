/*
 * Builds the car test scene in a headless host, checks how the car is wired, lets it settle on its
 * wheels, taps Space and measures how far it drives. The order matters: the resting position is
 * taken after the car has settled and before the key press, so the distance counts only what
 * follows.
 */
using Torvik.Game.Behaviours;
using Torvik.Game.Tests.Grounds;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Tests.Behaviours;

public class CarTestSceneTests
{
    [Fact]
    public void The_test_car_waits_for_space_then_drives_off_on_its_rear_wheels()
    {
        var host = new HeadlessHost(new HostOptions
        {
            StartScene = CarTestScene.Name,
            Setup = w => w.Scenes.Add(CarTestScene.Name, CarTestScene.Build),
        });
        var car = host.Find("Car")!;
        var wheels = car.GetComponentsInChildren<WheelCollider>();
        var drive = car.GetComponent<carScript>()!;
        Assert.Equal(4, wheels.Count);
        Assert.Equal(CarTestScene.EnginePower, drive.enginePower);
        Assert.Equal(("WheelRR", "WheelRL"), (drive.wheelRR.gameObject.name, drive.wheelRL.gameObject.name));
        Assert.NotNull(host.World.FindFirst<Camera>());

        host.RunFrames(60);
        var rest = car.transform.position;
        Assert.All(wheels, w => Assert.True(w.isGrounded));

        host.Press("Space");
        // The key is down for a single step, so the drive that follows shows that a tap is enough.
        host.Step();
        host.Release("Space");
        host.RunFrames(180);
        // Only forward travel along Z counts; sliding sideways or rolling back would fail.
        Assert.True(car.transform.position.Z - rest.Z > 2f, $"from {rest} to {car.transform.position}");
        Assert.All(wheels, w => Assert.Equal(w == drive.wheelRR || w == drive.wheelRL ? 300f : 0f, w.motorTorque));
    }
}
