/*
 * Checks the visual side of a frame: how the chassis leans with the body's turning rates, and how
 * the centre of mass tracks its marker. The tests stage leans, velocities or the chassis rotation
 * on a started rig, run a frame and compare the result. Within a frame the leans are worked out
 * first, then the chassis is turned, then the centre of mass is copied; the missing-chassis test
 * pins that order. Rotations are compared through AssertSameRotation.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Tests.Ride;

public class LeanTests
{
    /// <summary>
    /// The rows fit a blend towards 4 times the turning rate, by 5 × dt for pitch and 3 × dt for
    /// roll, with limits of ±10 and ±50. A pitch rate of 5 aims at 20: 1/60 s covers a twelfth of
    /// it, 1.66667, while 0.2 s covers it all and stops at 10. Roll changes sign when the bike
    /// moves forwards along its own axis, hence the yaw 180 row.
    /// </summary>
    [Theory]
    // pitch, roll before; angular velocity x, y (world); world velocity z; bike yaw; frame time; pitch, roll after
    [InlineData(10f, 0f, 0f, 0f, 0f, 0f, 1f / 60f, 9.16667f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 0f, 0f, 1f / 60f, 0f, 9.5f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0f, 1f / 60f, 1.66667f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0f, 0.2f, 10f, 0f)]
    [InlineData(0f, 0f, -5f, 0f, 0f, 0f, 0.25f, -10f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 5f, 0f, 1f / 3f, 0f, -4f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1f / 3f, 0f, 4f)]
    [InlineData(0f, 0f, 0f, 1f, -5f, 0f, 1f / 3f, 0f, 4f)]
    [InlineData(0f, 0f, 0f, 1f, -5f, 180f, 1f / 3f, 0f, -4f)]
    [InlineData(0f, 0f, 0f, 20f, 0f, 0f, 1f / 3f, 0f, 50f)]
    [InlineData(0f, 0f, 0f, 20f, 5f, 0f, 1f / 3f, 0f, -50f)]
    public void Chassis_lean_follows_pitch_and_yaw_rates(float v0, float h0, float wx, float wy, float vz, float yaw, float dt, float v1, float h1)
    {
        var rig = RideRig.Start(o => o.RootRotation = Mathf.Euler(0f, yaw, 0f));
        var c = rig.Bike;
        c.verticalLean = v0;
        c.horizontalLean = h0;
        rig.Body.angularVelocity = new Vector3(wx, wy, 0f);
        rig.Body.velocity = new Vector3(0f, 0f, vz);
        // The chassis rotation feeds the next yaw, as the pure-yaw test below shows, so it is
        // cleared here to leave pitch and roll alone in the expected value.
        c.chassis.transform.localRotation = Quaternion.Identity;
        rig.Frame(dt);
        Assert.Equal(v1, c.verticalLean, 3);
        Assert.Equal(h1, c.horizontalLean, 3);
        AssertSameRotation(Mathf.Euler(v1, 0f, h1), c.chassis.transform.localRotation);
    }

    /// <summary>
    /// The yaw, in degrees, is the Y component of the chassis quaternion plus the body's roll rate.
    /// A chassis turned by 30 degrees has Y = sin 15° = 0.258819, and a roll rate of 0.5 raises
    /// that to 0.758819.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0.258819f)]
    [InlineData(30f, 0.5f, 0.758819f)]
    [InlineData(0f, -0.25f, -0.25f)]
    public void Without_lean_the_chassis_gets_a_pure_yaw(float chassisYaw, float wz, float yawTerm)
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        // The body's own roll is frozen; free it so a roll rate can be staged.
        rig.Body.constraints = RigidbodyConstraints.None;
        rig.Body.angularVelocity = new Vector3(0f, 0f, wz);
        c.chassis.transform.localRotation = Mathf.Euler(0f, chassisYaw, 0f);
        rig.Frames(1);
        Assert.Equal(0f, c.verticalLean);
        Assert.Equal(0f, c.horizontalLean);
        AssertSameRotation(Mathf.Euler(0f, yawTerm, 0f), c.chassis.transform.localRotation);
    }

    /// <summary>
    /// The marker's local position is multiplied by the root scale axis by axis: (0.1, -0.4, 0.3)
    /// under scale (2, 1, 0.5) gives (0.2, -0.4, 0.15).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.1f, -0.4f, 0.3f)]
    [InlineData(2f, 1f, 0.5f, 0.2f, -0.4f, 0.15f)]
    public void Centre_of_mass_follows_the_marker_every_frame(float kx, float ky, float kz, float ex, float ey, float ez)
    {
        var rig = RideRig.Start(o => o.RootScale = new Vector3(kx, ky, kz));
        rig.Bike.COM.localPosition = new Vector3(0.1f, -0.4f, 0.3f);
        rig.Frames(1);
        var com = rig.Body.centerOfMass;
        Assert.Equal(ex, com.X, 5);
        Assert.Equal(ey, com.Y, 5);
        Assert.Equal(ez, com.Z, 5);
    }

    [Fact]
    public void A_missing_chassis_keeps_the_leans_and_ends_the_frame_step_there()
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        var chassis = c.chassis;
        c.chassis = null!;
        c.verticalLean = 10f;
        c.COM.localPosition = new Vector3(0f, -1f, 0f);
        rig.Frames(1);
        // The lean still decays by a twelfth, from 10 to 9.16667, because it is worked out before
        // the chassis is needed.
        Assert.Equal(9.16667f, c.verticalLean, 3);
        Assert.NotEqual(new Vector3(0f, -1f, 0f), rig.Body.centerOfMass);

        c.chassis = chassis;
        // The marker has not moved since; putting the chassis back is enough for the same frame
        // step to reach the centre of mass.
        rig.Frames(1);
        Assert.Equal(new Vector3(0f, -1f, 0f), rig.Body.centerOfMass);
    }

    /// <summary>Same rotation, component by component (q and −q are the same rotation).</summary>
    internal static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        if (Quaternion.Dot(expected, actual) < 0f) actual = -actual;
        var d = expected - actual;
        // The largest of the four component differences decides, so one bad component cannot be
        // averaged away.
        float worst = MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W)));
        Assert.True(worst <= tolerance, $"expected {expected}, got {actual}");
    }
}
