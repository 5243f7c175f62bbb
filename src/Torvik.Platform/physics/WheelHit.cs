using System.Numerics;

namespace Torvik.Platform.Physics;

/// <summary>
/// Where a wheel touches the ground: the point and normal, the suspension force (N), the slips
/// (forward: braking positive, driving negative; sideways: sliding to the right positive), the
/// tyre's forward and sideways directions on the ground, and the collider it stands on.
/// </summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public Collider? collider;
}
