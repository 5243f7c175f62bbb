/*
 * Plays one scripted 20-second bike ride twice, each in a fresh world, and requires the pose
 * values recorded after each frame to match bit for bit. Run builds the scene with Course and
 * installs Script, which sets the input axes from the frame number alone, so nothing differs
 * between runs. AxisRider turns those axes into torque, braking and steering in the fixed step.
 * Two distances taken at the end prove that the ride moved something.
 */
using System.Numerics;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;

namespace Torvik.Platform.Tests.Physics.Determinism;

public class ReplayTests
{
    /// <summary>Drives the bike from the input axes: vertical is throttle or brake, horizontal steers.</summary>
    private sealed class AxisRider : Behaviour
    {
        public WheelCollider front = null!, rear = null!;

        protected internal override void FixedUpdate()
        {
            float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
            rear.motorTorque = v > 0f ? 160f * v : 0f;
            // The negative factor turns a negative axis into a positive torque: v = -1 brakes the
            // front with 600 and, below, the rear with 1500.
            front.brakeTorque = v < 0f ? -600f * v : 0f;
            rear.brakeTorque = v < 0f ? -1500f * v : 0f;
            front.steerAngle = 25f * h;
        }
    }

    private static void Course(GameWorld w)
    {
        PhysicsKit.Ground(w);
        PhysicsKit.StaticBox(w, "ramp", new Vector3(0, 0.2f, 25), new Vector3(6, 0.4f, 8), Mathf.Euler(-14, 0, 0));
        PhysicsKit.StaticBox(w, "wall", new Vector3(0, 1.5f, 70), new Vector3(30, 3, 1));
        // Two rows of three with 5 cm gaps: crate4 has column 1 and row 1, so it starts at (-1.95,
        // 1.55, 45), the point Run measures from.
        for (int i = 0; i < 6; i++)
            PhysicsKit.Box(w, "crate" + i, new Vector3(-3f + (i % 3) * 1.05f, 0.5f + (i / 3) * 1.05f, 45), Vector3.One, mass: 15f);
        var sweeper = PhysicsKit.Box(w, "sweeper", new Vector3(-8, 0.75f, 55), new Vector3(1, 1.5f, 1));
        sweeper.isKinematic = true;
        // At 1.2 m/s from x = -8 it crosses the bike's line, x = 0, after about 6.7 s.
        sweeper.gameObject.AddComponent<KinematicMover>().velocity = new Vector3(1.2f, 0, 0);
        var bike = PhysicsKit.Bike(w, new Vector3(0, 0.3f, 0));
        var rider = bike.Body.gameObject.AddComponent<AxisRider>();
        rider.front = bike.Front;
        rider.rear = bike.Rear;
    }

    private static void Script(HeadlessHost host, int frame)
    {
        float t = frame / 60f;
        // Over the ramp, into the crates, a stop, past the sweeper into the wall, a turn and a stop.
        host.SetAxis("Vertical", t < 7f ? 1f : t < 9f ? -1f : t < 15f ? 0.8f : t < 17f ? 0.3f : -1f);
        host.SetAxis("Horizontal", t is > 15f and < 17f ? 0.8f : MathF.Sin(t * 1.3f) * 0.05f);
    }

    /// <summary>Every body's pose after every frame, as raw bits; and how far the bike got.</summary>
    private static (List<int> Trace, float BikeTravel, float CrateTravel) Run()
    {
        var host = PhysicsKit.Host(Course);
        host.BeforeFrame = Script;
        var trace = new List<int>();
        // One list serves all frames, so each body keeps its place in the trace.
        var bodies = host.World.FindAll<Rigidbody>();
        for (int frame = 0; frame < PhysicsKit.Frames(20f); frame++)
        {
            host.Step();
            foreach (var rb in bodies)
            {
                var p = rb.transform.position;
                var q = rb.transform.rotation;
                trace.Add(BitConverter.SingleToInt32Bits(p.X));
                trace.Add(BitConverter.SingleToInt32Bits(p.Y));
                trace.Add(BitConverter.SingleToInt32Bits(p.Z));
                // Folding the rotation makes four values per body per frame, so value n belongs to
                // body n / 4 % bodies.Count.
                trace.Add(BitConverter.SingleToInt32Bits(q.X) ^ BitConverter.SingleToInt32Bits(q.Y) ^ BitConverter.SingleToInt32Bits(q.Z) ^ BitConverter.SingleToInt32Bits(q.W));
            }
        }
        var bike = bodies.First(b => b.gameObject.name == "bike");
        var crate = bodies.First(b => b.gameObject.name == "crate4");
        // Both are straight-line distances at the end of the run, not path lengths; the bike's is
        // taken from the world origin.
        return (trace, bike.transform.position.Length(), Vector3.Distance(crate.transform.position, new Vector3(-1.95f, 1.55f, 45)));
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_give_the_same_poses_bit_for_bit()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Trace.Count, second.Trace.Count);
        // Equal pairs map to -1, so this finds the index of the first difference, or -1 if there
        // is none. Zip stops at the shorter list, which is why the counts are compared first.
        int parted = first.Trace.Zip(second.Trace).Select((pair, i) => pair.First == pair.Second ? -1 : i).FirstOrDefault(i => i >= 0, -1);
        Assert.True(parted < 0, $"the runs part at value {parted}");
        Assert.Equal(first.BikeTravel, second.BikeTravel);
        // The run did something worth repeating: the bike rode the course and the sweeper moved crates.
        Assert.True(first.BikeTravel > 20f, $"bike travelled {first.BikeTravel} m");
        Assert.True(first.CrateTravel > 1f, $"the crate moved {first.CrateTravel} m");
    }
}
