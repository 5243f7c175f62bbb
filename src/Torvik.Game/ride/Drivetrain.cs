using Torvik.Platform;

namespace Torvik.Game.Ride;

/// <summary>
/// The bike's drivetrain arithmetic, as <see cref="TorvikController"/>'s physics step asks for it:
/// steering lock, engine speed and drive torque, the brakes, and the automatic gearbox. It works on
/// the controller's own fields, which keep their names and stay the scene's.
/// </summary>
internal static class Drivetrain
{
    /// <summary>Steering lock and steer angle, engine speed and the rear wheel's drive torque.</summary>
    public static void Engine(TorvikController c)
    {
        if (!c.oyunaktif) return;

        float t = Mathf.Clamp01(c.Speed / c.highSpeedSteerAngleAtSpeed);
        c.SteerAngle = c.defsteerAngle + (c.highSpeedSteerAngle - c.defsteerAngle) * t;
        c.FrontWheel.steerAngle = c.SteerAngle * c.steerInput;

        c.EngineRPM = Mathf.Clamp((c.MinEngineRPM + c.gearShiftRate * MathF.Abs(c.FrontWheel.rpm + c.RearWheel.rpm)) / (c.currentGear + 1), c.MinEngineRPM, c.MaxEngineRPM);

        if (c.Speed > c.maxSpeed)
        {
            c.RearWheel.motorTorque = 0f;
            if (!c.reversing) return;
        }
        else if (!c.reversing)
        {
            // During a gear change the wheel keeps the torque it had when the change began.
            if (!c.changingGear) c.RearWheel.motorTorque = c.EngineTorque * Mathf.Clamp(c.motorInput, 0f, 1f) * TorqueFactor(c);
            return;
        }

        // Weak reverse at walking pace only.
        c.RearWheel.motorTorque = c.Speed < 10f ? c.EngineTorque * c.motorInput / 5f : 0f;
    }

    /// <summary>The current gear's torque curve at the current speed; a gear without a curve gives no drive.</summary>
    private static float TorqueFactor(TorvikController c)
    {
        if (c.currentGear < 0 || c.currentGear >= c.engineTorqueCurve.Length) return 0f;
        var curve = c.engineTorqueCurve[c.currentGear];
        return curve is null ? 0f : curve.Evaluate(c.Speed);
    }

    /// <summary>Brake torques: a light drag with no pedal, full braking on negative input when not reversing.</summary>
    public static void Braking(TorvikController c)
    {
        float m = MathF.Abs(c.motorInput);
        if (m <= 0.05f)
        {
            c.brakingNow = false;
            c.FrontWheel.brakeTorque = c.Brake / 25f;
            c.RearWheel.brakeTorque = c.Brake / 25f;
        }
        else if (c.motorInput < 0f && !c.reversing)
        {
            c.brakingNow = true;
            c.FrontWheel.brakeTorque = m / 5f * c.Brake;
            c.RearWheel.brakeTorque = c.Brake * m;
        }
        else
        {
            c.brakingNow = false;
            c.FrontWheel.brakeTorque = 0f;
            c.RearWheel.brakeTorque = 0f;
        }
    }

    /// <summary>Automatic gearbox: up-shift near the top of the rev range, the low-RPM rule below.</summary>
    public static void ShiftGears(TorvikController c)
    {
        if (c.currentGear < c.totalGears - 1 && !c.changingGear && c.EngineRPM > c.MaxEngineRPM - 500f && c.RearWheel.rpm >= 0f)
            c.StartGearChange(c.currentGear + 1);

        if (c.currentGear > 0 && c.EngineRPM < c.MinEngineRPM + 500f && !c.changingGear)
        {
            // Every threshold the bike exceeds starts a change of its own; the last to end wins.
            for (int i = 0; i < c.gearSpeed.Length; i++)
            {
                if (c.Speed > c.gearSpeed[i]) c.StartGearChange(i);
            }
        }
    }
}
