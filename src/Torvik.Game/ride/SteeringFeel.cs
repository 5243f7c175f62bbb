using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Game.Ride;

/// <summary>
/// Every number of how steering feels to a person, with the reason for it. A key is on or off,
/// so what it asks for is set here: a held key asks the bike for a turn rate a rider can hold
/// through a bend, which at riding speed is a fraction of the lock and at walking pace all of
/// it. The axis the controller reads, and the steering lock it scales, are left as they are.
/// </summary>
public static class SteeringFeel
{
    /// <summary>
    /// Degrees per second of turn a held key asks for. The courses' bends ask for 10–26°/s at the
    /// speeds they are ridden (radius 17–30 m at 20–28 km/h): a key held through the sharpest of
    /// them still has room to spare, a gentle one takes a key held and let go now and then, and a
    /// key held a second by mistake swings the bike about 30°, not into the water.
    /// </summary>
    public const float KeyTurnRate = 32f;

    /// <summary>
    /// Degrees per second of turn a stick pushed all the way asks for: twice a key's, so a stick
    /// can ask for more than a key when a bend tightens, while with the curve below a stick
    /// pushed seven tenths of the way gives about a key's turn.
    /// </summary>
    public const float StickTurnRate = 64f;

    /// <summary>
    /// Seconds a held key takes to reach its turn. A third of a second is the time a hand takes
    /// to move a handlebar into a bend: a tap of 60–100 ms moves the wheel a fifth to a third of
    /// the way, which is a small correction, and a bend seen late is still caught.
    /// </summary>
    public const float RampTime = 0.3f;

    /// <summary>
    /// Seconds a let-go key takes to bring the wheel back to straight: quicker than the ramp, so
    /// letting go ends a turn promptly, and slow enough that the bike does not twitch.
    /// </summary>
    public const float ReleaseTime = 0.2f;

    /// <summary>
    /// Stick travel that reads as nothing: a resting stick reads up to about a tenth off centre on
    /// common pads, which must not steer.
    /// </summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>
    /// The stick's response past the dead zone: steering grows with the square of the travel, so
    /// small stick movements give fine control and a full push still gives all of it.
    /// </summary>
    public const float StickExponent = 2f;

    /// <summary>
    /// Simulated accelerometer x per unit of steering: tilt mode steers with twice the
    /// accelerometer, so a key leaning the simulated device by half its steering gives the same
    /// turn in both modes.
    /// </summary>
    public const float TiltPerSteer = 0.5f;

    /// <summary>Puts the speed-independent numbers into the world's input.</summary>
    public static void Apply(SteeringResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        response.rampTime = RampTime;
        response.releaseTime = ReleaseTime;
        response.stickDeadZone = StickDeadZone;
        response.stickExponent = StickExponent;
        response.tiltPerSteer = TiltPerSteer;
    }

    /// <summary>
    /// The share of the steering lock (0..1) that turns a bike at <paramref name="turnRate"/>
    /// degrees per second at <paramref name="speed"/> km/h, with the lock at that speed and the
    /// bike's wheelbase in metres: a bike steered by δ turns at v·tan δ / wheelbase.
    /// </summary>
    public static float Reach(float turnRate, float speed, float steerLock, float wheelbase)
    {
        if (!float.IsFinite(turnRate) || !float.IsFinite(speed) || !float.IsFinite(steerLock) || steerLock <= 0f) return 1f;
        float v = MathF.Max(speed, 0f) / 3.6f;
        if (v < 0.05f) return 1f;
        float delta = MathF.Atan(turnRate * Mathf.Deg2Rad * MathF.Max(wheelbase, 0.1f) / v) * Mathf.Rad2Deg;
        return Math.Clamp(delta / steerLock, 0f, 1f);
    }
}
