namespace Torvik.Platform.Physics;

/// <summary>
/// How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> applies: a force over
/// the step (N), an impulse at once (N·s), a velocity change ignoring mass (m/s), or an
/// acceleration over the step ignoring mass (m/s²).
/// </summary>
public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
    Acceleration,
}
