using System.Numerics;

namespace Torvik.Platform.Input;

/// <summary>
/// Stands in for a phone's tilt on the desktop: the simulated accelerometer x leans toward the
/// held steering direction and settles back to 0 when it is let go, with a first-order lag.
/// Steering right gives a positive x. The result is written as a 1 g gravity vector, y down.
/// </summary>
public sealed class TiltSimulator
{
    /// <summary>Accelerometer x at full steering and sensitivity 1.</summary>
    public float maxTilt = 0.5f;

    /// <summary>Seconds to cover about 63% of the way to the target.</summary>
    public float timeConstant = 0.15f;

    /// <summary>The simulated sideways tilt, −1..1.</summary>
    public float tilt { get; private set; }

    /// <summary>
    /// Moves the tilt toward <paramref name="steer"/> (−1..1) scaled by <paramref name="sensitivity"/>
    /// over <paramref name="dt"/> seconds and writes it to <see cref="InputState.acceleration"/>.
    /// </summary>
    public void Update(InputState input, float steer, float dt, float sensitivity = 1f)
    {
        ArgumentNullException.ThrowIfNull(input);
        steer = float.IsFinite(steer) ? Math.Clamp(steer, -1f, 1f) : 0f;
        if (!float.IsFinite(sensitivity) || sensitivity < 0f) sensitivity = 1f;
        float target = Math.Clamp(steer * maxTilt * sensitivity, -1f, 1f);
        if (dt > 0f && float.IsFinite(dt))
        {
            float k = 1f - MathF.Exp(-dt / MathF.Max(timeConstant, 1e-4f));
            tilt += (target - tilt) * k;
            if (target == 0f && MathF.Abs(tilt) < 1e-5f) tilt = 0f;
        }
        input.acceleration = new Vector3(tilt, -MathF.Sqrt(1f - tilt * tilt), 0f);
    }

    public void Reset() => tilt = 0f;
}
