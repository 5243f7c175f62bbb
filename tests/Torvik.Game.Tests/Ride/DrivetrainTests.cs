/*
 * Checks the bike's steering, engine speed, drive torque, brakes and gear changes against worked
 * numbers. Most tests set the controller's fields through Bike, call one method such as Engine,
 * Braking or ShiftGears directly, and read the wheels and fields it wrote. Two go through the
 * whole physics step, where the order matters because later stages use what earlier ones wrote.
 * Gear changes run as scheduled routines, so their outcome shows only after the rig has played on
 * for over half a second.
 */
using Torvik.Game.Ride;
using Torvik.Platform;

namespace Torvik.Game.Tests.Ride;

public class DrivetrainTests
{
    /// <summary>
    /// Starts a rig and applies the given settings to its bike before the test calls anything, so
    /// the method under test sees them as its starting state. The rig comes back through the out
    /// parameter for tests that need time to pass.
    /// </summary>
    private static TorvikController Bike(out RideRig rig, Action<TorvikController>? set = null)
    {
        rig = RideRig.Start();
        var c = rig.Bike;
        set?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The rows fit a straight line from 40 degrees at rest to 5 at speed 80, and 5 beyond it: at
    /// 40 that is 40 - 35 × 0.5 = 22.5. The front wheel gets lock times input, here 11.25 for 0.5.
    /// The last row shows that input past 1 is not cut: 40 × 1.8 = 72.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 40f, 20f)]
    [InlineData(40f, 0.5f, 22.5f, 11.25f)]
    [InlineData(80f, 1f, 5f, 5f)]
    [InlineData(150f, -1f, 5f, -5f)]
    [InlineData(0f, 1.8f, 40f, 72f)]
    public void Steering_lock_narrows_with_speed(float speed, float steer, float lockAngle, float frontSteer)
    {
        var c = Bike(out _, b => { b.Speed = speed; b.steerInput = steer; });
        c.Engine();
        Assert.Equal(lockAngle, c.SteerAngle, 4);
        Assert.Equal(frontSteer, c.FrontWheel.steerAngle, 4);
        Assert.Equal(0f, c.RearWheel.steerAngle);
    }

    /// <summary>
    /// The rows fit (1000 + 10 × |front + rear|) / (gear + 1), held between 1000 and 6000. For 300
    /// and 300 in gear 1 that is 7000 / 2 = 3500; in gear 0 the 7000 is cut to 6000. Opposite wheel
    /// speeds cancel out and leave the lower limit.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f, 0, 6000f)]
    [InlineData(300f, 300f, 1, 3500f)]
    [InlineData(300f, 300f, 4, 1400f)]
    [InlineData(100f, -100f, 0, 1000f)]
    [InlineData(100f, -100f, 3, 1000f)]
    [InlineData(-300f, -300f, 1, 3500f)]
    public void Engine_speed_from_the_wheels_and_the_gear(float frontRpm, float rearRpm, int gear, float rpm)
    {
        var c = Bike(out _, b => { b.currentGear = gear; RideRig.SetRpm(b.FrontWheel, frontRpm); RideRig.SetRpm(b.RearWheel, rearRpm); });
        c.Engine();
        Assert.Equal(rpm, c.EngineRPM, 3);
    }

    [Theory]
    // speed, throttle, reversing, changing gear, torque before, expected rear torque
    [InlineData(30f, 1f, false, false, 0f, 1200f)]
    [InlineData(30f, 0.03f, false, false, 0f, 36f)]
    [InlineData(30f, -1f, false, false, 77f, 0f)]
    [InlineData(190f, 1f, false, false, 77f, 0f)]
    [InlineData(5f, -1f, true, false, 0f, -300f)]
    [InlineData(12f, -1f, true, false, 77f, 0f)]
    [InlineData(30f, 1f, false, true, 77f, 77f)]
    [InlineData(5f, -1f, true, true, 77f, -300f)]
    public void Rear_drive_torque(float speed, float throttle, bool reversing, bool changing, float before, float torque)
    {
        // The curve is a constant 0.8, so full throttle gives 1200 and 0.03 gives 36. Starting
        // from 77 tells a written zero from a torque left alone: a gear change keeps 77 going
        // forward, but does not hold back the reverse drive of -300. Reverse drive is there at
        // speed 5 and gone at 12.
        var c = Bike(out _, b =>
        {
            b.currentGear = 2;
            b.engineTorqueCurve[2] = AnimationCurve.Constant(0f, 200f, 0.8f);
            b.Speed = speed;
            b.motorInput = throttle;
            b.reversing = reversing;
            b.changingGear = changing;
            b.RearWheel.motorTorque = before;
        });
        c.Engine();
        Assert.Equal(torque, c.RearWheel.motorTorque, 3);
        Assert.Equal(0f, c.FrontWheel.motorTorque);
    }

    [Fact]
    public void A_gear_without_a_curve_drives_with_nothing_and_the_step_goes_on()
    {
        // Only gear 0 has a curve, so gear 3 points past the end of the array. The step must still
        // finish, and must replace the 50 set below with zero.
        var rig = RideRig.Start(o => o.Configure = b => b.engineTorqueCurve = [AnimationCurve.Constant(0f, 1f, 1f)]);
        var c = rig.Bike;
        c.currentGear = 3;
        c.Speed = 30f;
        c.RearWheel.motorTorque = 50f;
        rig.Host.SetAxis("Vertical", 1f);
        c.FixedUpdate();
        Assert.Equal(0f, c.RearWheel.motorTorque);
        Assert.Equal(0f, c.RearWheel.brakeTorque);
    }

    [Fact]
    public void Each_physics_step_samples_input_then_drives_brakes_and_shifts()
    {
        var rig = RideRig.Start(o => o.PhysicsSteps = true);
        var c = rig.Bike;
        rig.Host.SetAxis("Vertical", -1f);
        rig.Host.SetAxis("Horizontal", 0.5f);
        // Fast enough to push the engine speed to its upper limit of 6000, which makes the shift
        // at the end of the same step start. That works only if Engine has updated EngineRPM
        // before ShiftGears reads it.
        RideRig.SetRpm(c.FrontWheel, 600f);
        RideRig.SetRpm(c.RearWheel, 600f);
        rig.Frame(0.02f);
        Assert.Equal(-1f, c.motorInput);
        Assert.Equal(0.5f, c.steerInput);
        Assert.True(c.brakingNow);
        Assert.Equal(500f, c.FrontWheel.brakeTorque);
        Assert.Equal(2500f, c.RearWheel.brakeTorque);
        Assert.Equal(0f, c.RearWheel.motorTorque);
        Assert.Equal(6000f, c.EngineRPM);
        Assert.True(c.changingGear);
    }

    [Fact]
    public void Engine_writes_nothing_once_the_run_has_ended()
    {
        var c = Bike(out _, b =>
        {
            b.FrontWheel.steerAngle = 7f;
            b.RearWheel.motorTorque = 321f;
            b.oyunaktif = false;
            b.Speed = 40f;
            b.steerInput = 1f;
            b.motorInput = -1f;
        });
        c.Engine();
        c.Braking();
        Assert.Equal(7f, c.FrontWheel.steerAngle);
        Assert.Equal(321f, c.RearWheel.motorTorque);
        // A live run at speed 40 would have narrowed the lock to 22.5.
        Assert.Equal(40f, c.SteerAngle);
        // Braking does not stop with the run: full back throttle still puts the whole 2500 on the
        // rear wheel.
        Assert.Equal(2500f, c.RearWheel.brakeTorque);
    }

    [Theory]
    // throttle, reversing, front brake, rear brake, braking now
    [InlineData(0f, false, 100f, 100f, false)]
    [InlineData(0.03f, false, 100f, 100f, false)]
    [InlineData(-0.04f, false, 100f, 100f, false)]
    [InlineData(0.05f, false, 100f, 100f, false)]
    [InlineData(-1f, false, 500f, 2500f, true)]
    [InlineData(-0.5f, false, 250f, 1250f, true)]
    [InlineData(-1f, true, 0f, 0f, false)]
    [InlineData(1f, false, 0f, 0f, false)]
    public void Brake_torques(float throttle, bool reversing, float front, float rear, bool braking)
    {
        // brakingNow starts as the opposite of the expected value, so the method has to write it.
        // Near zero throttle, both wheels get a light 100; pulling back scales 500 front and 2500
        // rear by the input, so -0.5 gives 250 and 1250. While reversing, the same pull is drive
        // and brakes nothing.
        var c = Bike(out _, b => { b.motorInput = throttle; b.reversing = reversing; b.brakingNow = !braking; });
        c.Braking();
        Assert.Equal(front, c.FrontWheel.brakeTorque, 3);
        Assert.Equal(rear, c.RearWheel.brakeTorque, 3);
        Assert.Equal(braking, c.brakingNow);
    }

    [Fact]
    public void Up_shift_takes_half_a_second_and_holds_the_torque()
    {
        var c = Bike(out var rig, b => { b.EngineRPM = 5600f; RideRig.SetRpm(b.RearWheel, 10f); b.RearWheel.motorTorque = 250f; });
        c.ShiftGears();
        Assert.True(c.changingGear);
        // The flag goes up at once, but the gear number changes only when the routine ends.
        Assert.Equal(0, c.currentGear);

        // During the change: no other shift, no forward drive, the torque as it was.
        c.EngineRPM = 5900f;
        c.ShiftGears();
        c.Speed = 30f;
        c.motorInput = 1f;
        c.Engine();
        Assert.Equal(250f, c.RearWheel.motorTorque);
        rig.Host.SetAxis("Vertical", 1f);
        c.Inputs();
        Assert.Equal(0f, c.motorInput);

        // 0.45 s is still inside the half second and 0.55 s is past it. Ending in gear 1, not 2,
        // shows that the second call started nothing.
        rig.Seconds(0.45f);
        Assert.True(c.changingGear);
        Assert.Equal(0, c.currentGear);
        rig.Seconds(0.1f);
        Assert.False(c.changingGear);
        Assert.Equal(1, c.currentGear);
    }

    [Theory]
    [InlineData(5, 10f, 6000f)]
    [InlineData(0, -1f, 6000f)]
    [InlineData(0, 10f, 5500f)]
    public void No_up_shift_in_top_gear_backwards_or_below_the_threshold(int gear, float rearRpm, float engineRpm)
    {
        // Speed 0 keeps the low-rpm rule out of the way. The 5500 row does not shift, while 5600
        // does in the test above.
        var c = Bike(out var rig, b => { b.currentGear = gear; b.EngineRPM = engineRpm; RideRig.SetRpm(b.RearWheel, rearRpm); b.Speed = 0f; });
        c.ShiftGears();
        Assert.False(c.changingGear);
        rig.Seconds(0.6f);
        Assert.Equal(gear, c.currentGear);
    }

    [Fact]
    public void Low_rpm_rule_starts_a_change_per_threshold_passed()
    {
        var c = Bike(out var rig, b => { b.currentGear = 3; b.EngineRPM = 1200f; b.Speed = 45f; b.gearSpeed = [0f, 20f, 40f, 60f, 80f, 100f]; });
        // Counted as a difference, since other routines may already be running.
        int before = rig.World.Scheduler.routineCount;
        c.ShiftGears();
        // Speed 45 is past the entries 0, 20 and 40, so three changes start together. The gear
        // ends at 2, the index of 40, the highest one passed.
        Assert.Equal(3, rig.World.Scheduler.routineCount - before);
        Assert.True(c.changingGear);
        rig.Seconds(0.55f);
        Assert.False(c.changingGear);
        Assert.Equal(2, c.currentGear);
    }

    /// <summary>
    /// The first entry of gearSpeed is 0, and a speed of 0 does not count as past it, so no change
    /// starts even at low engine speed.
    /// </summary>
    [Fact]
    public void Standing_still_keeps_the_gear()
    {
        var c = Bike(out var rig, b => { b.currentGear = 3; b.EngineRPM = 1000f; b.Speed = 0f; b.gearSpeed = [0f, 20f, 40f]; });
        c.ShiftGears();
        Assert.False(c.changingGear);
        rig.Seconds(0.6f);
        Assert.Equal(3, c.currentGear);
    }

    [Fact]
    public void An_up_shift_blocks_the_low_rpm_rule_in_the_same_step()
    {
        // Both rules would apply (a tiny rev band); the up-shift goes first and sets the change flag.
        var c = Bike(out var rig, b => { b.currentGear = 1; b.MaxEngineRPM = 1200f; b.EngineRPM = 1100f; b.Speed = 50f; });
        int before = rig.World.Scheduler.routineCount;
        c.ShiftGears();
        Assert.Equal(1, rig.World.Scheduler.routineCount - before);
        rig.Seconds(0.55f);
        // One gear up from 1. The shift threshold follows MaxEngineRPM, since 1100 is enough here.
        Assert.Equal(2, c.currentGear);
    }
}
