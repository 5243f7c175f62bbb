namespace Torvik.Platform.Physics;

/// <summary>
/// A wheel's suspension spring: stiffness (N/m), damper (N·s/m) and the rest position along the
/// travel as a fraction of it (0 = fully compressed at the wheel's centre, 1 = fully extended).
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}
