using Torvik.Game.Options;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Ride;

/// <summary>
/// Sits beside the <see cref="TorvikController"/> and tells the input, every frame, what a held
/// steering key and a full stick ask for at the bike's present speed (<see cref="SteeringFeel"/>),
/// with the player's steering and tilt sensitivity. The axis and the accelerometer the controller
/// reads come out of the input as before; this only shapes how the devices fill them.
/// </summary>
public sealed class SteeringAssist : Behaviour
{
    public TorvikController bike = null!;

    /// <summary>Distance between the wheels, metres (measured at start-up).</summary>
    [NonSerialized] internal float wheelbase = 1.1f;

    protected override void Start()
    {
        if (EngineObject.IsAlive(bike.FrontWheel) && EngineObject.IsAlive(bike.RearWheel))
            wheelbase = MathF.Max(0.3f, (bike.FrontWheel.transform.position - bike.RearWheel.transform.position).Length());
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        var settings = GameSettings.Of(world);
        float sensitivity = (float)settings.SteeringSensitivity;
        var response = Input.steering;
        response.reach = SteeringFeel.Reach(SteeringFeel.KeyTurnRate * sensitivity, bike.Speed, bike.SteerAngle, wheelbase);
        response.stickReach = SteeringFeel.Reach(SteeringFeel.StickTurnRate * sensitivity, bike.Speed, bike.SteerAngle, wheelbase);
        response.tiltScale = (float)settings.TiltSensitivity;
    }

    protected override void OnDetached()
    {
        if (!attached) return;
        var response = Input.steering;
        response.reach = 1f;
        response.stickReach = 1f;
    }
}
