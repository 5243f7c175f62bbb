namespace Torvik.Platform.Animation;

/// <summary>
/// The bones of a humanoid figure. A figure's own child objects named like these are taken as
/// its bones unless the animator is told otherwise.
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}
