using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Bike;

/// <summary>
/// The riding tuning of one bike model, as a scene editor would hold it: gearbox, drive, brakes,
/// steering, suspension, tyres and body. The controller drives one tuning set for the bike's
/// root, so the factory applies the set of the model that will show.
/// </summary>
public sealed class BikeTuning
{
    public string name = "";

    /// <summary>Price in the market (0 for the starter bike).</summary>
    public int price;

    // ---- Body ----

    /// <summary>Bike and rider together, kg.</summary>
    public float mass = 100f;

    /// <summary>Linear air drag of the body (per second); gives each bike its coasting feel.</summary>
    public float drag = 0.05f;
    public float angularDrag = 0.5f;

    /// <summary>Centre of mass from the root (at the ground, midway between the axles), metres.</summary>
    public System.Numerics.Vector3 centerOfMass = new(0f, 0.55f, -0.05f);

    // ---- Gearbox and drive (units of the controller) ----

    public float gearShiftRate = 10f;
    public float MinEngineRPM = 1000f;
    public float MaxEngineRPM = 6000f;
    public int totalGears = 6;

    /// <summary>Speed in km/h from which each gear is the right one (the low-RPM rule picks the highest passed).</summary>
    public float[] gearSpeed = [];

    /// <summary>Per gear, the drive factor against speed in km/h.</summary>
    public AnimationCurve[] engineTorqueCurve = [];

    public float EngineTorque = 100f;
    public float maxSpeed = 30f;
    public float Brake = 400f;

    // ---- Steering ----

    public float SteerAngle = 35f;
    public float highSpeedSteerAngle = 8f;
    public float highSpeedSteerAngleAtSpeed = 45f;

    // ---- Visual lean gains ----

    public float chassisVerticalLean = 4f;
    public float chassisHorizontalLean = 8f;

    // ---- Wheels ----

    public float wheelRadius = 0.34f;
    public float wheelMass = 2f;
    public float wheelDampingRate = 0.05f;
    public float suspensionDistance = 0.12f;
    public JointSpring suspension = new() { spring = 30000f, damper = 2600f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.2f, extremumValue = 1.1f, asymptoteSlip = 0.6f, asymptoteValue = 0.7f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1.1f, asymptoteSlip = 0.5f, asymptoteValue = 0.8f, stiffness = 1f };

    /// <summary>Sets the controller's tuning fields from this set.</summary>
    public void ApplyTo(TorvikController c)
    {
        c.gearShiftRate = gearShiftRate;
        c.MinEngineRPM = MinEngineRPM;
        c.MaxEngineRPM = MaxEngineRPM;
        c.totalGears = totalGears;
        c.currentGear = 0;
        c.gearSpeed = (float[])gearSpeed.Clone();
        c.engineTorqueCurve = (AnimationCurve[])engineTorqueCurve.Clone();
        c.EngineTorque = EngineTorque;
        c.maxSpeed = maxSpeed;
        c.Brake = Brake;
        c.SteerAngle = SteerAngle;
        c.highSpeedSteerAngle = highSpeedSteerAngle;
        c.highSpeedSteerAngleAtSpeed = highSpeedSteerAngleAtSpeed;
        c.chassisVerticalLean = chassisVerticalLean;
        c.chassisHorizontalLean = chassisHorizontalLean;
    }

    /// <summary>Sets a suspension wheel from this set (its place is the factory's).</summary>
    public void ApplyTo(WheelCollider w)
    {
        w.radius = wheelRadius;
        w.mass = wheelMass;
        w.wheelDampingRate = wheelDampingRate;
        w.suspensionDistance = suspensionDistance;
        w.suspensionSpring = suspension;
        w.forwardFriction = forwardFriction;
        w.sidewaysFriction = sidewaysFriction;
    }

    public void ApplyTo(Rigidbody body)
    {
        body.mass = mass;
        body.drag = drag;
        body.angularDrag = angularDrag;
    }

    /// <summary>
    /// Engine speed per km/h in the controller's formula: the two wheels' summed rpm at 1 km/h
    /// (both rolling), times the shift rate.
    /// </summary>
    public float RpmPerKmh => gearShiftRate * 2f * (1000f / 60f) / (MathF.Tau * wheelRadius);

    /// <summary>The speed (km/h) at which gear g shifts up: its engine speed passes MaxEngineRPM − 500.</summary>
    public float UpShiftSpeed(int gear) => ((MaxEngineRPM - 500f) * (gear + 1) - MinEngineRPM) / RpmPerKmh;

    /// <summary>The speed (km/h) below which gear g falls under MinEngineRPM + 500 and the low-RPM rule acts.</summary>
    public float LowRpmSpeed(int gear) => ((MinEngineRPM + 500f) * (gear + 1) - MinEngineRPM) / RpmPerKmh;

    /// <summary>The tuning of model 1 to 4.</summary>
    public static BikeTuning ForModel(int model) => model switch
    {
        1 => BikeTunings.City(),
        2 => BikeTunings.Bmx(),
        3 => BikeTunings.Mountain(),
        4 => BikeTunings.Road(),
        _ => throw new ArgumentOutOfRangeException(nameof(model), model, "Bike models are 1 to 4."),
    };
}
