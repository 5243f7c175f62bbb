using System.Numerics;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Physics;

namespace Torvik.Game.Behaviours;

/// <summary>
/// On the crash clones (the fallen rider, the wrecked bike). A clone appears at the bike's place
/// facing the world's +z; on its first step this turns it to the bike's heading and throws its
/// pieces onward at the speed the bike had, with a tumble, so the crash carries on the motion.
/// </summary>
public sealed class CrashLaunch : Behaviour
{
    /// <summary>Forward throw speed in m/s: the bike's last speed, kept within these bounds.</summary>
    public float minSpeed = 2.5f;
    public float maxSpeed = 12f;

    /// <summary>Upward throw speed in m/s.</summary>
    public float upSpeed = 2.2f;

    /// <summary>Tumble rate in rad/s about the sideways axis (forward roll), and a little yaw.</summary>
    public float tumble = 2.5f;
    public float yawSpin = 0.6f;

    /// <summary>The part the crash camera watches.</summary>
    public Transform? focus;
    public bool cameraFocus;

    protected override void Start()
    {
        var bike = world.FindFirst<TorvikController>();
        var heading = Vector3.UnitZ;
        float speed = minSpeed;
        if (bike != null)
        {
            var f = bike.transform.forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            if (flat.LengthSquared() > 1e-6f) heading = Vector3.Normalize(flat);
            speed = Mathf.Clamp(bike.Speed / 3.6f, minSpeed, maxSpeed);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z));
        transform.rotation = turn * transform.rotation;

        var right = new Vector3(heading.Z, 0f, -heading.X);
        foreach (var body in gameObject.GetComponentsInChildren<Rigidbody>())
        {
            body.velocity = heading * speed + Vector3.UnitY * upSpeed;
            body.angularVelocity = right * tumble + Vector3.UnitY * yawSpin;
            body.WakeUp();
        }
    }
}
