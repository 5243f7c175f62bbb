using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Behaviours;

/// <summary>A test drive: from the first press of Space on, both rear wheels get a fixed motor torque every frame.</summary>
public class carScript : Behaviour
{
    public WheelCollider wheelRR = null!;
    public WheelCollider wheelRL = null!;

    /// <summary>Motor torque given to both wheels.</summary>
    public int enginePower;

    /// <summary>Set by the first press of Space, never cleared.</summary>
    [NonSerialized] private bool go;

    protected override void Start()
    {
    }

    protected override void Update()
    {
        if (Input.GetKeyDown("Space")) go = true;
        if (go)
        {
            wheelRR.motorTorque = enginePower;
            wheelRL.motorTorque = enginePower;
        }
    }
}
