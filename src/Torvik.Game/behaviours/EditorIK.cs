/*
 * Links four scene objects to the IK goals of the figure's feet and hands, in a direction chosen
 * by one switch. Start takes the animator and fills any goal slot left empty, and both later steps
 * rely on that. Update then steps the animator each frame, while OnIK passes on the weights and
 * copies poses between goal objects and animator. With the switch on, poses go from objects to
 * animator; with it off, they come back the other way.
 */
using Torvik.Platform;
using Torvik.Platform.Animation;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Behaviours;

/// <summary>
/// Drives the rider figure's four IK goals from four goal objects; switched off, it makes the goal
/// objects follow the animated hands and feet instead. Missing goal objects are made as spheres.
/// </summary>
public class EditorIK : Behaviour
{
    /// <summary>The animation on this object, taken on creation.</summary>
    [NonSerialized] private FigureAnimator animator = null!;

    /// <summary>True: the goal objects drive the limbs. False: the goal objects follow the animation.</summary>
    public bool enabledIK;

    /// <summary>
    /// May be left empty before Start, which fills the gaps. OnIK uses them without a further
    /// check, so they must last as long as this behaviour runs.
    /// </summary>
    public GameObject? leftFootIKGoal;
    public GameObject? rightFootIKGoal;
    public GameObject? leftHandIKGoal;
    public GameObject? rightHandIKGoal;

    /// <summary>
    /// Zero unless set from outside. OnIK sends them afresh on each call, so a change counts from
    /// the next call.
    /// </summary>
    public float leftFootPositionWeight;
    public float rightFootPositionWeight;
    public float leftHandPositionWeight;
    public float rightHandPositionWeight;

    /// <summary>
    /// Kept apart from the position weights, so a hand can be drawn to its goal without also taking
    /// the goal's turn.
    /// </summary>
    public float leftFootRotationWeight;
    public float rightFootRotationWeight;
    public float leftHandRotationWeight;
    public float rightHandRotationWeight;

    protected override void Start()
    {
        animator = GetComponent<FigureAnimator>()!;
        // Each slot is tested on its own: with both hands supplied, only the two feet are made
        // here.
        if (!IsAlive(leftFootIKGoal)) leftFootIKGoal = CreateIKGoal("LeftFootGoal");
        if (!IsAlive(rightFootIKGoal)) rightFootIKGoal = CreateIKGoal("RightFootGoal");
        if (!IsAlive(leftHandIKGoal)) leftHandIKGoal = CreateIKGoal("LeftHandGoal");
        if (!IsAlive(rightHandIKGoal)) rightHandIKGoal = CreateIKGoal("RightHandGoal");
    }

    protected override void Update()
    {
        Log.Debug("EditorIK Update");
        // The step is 0, so this call adds no playing time of its own.
        animator.Update(0f);
    }

    protected override void OnIK(int layerIndex)
    {
        Log.Debug("EditorIK OnIK");
        // The weights go out before the switch is read, so they reach the animator in both modes.
        animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, leftFootPositionWeight);
        animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, rightFootPositionWeight);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, leftHandPositionWeight);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, rightHandPositionWeight);

        animator.SetIKRotationWeight(AvatarIKGoal.LeftFoot, leftFootRotationWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.RightFoot, rightFootRotationWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, leftHandRotationWeight);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, rightHandRotationWeight);

        if (enabledIK)
        {
            animator.SetIKPosition(AvatarIKGoal.LeftFoot, leftFootIKGoal!.transform.position);
            animator.SetIKRotation(AvatarIKGoal.LeftFoot, leftFootIKGoal.transform.rotation);
            animator.SetIKPosition(AvatarIKGoal.RightFoot, rightFootIKGoal!.transform.position);
            animator.SetIKRotation(AvatarIKGoal.RightFoot, rightFootIKGoal.transform.rotation);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, leftHandIKGoal!.transform.position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, leftHandIKGoal.transform.rotation);
            animator.SetIKPosition(AvatarIKGoal.RightHand, rightHandIKGoal!.transform.position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, rightHandIKGoal.transform.rotation);
        }
        else
        {
            // Overwrites any placing of the goal objects by hand. Because they keep to the limbs,
            // switching enabledIK on starts from the last copied pose instead of a distant one.
            leftFootIKGoal!.transform.position = animator.GetIKPosition(AvatarIKGoal.LeftFoot);
            leftFootIKGoal.transform.rotation = animator.GetIKRotation(AvatarIKGoal.LeftFoot);
            rightFootIKGoal!.transform.position = animator.GetIKPosition(AvatarIKGoal.RightFoot);
            rightFootIKGoal.transform.rotation = animator.GetIKRotation(AvatarIKGoal.RightFoot);
            leftHandIKGoal!.transform.position = animator.GetIKPosition(AvatarIKGoal.LeftHand);
            leftHandIKGoal.transform.rotation = animator.GetIKRotation(AvatarIKGoal.LeftHand);
            rightHandIKGoal!.transform.position = animator.GetIKPosition(AvatarIKGoal.RightHand);
            rightHandIKGoal.transform.rotation = animator.GetIKRotation(AvatarIKGoal.RightHand);
        }
    }

    /// <summary>A new goal object: a small sphere with the given name, at the origin, with no parent.</summary>
    protected GameObject CreateIKGoal(string name)
    {
        var goal = new GameObject(world, name);
        var look = goal.AddComponent<MeshRenderer>();
        look.mesh = MeshBuilder.Sphere(0.5f);
        // A new material per goal, so recolouring one leaves the others as they are.
        look.material = new Material(new Color(1f, 0.75f, 0.2f));
        // Scales the mesh's 0.5 down to 0.5 * 0.2 = 0.1.
        goal.transform.localScale = new System.Numerics.Vector3(0.2f, 0.2f, 0.2f);
        return goal;
    }
}
