using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Animation;

namespace Torvik.TestSupport;

/// <summary>
/// A figure of bare bones at the origin: arms of 0.3 + 0.3 m hang from shoulders at 1.5 m, legs of
/// 0.45 + 0.45 m from hips at 1 m, with a <see cref="FigureAnimator"/> on the root. Bones are found by name.
/// </summary>
public static class StickFigure
{
    public const float ArmBone = 0.3f;
    public const float LegBone = 0.45f;

    /// <summary>
    /// The figure; <paramref name="bent"/> gives every limb a slight bend in its pose, so the limb
    /// ends do not sit on the straight line, otherwise every bone is unrotated.
    /// </summary>
    public static GameObject Build(GameWorld world, bool bent)
    {
        var root = new GameObject(world, "Figure");
        root.AddComponent<FigureAnimator>();
        Chain(root, "Left", "Arm", new Vector3(-0.2f, 1.5f, 0f), ArmBone, "Hand", bent);
        Chain(root, "Right", "Arm", new Vector3(0.2f, 1.5f, 0f), ArmBone, "Hand", bent);
        Chain(root, "Left", "Leg", new Vector3(-0.1f, 1f, 0f), LegBone, "Foot", bent);
        Chain(root, "Right", "Leg", new Vector3(0.1f, 1f, 0f), LegBone, "Foot", bent);
        return root;
    }

    private static void Chain(GameObject root, string side, string limb, Vector3 at, float bone, string end, bool bent)
    {
        var upper = Child(root.transform, side + "Upper" + limb, at);
        if (bent) upper.localRotation = Mathf.Euler(-8f, 0f, 0f);
        var lower = Child(upper, side + "Lower" + limb, new Vector3(0f, -bone, 0f));
        if (bent) lower.localRotation = Mathf.Euler(12f, 0f, 0f);
        Child(lower, side + end, new Vector3(0f, -bone, 0f));
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(parent.gameObject.world, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>The bone at the end of a goal's limb (hand or foot).</summary>
    public static Transform End(FigureAnimator a, AvatarIKGoal goal) => a.GetBoneTransform(goal switch
    {
        AvatarIKGoal.LeftFoot => HumanBone.LeftFoot,
        AvatarIKGoal.RightFoot => HumanBone.RightFoot,
        AvatarIKGoal.LeftHand => HumanBone.LeftHand,
        _ => HumanBone.RightHand,
    })!;

    /// <summary>The angle between two rotations, degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Half-angle from the vector part of the relative rotation: precise for small angles too.
        var d = Quaternion.Conjugate(a) * b;
        return 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }
}
