namespace Torvik.Platform.Physics;

/// <summary>
/// Tyre grip against slip: grip rises to <see cref="extremumValue"/> at <see cref="extremumSlip"/>,
/// then falls to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and stays there.
/// Grip is a friction coefficient (times the wheel's load), scaled by <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>Grip at a slip (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= extremumSlip)
            value = extremumSlip > 0f ? extremumValue * Smooth(slip / extremumSlip) : extremumValue;
        else if (slip < asymptoteSlip)
            value = extremumValue + (asymptoteValue - extremumValue) * Smooth((slip - extremumSlip) / (asymptoteSlip - extremumSlip));
        else
            value = asymptoteValue;
        return value * stiffness;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
