/*
 * Tests EditorIK and handcontroller on a stick figure in a headless host. With enabledIK left off,
 * the goal objects must follow the animated limb ends; with it on, their poses and weights must
 * reach the FigureAnimator, which moves the limbs to them. Expected poses come from a second
 * figure that has no IK component. The arrays and the Goals, Assign and Weights helpers share one
 * limb order, so an index means the same limb in each of them.
 */
using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Animation;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Behaviours;

public class EditorIKTests
{
    /// <summary>
    /// Names EditorIK must give the spheres it makes, in the limb order of the array below.
    /// </summary>
    private static readonly string[] SphereNames = { "LeftFootGoal", "RightFootGoal", "LeftHandGoal", "RightHandGoal" };
    /// <summary>
    /// The loops pair index i of this array with index i of the targets, weights and goals, so a
    /// change of order must be made in all of them.
    /// </summary>
    private static readonly AvatarIKGoal[] Order = { AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand };

    // Reachable targets near each limb, and a rotation for each.
    private static readonly Vector3[] Targets =
    {
        new(-0.1f, 0.3f, 0.35f), new(0.15f, 0.4f, 0.3f), new(-0.25f, 1.1f, 0.4f), new(0.3f, 1.2f, 0.35f),
    };
    /// <summary>
    /// No two rotations are alike, so a goal handed to the wrong limb shows up as a wrong angle.
    /// </summary>
    private static readonly Quaternion[] TargetRotations =
    {
        Mathf.Euler(20f, 0f, 0f), Mathf.Euler(0f, 30f, 0f), Mathf.Euler(0f, 0f, 60f), Mathf.Euler(-40f, 10f, 0f),
    };

    /// <summary>
    /// Builds a new array from the fields as they are now, so call it after the frame in which
    /// EditorIK has filled them.
    /// </summary>
    private static GameObject?[] Goals(EditorIK ik) => new[] { ik.leftFootIKGoal, ik.rightFootIKGoal, ik.leftHandIKGoal, ik.rightHandIKGoal };

    private static void Assign(EditorIK ik, GameObject[] goals)
    {
        ik.leftFootIKGoal = goals[0];
        ik.rightFootIKGoal = goals[1];
        ik.leftHandIKGoal = goals[2];
        ik.rightHandIKGoal = goals[3];
    }

    private static void Weights(EditorIK ik, float[] position, float[] rotation)
    {
        (ik.leftFootPositionWeight, ik.rightFootPositionWeight, ik.leftHandPositionWeight, ik.rightHandPositionWeight) =
            (position[0], position[1], position[2], position[3]);
        (ik.leftFootRotationWeight, ik.rightFootRotationWeight, ik.leftHandRotationWeight, ik.rightHandRotationWeight) =
            (rotation[0], rotation[1], rotation[2], rotation[3]);
    }

    // Limb ends of the figure as posed, read from an untouched copy.
    private static (Vector3[] Positions, Quaternion[] Rotations) Posed(GameWorld world)
    {
        // Called during scene setup, before any frame runs. Positions and rotations are structs,
        // so the arrays keep the pose as built whatever happens to the figures later.
        var a = StickFigure.Build(world, bent: true).GetComponent<FigureAnimator>()!;
        return (Order.Select(g => StickFigure.End(a, g).position).ToArray(), Order.Select(g => StickFigure.End(a, g).rotation).ToArray());
    }

    /// <summary>
    /// The states the goal fields can be in when the component first runs: empty, set to live
    /// objects, or set to objects already destroyed.
    /// </summary>
    public enum Given { None, Assigned, AssignedThenDestroyed }

    [Theory]
    [InlineData(Given.None)]
    [InlineData(Given.Assigned)]
    [InlineData(Given.AssignedThenDestroyed)]
    public void Spheres_are_made_only_for_goals_not_assigned(Given given)
    {
        EditorIK ik = null!;
        GameObject[] assigned = Array.Empty<GameObject>();
        var host = TestHost.Scene(w =>
        {
            ik = StickFigure.Build(w, bent: true).AddComponent<EditorIK>();
            if (given == Given.None) return;
            // The prefix keeps these names apart from the spheres' own, so that Find on a sphere's
            // name cannot hit an assigned object.
            assigned = SphereNames.Select(n => new GameObject(w, "given " + n)).ToArray();
            Assign(ik, assigned);
            // The fields still refer to the destroyed objects, and EditorIK must treat them like
            // empty ones and make spheres.
            if (given == Given.AssignedThenDestroyed) foreach (var g in assigned) w.DestroyImmediate(g);
        });
        host.RunFrames(1);

        var goals = Goals(ik);
        for (int i = 0; i < 4; i++)
        {
            if (given == Given.Assigned)
            {
                Assert.Same(assigned[i], goals[i]);
                Assert.Null(host.World.Find(SphereNames[i]));
                continue;
            }
            var sphere = goals[i]!;
            // Finding the same object by name and in the field shows that the sphere was both
            // added to the world and stored in the component.
            Assert.Same(sphere, host.World.Find(SphereNames[i]));
            Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), sphere.transform.localScale);
            Assert.Null(sphere.transform.parent);
            Assert.NotNull(sphere.GetComponent<MeshRenderer>()!.mesh);
        }
        Assert.Empty(host.Log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Switched_off_the_goal_objects_follow_the_animated_limbs(float weight)
    {
        EditorIK ik = null!;
        FigureAnimator anim = null!;
        (Vector3[] Positions, Quaternion[] Rotations) posed = (null!, null!);
        var host = TestHost.Scene(w =>
        {
            posed = Posed(w);
            anim = StickFigure.Build(w, bent: true).GetComponent<FigureAnimator>()!;
            ik = anim.gameObject.AddComponent<EditorIK>();
            // enabledIK is not set here, so weights of 0 and of 1 must give the same result: the
            // goals follow the limbs and do not pull them.
            Weights(ik, new[] { weight, weight, weight, weight }, new[] { weight, weight, weight, weight });
        });
        host.RunFrames(2);
        // Moved, the figure takes its pose with it, and the goals follow again.
        var turn = Mathf.Euler(0f, 90f, 0f);
        var shift = new Vector3(3f, 0f, -2f);
        anim.transform.SetPositionAndRotation(shift, turn);
        host.RunFrames(1);

        var goals = Goals(ik);
        for (int i = 0; i < 4; i++)
        {
            var end = StickFigure.End(anim, Order[i]);
            // The posed points were taken with the figure at the origin, so turning and then
            // shifting them gives the new place: (0, 1, 1) turns to (1, 1, 0) and ends at (4, 1,
            // -2).
            var expected = shift + Vector3.Transform(posed.Positions[i], turn);
            Assert.True(Vector3.Distance(end.position, expected) < 1e-4f, $"{Order[i]} end {end.position} posed {expected}");
            Assert.True(Vector3.Distance(goals[i]!.transform.position, expected) < 1e-4f, $"{Order[i]} goal {goals[i]!.transform.position}");
            // In a quaternion product the right-hand factor applies first: the limb's own
            // rotation, then the turn of the whole figure.
            Assert.True(StickFigure.Angle(goals[i]!.transform.rotation, turn * posed.Rotations[i]) < 0.05f);
        }
    }

    // Position and rotation weights per limb (left foot, right foot, left hand, right hand).
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(new[] { 1f, 0f, 1f, 0f }, new[] { 0f, 1f, 1f, 0f })]
    [InlineData(new[] { 0f, 1f, 0f, 1f }, new[] { 1f, 0f, 0f, 1f })]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f, 1f, 1f })]
    public void Switched_on_the_goal_objects_are_handed_over_with_their_weights(float[] position, float[] rotation)
    {
        FigureAnimator anim = null!;
        var seen = new List<(Vector3, Quaternion, float, float)>();
        (Vector3[] Positions, Quaternion[] Rotations) posed = (null!, null!);
        var host = TestHost.Scene(w =>
        {
            posed = Posed(w);
            anim = StickFigure.Build(w, bent: true).GetComponent<FigureAnimator>()!;
            var ik = anim.gameObject.AddComponent<EditorIK>();
            ik.enabledIK = true;
            var goals = Targets.Select((t, i) => new GameObject(w, "target " + i)).ToArray();
            // The targets are in place before the first frame, so no sphere is made and every pass
            // sees the same goals.
            for (int i = 0; i < 4; i++) goals[i].transform.SetPositionAndRotation(Targets[i], TargetRotations[i]);
            Assign(ik, goals);
            Weights(ik, position, rotation);
        });
        host.RunFrames(2);

        for (int i = 0; i < 4; i++)
        {
            var g = Order[i];
            // Position and weights are compared exactly because they are only passed on; the
            // rotation is compared by angle, with a small tolerance.
            Assert.Equal(Targets[i], anim.GetIKPosition(g));
            Assert.True(StickFigure.Angle(anim.GetIKRotation(g), TargetRotations[i]) < 1e-3f);
            Assert.Equal(position[i], anim.GetIKPositionWeight(g));
            Assert.Equal(rotation[i], anim.GetIKRotationWeight(g));

            var end = StickFigure.End(anim, g);
            // The rows use only weights of 0 and 1, so a limb end is either at its target or where
            // the animation put it. A weight in between would need a blended expectation.
            var at = position[i] == 1f ? Targets[i] : posed.Positions[i];
            Assert.True(Vector3.Distance(end.position, at) < 1e-3f, $"{g} end {end.position} expected {at}");
            // A limb with position weight 1 and rotation weight 0, such as the left foot in the
            // second row, is not checked for rotation: reaching the target can turn its end away
            // from the posed angle.
            if (rotation[i] == 1f) Assert.True(StickFigure.Angle(end.rotation, TargetRotations[i]) < 0.05f);
            else if (position[i] == 0f) Assert.True(StickFigure.Angle(end.rotation, posed.Rotations[i]) < 0.05f);
        }
    }

    [Fact]
    public void Each_frame_logs_its_update_and_every_IK_pass()
    {
        FigureAnimator anim = null!;
        // EditorIK and the animator sit on the same object, so the new component leads back to the
        // animator.
        var host = TestHost.Scene(w => anim = StickFigure.Build(w, bent: true).AddComponent<EditorIK>().GetComponent<FigureAnimator>()!);
        host.RunFrames(4);

        var lines = host.Log.Lines().Where(l => l.Text.StartsWith("EditorIK", StringComparison.Ordinal)).ToList();
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
        // The per-frame step asks for an evaluation, which the frame's own pass serves: one pass a frame.
        foreach (var frame in lines.GroupBy(l => l.Frame))
            Assert.Equal(new[] { "EditorIK Update", "EditorIK OnIK" }, frame.Select(l => l.Text));
        // GroupBy makes no group for a frame without lines, so the loop above cannot notice a
        // silent frame; this count does.
        Assert.Equal(4, lines.Select(l => l.Frame).Distinct().Count());
        // Ties the log to the animator's own counter: a pass that logged nothing, or logged twice,
        // would make the two differ.
        Assert.Equal(anim.passCount, lines.Count(l => l.Text == "EditorIK OnIK"));
        Assert.Empty(host.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void handcontroller_gives_the_left_hand_goal_the_target_pose_every_frame()
    {
        FigureAnimator anim = null!;
        Transform target = null!;
        var host = TestHost.Scene(w =>
        {
            anim = StickFigure.Build(w, bent: true).GetComponent<FigureAnimator>()!;
            target = new GameObject(w, "Bar end").transform;
            anim.gameObject.AddComponent<handcontroller>().LefthandTarget = target;
            // handcontroller sets no weights; the figure is told here.
            anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            anim.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        });
        // Fetched once and read after each frame, since the transform moves with the hand.
        var hand = StickFigure.End(anim, AvatarIKGoal.LeftHand);
        // The second pose shows that the target is read again each frame and not just once at the
        // start.
        foreach (var (pos, rot) in new[] { (Targets[2], TargetRotations[2]), (new Vector3(-0.35f, 1.25f, 0.3f), Mathf.Euler(0f, -45f, 0f)) })
        {
            // The target moves before the frame runs, and that same frame must already bring the
            // hand to it.
            target.SetPositionAndRotation(pos, rot);
            host.RunFrames(1);
            Assert.Equal(pos, anim.GetIKPosition(AvatarIKGoal.LeftHand));
            Assert.True(Vector3.Distance(hand.position, pos) < 1e-3f);
            Assert.True(StickFigure.Angle(hand.rotation, rot) < 0.05f);
        }
    }
}
