using Torvik.Platform;
using Torvik.Platform.Animation;

namespace Torvik.Game.Behaviours;

/// <summary>Hands the figure's left-hand goal the pose of one target object every frame.</summary>
public class handcontroller : Behaviour
{
    /// <summary>The animation on this object, taken on creation.</summary>
    [NonSerialized] private FigureAnimator anim = null!;

    /// <summary>The object whose pose the left hand is given.</summary>
    public Transform LefthandTarget = null!;

    protected override void Start()
    {
        anim = GetComponent<FigureAnimator>()!;
    }

    protected override void Update()
    {
        anim.SetIKPosition(AvatarIKGoal.LeftHand, LefthandTarget.position);
        anim.SetIKRotation(AvatarIKGoal.LeftHand, LefthandTarget.rotation);
    }
}
