/*
 * Checks what one call of the bike's Inputs step makes of speed, tilt mode, axes and crash state.
 * Each test starts a rig, which runs one frame, then stages the body, host values or flags and
 * calls Inputs directly. No frame runs between that call and the asserts, so the fields read are
 * the ones this call left behind.
 */
using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Tests.Ride;

public class InputTests
{
    /// <summary>
    /// Speed is the length of the velocity in metres per second times 3.6: (3, 4, 0) has length 5
    /// and gives 18. Direction does not count, so falling at 10 gives 36.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 18f)]
    [InlineData(0f, -10f, 0f, 36f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Speed_is_the_body_speed_in_km_per_hour(float x, float y, float z, float kmh)
    {
        var rig = RideRig.Start();
        rig.Body.velocity = new Vector3(x, y, z);
        rig.Bike.Inputs();
        Assert.Equal(kmh, rig.Bike.Speed, 4);
    }

    [Fact]
    public void Roll_is_reset_every_step()
    {
        var rig = RideRig.Start();
        // Pitch and yaw are staged too, because Inputs must clear the roll and leave the other two
        // alone.
        rig.Bike.transform.eulerAngles = new Vector3(10f, 90f, 25f);
        rig.Bike.Inputs();
        var e = rig.Bike.transform.eulerAngles;
        Assert.Equal(10f, e.X, 3);
        Assert.Equal(90f, e.Y, 3);
        Assert.Equal(0f, Mathf.WrapSigned(e.Z), 3);
    }

    /// <summary>
    /// In mode 1 steer is twice the accelerometer reading and is not held to 1, so 0.9 gives 1.8;
    /// modes 0 and 2 pass "Horizontal" through. During a gear change a forward throttle of 0.8
    /// becomes 0, while a reverse one of -0.6 still gets through.
    /// </summary>
    [Theory]
    // tilt, accelerometer x, "Horizontal", "Vertical", changing gear, steer, motor
    [InlineData(1, 0.3f, -1f, 0.5f, false, 0.6f, 0.5f)]
    [InlineData(1, 0.9f, 0f, 0f, false, 1.8f, 0f)]
    [InlineData(0, 0.9f, -1f, 0.4f, false, -1f, 0.4f)]
    [InlineData(2, 0.9f, 0.25f, 1f, false, 0.25f, 1f)]
    [InlineData(0, 0f, 0f, 0.8f, true, 0f, 0f)]
    [InlineData(0, 0f, 0f, -0.6f, true, 0f, -0.6f)]
    [InlineData(1, 0f, 0f, 0.8f, true, 0f, 0f)]
    [InlineData(1, 0f, 0f, -0.6f, true, 0f, -0.6f)]
    public void Steering_and_throttle_follow_the_mode(int tilt, float accel, float horizontal, float vertical, bool changing, float steer, float motor)
    {
        var rig = RideRig.Start(o => o.Tilt = tilt);
        rig.Host.SetAccelerometer(accel);
        rig.Host.SetAxis("Horizontal", horizontal);
        rig.Host.SetAxis("Vertical", vertical);
        rig.Bike.changingGear = changing;
        rig.Bike.Inputs();
        Assert.Equal(steer, rig.Bike.steerInput, 5);
        Assert.Equal(motor, rig.Bike.motorInput, 5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Crashed_zeroes_both_inputs(int tilt)
    {
        var rig = RideRig.Start(o => o.Tilt = tilt);
        rig.Host.SetAccelerometer(0.5f);
        rig.Host.SetAxis("Horizontal", 1f);
        rig.Host.SetAxis("Vertical", -1f);
        // With reverse input and backward motion both staged, reversing would be true but for the
        // crash.
        rig.Body.velocity = new Vector3(0f, 0f, -3f);
        rig.Bike.crashed = true;
        rig.Bike.Inputs();
        Assert.Equal(0f, rig.Bike.steerInput);
        Assert.Equal(0f, rig.Bike.motorInput);
        Assert.False(rig.Bike.reversing);
    }

    /// <summary>
    /// Both conditions must hold: "Vertical" below zero and a negative speed along the bike's own z
    /// axis. Standing still does not count as rolling backwards.
    /// </summary>
    [Theory]
    [InlineData(-1f, -2f, 0f, true)]
    [InlineData(-1f, 0f, 0f, false)]
    [InlineData(-1f, 2f, 0f, false)]
    [InlineData(0.5f, -2f, 0f, false)]
    // Turned round, moving along world +z is moving backwards along the bike's own axis.
    [InlineData(-1f, 2f, 180f, true)]
    public void Reversing_needs_reverse_input_while_rolling_backwards(float vertical, float worldVz, float yaw, bool reversing)
    {
        var rig = RideRig.Start(o => o.RootRotation = Mathf.Euler(0f, yaw, 0f));
        rig.Host.SetAxis("Vertical", vertical);
        rig.Body.velocity = new Vector3(0f, 0f, worldVz);
        rig.Bike.Inputs();
        Assert.Equal(reversing, rig.Bike.reversing);
    }
}
