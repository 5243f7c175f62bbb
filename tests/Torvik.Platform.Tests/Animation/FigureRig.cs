using System.Numerics;
using Torvik.Platform.Animation;
using Torvik.Platform.Hosting;

namespace Torvik.Platform.Tests.Animation;

/// <summary>
/// A stick figure at the origin: arms hang from shoulders at 1.5 m (0.3 + 0.3), legs from hips at
/// 1 m (0.45 + 0.45), every bone unrotated in its pose. Bones are found by their names.
/// </summary>
internal sealed class FigureRig
{
    public const float ArmBone = 0.3f;
    public const float LegBone = 0.45f;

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

    public static GameObject Build(GameWorld world)
    {
        var root = new GameObject(world, "Figure");
        root.AddComponent<FigureAnimator>();
        root.AddComponent<IKProbe>();
        Chain(root, "Left", "Arm", new Vector3(-0.2f, 1.5f, 0f), ArmBone, "Hand");
        Chain(root, "Right", "Arm", new Vector3(0.2f, 1.5f, 0f), ArmBone, "Hand");
        Chain(root, "Left", "Leg", new Vector3(-0.1f, 1f, 0f), LegBone, "Foot");
        Chain(root, "Right", "Leg", new Vector3(0.1f, 1f, 0f), LegBone, "Foot");
        return root;
    }

    private static void Chain(GameObject root, string side, string limb, Vector3 at, float bone, string end)
    {
        var upper = Child(root.transform, side + "Upper" + limb, at);
        var lower = Child(upper, side + "Lower" + limb, new Vector3(0f, -bone, 0f));
        Child(lower, side + end, new Vector3(0f, -bone, 0f));
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(parent.gameObject.world, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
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
