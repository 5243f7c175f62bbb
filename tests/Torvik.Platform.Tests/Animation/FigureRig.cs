using System.Numerics;
using Torvik.Platform.Animation;
using Torvik.Platform.Hosting;

namespace Torvik.Platform.Tests.Animation;

/// <summary>
/// A host with the unbent <see cref="StickFigure"/> at the origin (every bone unrotated in its pose)
/// and a probe that sets its IK goals.
/// </summary>
internal sealed class FigureRig
{
    public HeadlessHost Host { get; }
    public GameObject Root { get; private set; } = null!;
    public FigureAnimator Animator { get; private set; } = null!;
    public IKProbe Probe { get; private set; } = null!;

    public FigureRig(Action<GameWorld, FigureRig>? extra = null)
    {
        Host = new HeadlessHost(new HostOptions
        {
            StartScene = "rig",
            Setup = w => w.Scenes.Add("rig", world =>
            {
                Root = Build(world);
                Animator = Root.GetComponent<FigureAnimator>()!;
                Probe = Root.GetComponent<IKProbe>()!;
                extra?.Invoke(world, this);
            }),
        });
    }

    /// <summary>The unbent stick figure with an <see cref="IKProbe"/> on its root.</summary>
    public static GameObject Build(GameWorld world)
    {
        var root = StickFigure.Build(world, bent: false);
        root.AddComponent<IKProbe>();
        return root;
    }

    public Transform Bone(HumanBone bone) => Animator.GetBoneTransform(bone)!;

    /// <summary>The limb's root, middle and end bones.</summary>
    public (Transform Root, Transform Mid, Transform End) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (Bone(HumanBone.LeftUpperLeg), Bone(HumanBone.LeftLowerLeg), Bone(HumanBone.LeftFoot)),
        AvatarIKGoal.RightFoot => (Bone(HumanBone.RightUpperLeg), Bone(HumanBone.RightLowerLeg), Bone(HumanBone.RightFoot)),
        AvatarIKGoal.LeftHand => (Bone(HumanBone.LeftUpperArm), Bone(HumanBone.LeftLowerArm), Bone(HumanBone.LeftHand)),
        _ => (Bone(HumanBone.RightUpperArm), Bone(HumanBone.RightLowerArm), Bone(HumanBone.RightHand)),
    };

    /// <summary>Makes every OnIK pin one goal with the given weights.</summary>
    public void Pin(AvatarIKGoal goal, Vector3 position, float positionWeight = 1f, Quaternion? rotation = null, float rotationWeight = 0f)
    {
        Probe.ik = (a, _) =>
        {
            a.SetIKPosition(goal, position);
            a.SetIKPositionWeight(goal, positionWeight);
            if (rotation is { } r) a.SetIKRotation(goal, r);
            a.SetIKRotationWeight(goal, rotationWeight);
        };
    }
}
