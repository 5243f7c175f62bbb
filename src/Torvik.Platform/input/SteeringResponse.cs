namespace Torvik.Platform.Input;

/// <summary>
/// How the steering axis ("Horizontal") answers its devices. A held key or on-screen arrow ramps
/// the axis toward <see cref="reach"/> in its direction; letting go brings it back to 0; pressing
/// the other way first brings it back to 0 at the release rate, then ramps the other way, so a
/// reversal never jumps past the centre. Analog sources (sticks, scripts) are not ramped; a
/// stick goes through <see cref="PastDeadZone"/> and <see cref="StickCurve"/> on its way in. The same axis leans the
/// simulated tilt (<see cref="InputState.simulateTilt"/>). The game sets the numbers
/// (and <see cref="reach"/> every frame, from the bike's speed); these defaults are a plain
/// keyboard axis.
/// </summary>
public sealed class SteeringResponse
{
    /// <summary>What a held direction ramps to, 0..1 of the axis.</summary>
    public float reach = 1f;

    /// <summary>What a stick pushed all the way gives, 0..1 of the axis.</summary>
    public float stickReach = 1f;

    /// <summary>Seconds a held direction takes from 0 to <see cref="reach"/>.</summary>
    public float rampTime = 1f / 3f;

    /// <summary>Seconds a let-go axis takes from <see cref="reach"/> (or more) back to 0.</summary>
    public float releaseTime = 1f / 3f;

    /// <summary>Simulated accelerometer x per unit of the steering axis.</summary>
    public float tiltPerSteer = 0.5f;

    /// <summary>The player's multiplier on the simulated tilt.</summary>
    public float tiltScale = 1f;

    /// <summary>Stick travel (0..1) that reads as nothing.</summary>
    public float stickDeadZone;

    /// <summary>Power of the stick's response past the dead zone: 1 is straight, more gives finer control near the centre.</summary>
    public float stickExponent = 1f;

    /// <summary>
    /// Moves the axis one frame toward <paramref name="direction"/> (−1..1, the held digital
    /// sources) times <see cref="reach"/>.
    /// </summary>
    public float Step(float value, float direction, float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return value;
        float r = Math.Clamp(float.IsFinite(reach) ? reach : 1f, 0f, 1f);
        float target = Math.Clamp(direction, -1f, 1f) * r;
        float rise = r / MathF.Max(rampTime, 1e-4f);
        float fall = MathF.Max(r, MathF.Abs(value)) / MathF.Max(releaseTime, 1e-4f);

        // Let go, or pressed the other way: back toward the centre first.
        if (target == 0f || (value != 0f && MathF.Sign(value) != MathF.Sign(target)))
            return Mathf.MoveTowards(value, 0f, fall * dt);
        // Held, but asking for less than the axis gives (the reach shrank as the bike sped up).
        if (MathF.Abs(value) > MathF.Abs(target)) return Mathf.MoveTowards(value, target, fall * dt);
        return Mathf.MoveTowards(value, target, rise * dt);
    }

    /// <summary>An analog control's travel (0..1) past the dead zone, rescaled to 0..1.</summary>
    public float PastDeadZone(float travel)
    {
        if (!float.IsFinite(travel)) return 0f;
        travel = Math.Clamp(travel, 0f, 1f);
        float dz = Math.Clamp(stickDeadZone, 0f, 0.95f);
        return travel <= dz ? 0f : (travel - dz) / (1f - dz);
    }

    /// <summary>The steering a stick direction asks for, from its travel past the dead zone (0..1), up to <see cref="stickReach"/>.</summary>
    public float StickCurve(float travel)
    {
        if (!float.IsFinite(travel) || travel <= 0f) return 0f;
        float r = Math.Clamp(float.IsFinite(stickReach) ? stickReach : 1f, 0f, 1f);
        return r * MathF.Pow(MathF.Min(travel, 1f), MathF.Max(stickExponent, 0.1f));
    }

    /// <summary>The simulated accelerometer x for a steering value.</summary>
    public float Tilt(float steer)
    {
        float scale = float.IsFinite(tiltScale) && tiltScale >= 0f ? tiltScale : 1f;
        return Math.Clamp(steer * tiltPerSteer * scale, -1f, 1f);
    }
}
