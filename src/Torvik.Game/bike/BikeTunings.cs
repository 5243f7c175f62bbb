using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Bike;

/// <summary>
/// The four bikes' tuning. Bike 1 is a forgiving starter; the BMX (500) pulls away hardest and
/// turns tightest, the mountain bike (1500) grips and climbs best, the road racer (4500) is the
/// fastest by far. The gearbox numbers put the automatic shifts at pedalling speeds: see
/// <see cref="BikeTuning.UpShiftSpeed"/>.
/// </summary>
internal static class BikeTunings
{
    public static BikeTuning City()
    {
        var t = new BikeTuning
        {
            name = "City", price = 0,
            mass = 105f, drag = 0.035f, centerOfMass = new(0f, 0.55f, -0.06f),
            wheelRadius = 0.34f, wheelMass = 2.2f,
            totalGears = 3, gearShiftRate = 32f,
            EngineTorque = 55f, maxSpeed = 32f, Brake = 300f,
            SteerAngle = 38f, highSpeedSteerAngle = 9f, highSpeedSteerAngleAtSpeed = 40f,
            chassisHorizontalLean = 7f,
            suspensionDistance = 0.12f,
            suspension = new JointSpring { spring = 26000f, damper = 2400f, targetPosition = 0.5f },
        };
        return Drive(t, flatUntil: 12.5f);
    }

    public static BikeTuning Bmx()
    {
        var t = new BikeTuning
        {
            name = "BMX", price = 500,
            mass = 95f, drag = 0.035f, centerOfMass = new(0f, 0.5f, -0.05f),
            wheelRadius = 0.255f, wheelMass = 1.6f,
            totalGears = 3, gearShiftRate = 21.6f,
            EngineTorque = 72f, maxSpeed = 38f, Brake = 240f,
            SteerAngle = 45f, highSpeedSteerAngle = 12f, highSpeedSteerAngleAtSpeed = 45f,
            chassisHorizontalLean = 9f,
            suspensionDistance = 0.1f,
            suspension = new JointSpring { spring = 28000f, damper = 2600f, targetPosition = 0.5f },
            sidewaysFriction = Tyre(1.15f, 0.85f),
        };
        return Drive(t, flatUntil: 15f);
    }

    public static BikeTuning Mountain()
    {
        var t = new BikeTuning
        {
            name = "Mountain", price = 1500,
            mass = 100f, drag = 0.03f, centerOfMass = new(0f, 0.55f, -0.06f),
            wheelRadius = 0.36f, wheelMass = 2.4f,
            totalGears = 5, gearShiftRate = 50.9f,
            EngineTorque = 78f, maxSpeed = 42f, Brake = 360f,
            SteerAngle = 40f, highSpeedSteerAngle = 10f, highSpeedSteerAngleAtSpeed = 50f,
            chassisHorizontalLean = 8f,
            suspensionDistance = 0.16f,
            suspension = new JointSpring { spring = 22000f, damper = 2200f, targetPosition = 0.5f },
            forwardFriction = Tyre(1.35f, 1.0f),
            sidewaysFriction = Tyre(1.35f, 1.05f),
        };
        return Drive(t, flatUntil: 13f);
    }

    public static BikeTuning Road()
    {
        var t = new BikeTuning
        {
            name = "Road", price = 4500,
            mass = 88f, drag = 0.02f, centerOfMass = new(0f, 0.56f, -0.05f),
            wheelRadius = 0.34f, wheelMass = 1.4f,
            totalGears = 6, gearShiftRate = 38.5f,
            EngineTorque = 80f, maxSpeed = 54f, Brake = 320f,
            SteerAngle = 32f, highSpeedSteerAngle = 6f, highSpeedSteerAngleAtSpeed = 55f,
            chassisHorizontalLean = 6f,
            suspensionDistance = 0.1f,
            suspension = new JointSpring { spring = 30000f, damper = 2600f, targetPosition = 0.5f },
            sidewaysFriction = Tyre(1.0f, 0.75f),
        };
        return Drive(t, flatUntil: 17f);
    }

    private static WheelFrictionCurve Tyre(float peak, float slide) =>
        new() { extremumSlip = 0.2f, extremumValue = peak, asymptoteSlip = 0.55f, asymptoteValue = slide, stiffness = 1f };

    /// <summary>
    /// Fills the gear thresholds and torque curves from the gearbox numbers. The drive is full up
    /// to <paramref name="flatUntil"/> km/h and then falls like a rider's steady power (force ∝
    /// 1 / speed), easing off toward the top speed; each gear gives its full share inside its own
    /// speed band and a little less outside it, so a bike in the wrong gear still moves.
    /// </summary>
    private static BikeTuning Drive(BikeTuning t, float flatUntil)
    {
        int n = t.totalGears;
        var up = new float[n];
        for (int g = 0; g < n; g++) up[g] = g < n - 1 ? t.UpShiftSpeed(g) : t.maxSpeed + 10f;

        // Gear 0 from a standstill; gear g once the bike passes the speed at which g − 1 shifts up.
        t.gearSpeed = new float[n];
        t.gearSpeed[0] = -1f;
        for (int g = 1; g < n; g++) t.gearSpeed[g] = up[g - 1];

        t.engineTorqueCurve = new AnimationCurve[n];
        for (int g = 0; g < n; g++)
        {
            float lo = g == 0 ? 0f : up[g - 1], hi = up[g];
            var points = new List<(float, float)>();
            for (float v = 0f; v <= t.maxSpeed + 8f; v += 2f)
            {
                float inBand = v < lo ? lo - v : (v > hi ? v - hi : 0f);
                float band = 1f - 0.3f * Mathf.Clamp01(inBand / 4f);
                points.Add((v, Envelope(v, flatUntil, t.maxSpeed) * band));
            }
            t.engineTorqueCurve[g] = AnimationCurve.Smooth(points.ToArray());
        }
        return t;
    }

    /// <summary>Drive factor against speed: flat, then steady power, easing to 60 % of that at the top speed.</summary>
    internal static float Envelope(float v, float flatUntil, float top)
    {
        float power = v <= flatUntil ? 1f : flatUntil / v;
        float ease = 0.6f + 0.4f * Mathf.Clamp01((top - v) / 6f);
        return power * ease;
    }
}
