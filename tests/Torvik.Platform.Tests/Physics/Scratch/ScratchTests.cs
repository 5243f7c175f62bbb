/*
 * Prints traces of a bike dropped on flat ground, and of one ridden over a ramp and then sent into
 * a wall, for reading by eye. Neither test asserts anything, so they fail only when something
 * throws. Both step frame by frame and read or set wheel internals directly.
 */
using System.Numerics;
using Torvik.Platform.Physics;
using Xunit.Abstractions;

namespace Torvik.Platform.Tests.Physics.Scratch;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore_drop()
    {
        Bike bike = null!;
        var host = PhysicsKit.Host(w => { PhysicsKit.Ground(w); bike = PhysicsKit.Bike(w, new Vector3(0, 2.2f, 0)); });
        // The minimum starts at 9, above the 2.2 m drop height, so the first sample replaces it.
        float maxY = 0; bool landed = false; float minY = 9;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            float y = bike.Body.transform.position.Y;
            if (bike.Rear.isGrounded) landed = true;
            // Counting only from the first rear contact keeps the drop height out of the rebound
            // figure.
            if (landed) maxY = MathF.Max(maxY, y);
            minY = MathF.Min(minY, y);
            if (i % 6 == 0) output.WriteLine($"{i}: y {y:F3} vy {bike.Body.velocity.Y:F2} ext {bike.Rear._extension:F3} F {bike.Rear._hit.force:F0} pitch {Mathf.WrapSigned(Mathf.ToEuler(bike.Body.transform.rotation).X):F2}");
        }
        output.WriteLine($"after landing max y {maxY} min {minY}");
    }

    [Fact]
    public void Explore_ramp_and_wall()
    {
        Bike bike = null!;
        var host = PhysicsKit.Host(w =>
        {
            PhysicsKit.Ground(w);
            PhysicsKit.StaticBox(w, "ramp", new Vector3(0, 0.2f, 20), new Vector3(4, 0.4f, 8), Mathf.Euler(-15, 0, 0));
            PhysicsKit.StaticBox(w, "wall", new Vector3(0, 2, 60), new Vector3(10, 4, 0.5f));
            bike = PhysicsKit.Bike(w, new Vector3(0, 0.2f, 0));
        });
        host.RunFrames(60);
        bike.Body.velocity = new Vector3(0, 0, 12);
        // Spin is speed over radius, here about 35.3 rad/s, so the wheels start out rolling, not
        // skidding.
        bike.Rear._omega = bike.Front._omega = 12 / 0.34f;
        float maxY = 0;
        for (int i = 0; i < 300; i++)
        {
            // A simple speed hold: drive cuts out at 12 m/s and returns below it.
            bike.Rear.motorTorque = bike.ForwardSpeed < 12 ? 150 : 0;
            host.Step();
            var p = bike.Body.transform.position;
            maxY = MathF.Max(maxY, p.Y);
            if (i % 10 == 0) output.WriteLine($"{i}: p {p} v {bike.Body.velocity} grounded {bike.Front.isGrounded}/{bike.Rear.isGrounded} pitch {Mathf.WrapSigned(Mathf.ToEuler(bike.Body.transform.rotation).X):F1} rpm {bike.Rear.rpm:F0}");
        }
        output.WriteLine($"max y {maxY}");
        // wall at 30 m/s
        bike.Body.transform.position = new Vector3(0, 0.0f, 50);
        // Clears the pitch and spin left from the ramp ride so the bike meets the wall squarely.
        // Its nose starts 9 m from the wall's face, which takes about 0.3 s, or 18 of the 90
        // frames.
        bike.Body.transform.rotation = Quaternion.Identity;
        bike.Body.velocity = new Vector3(0, 0, 30);
        bike.Body.angularVelocity = Vector3.Zero;
        bike.Rear._omega = bike.Front._omega = 30 / 0.34f;
        for (int i = 0; i < 90; i++)
        {
            bike.Rear.motorTorque = 0;
            host.Step();
            var p = bike.Body.transform.position;
            if (i % 3 == 0) output.WriteLine($"wall {i}: p {p} v {bike.Body.velocity}");
        }
    }
}
