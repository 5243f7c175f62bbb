namespace Torvik.Platform.Animation;

/// <summary>The four limb ends a figure's IK can pin to goals.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
