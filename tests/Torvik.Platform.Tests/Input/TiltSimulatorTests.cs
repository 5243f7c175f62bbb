/*
 * Checks that the simulated lean closes in on steer × maxTilt × sensitivity exponentially, shows
 * up as the accelerometer's X and dies away once steering stops.
 */
using Torvik.Platform.Input;

namespace Torvik.Platform.Tests.Input;

public class TiltSimulatorTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(-0.5f, 0.5f)]
    public void Leans_toward_the_held_side_and_back(float steer, float sensitivity)
    {
        var input = new InputState();
        var tilt = new TiltSimulator();
        float full = steer * tilt.maxTilt * sensitivity;

        for (int i = 0; i < 9; i++) tilt.Update(input, steer, Dt, sensitivity); // 0.15 s: one time constant
        Assert.Equal(full * (1f - MathF.Exp(-1f)), tilt.tilt, 3);
        for (int i = 0; i < 51; i++) tilt.Update(input, steer, Dt, sensitivity);
        // After 60 updates, 1 s or about 6.7 time constants, only some 0.1 % of the lean is
        // missing, which two decimals hide.
        Assert.Equal(full, tilt.tilt, 2);
        Assert.Equal(tilt.tilt, input.acceleration.X);
        // Leaning turns the gravity vector without stretching it, so its length stays 1.
        Assert.Equal(1f, input.acceleration.Length(), 4);

        float before = tilt.tilt;
        tilt.Update(input, 0f, Dt, sensitivity);
        Assert.True(MathF.Abs(tilt.tilt) < MathF.Abs(before));
        for (int i = 0; i < 120; i++) tilt.Update(input, 0f, Dt, sensitivity);
        Assert.Equal(0f, input.acceleration.X, 4);
    }
}
