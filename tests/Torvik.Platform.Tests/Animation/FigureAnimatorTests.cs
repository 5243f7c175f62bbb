/*
 * Poses a small figure with FigureRig, pins its hands and feet to goals, and checks where the
 * solved bones end up. Most tests run a frame to get the animated pose, set a goal with its
 * weight, then run another and measure world positions. Goals are set either from outside, through
 * Pin or the probe's update hook, or inside the pass through the probe's ik hook. The later tests
 * cover when a pass runs within the frame, how long a goal lasts, and that a clone moves its own
 * bones.
 */
using System.Numerics;
using Torvik.Platform.Animation;

namespace Torvik.Platform.Tests.Animation;

public class FigureAnimatorTests
{
    private static float Angle(Quaternion a, Quaternion b)
    {
        // Half-angle from the vector part of the relative rotation: precise for small angles too.
        var d = Quaternion.Conjugate(a) * b;
        // A quaternion and its negative are the same rotation, so the absolute W keeps the answer
        // between 0 and 180 degrees. A turn of 80 has a vector part of 0.643 and a W of 0.766,
        // which gives 40, doubled to 80.
        return 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }

    // Distance of the middle joint from the root-goal line, signed along the world hint.
    private static float BendAlong(Vector3 root, Vector3 mid, Vector3 goal, Vector3 hint)
    {
        // Takes away the part of the offset that runs along the line, leaving only the sideways
        // bend. With root (0,0,0), goal (0,0,2), middle (0,0.3,1) and hint +y the result is 0.3; a
        // bend the other way gives -0.3. Root and goal must not coincide, or the line has no
        // direction.
        var dir = Vector3.Normalize(goal - root);
        var off = (mid - root) - Vector3.Dot(mid - root, dir) * dir;
        return Vector3.Dot(off, Vector3.Normalize(hint));
    }

    [Theory]
    [InlineData(AvatarIKGoal.LeftHand, -0.2f, 1.1f, 0.35f)]
    [InlineData(AvatarIKGoal.RightHand, 0.45f, 1.3f, 0.3f)]
    [InlineData(AvatarIKGoal.LeftFoot, -0.1f, 0.4f, 0.4f)]
    [InlineData(AvatarIKGoal.RightFoot, 0.2f, 0.2f, -0.1f)]
    public void A_reachable_goal_is_reached_with_the_bones_kept(AvatarIKGoal goal, float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var rig = new FigureRig();
        rig.Pin(goal, target);
        rig.Host.RunFrames(2);

        var (root, mid, end) = rig.Limb(goal);
        // Reaching the goal is not enough, as a solver could stretch the limb to get there. Both
        // bones must keep their length.
        float bone = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand ? StickFigure.ArmBone : StickFigure.LegBone;
        Assert.True(Vector3.Distance(end.position, target) < 1e-3f, $"end {end.position} goal {target}");
        Assert.Equal(bone, Vector3.Distance(root.position, mid.position), 1e-4f);
        Assert.Equal(bone, Vector3.Distance(mid.position, end.position), 1e-4f);
    }

    [Theory]
    [InlineData(AvatarIKGoal.LeftHand, -0.2f, 1.5f, 3f)]
    [InlineData(AvatarIKGoal.RightFoot, 1.5f, -1f, 0.5f)]
    public void An_unreachable_goal_gives_a_straight_limb_pointed_at_it(AvatarIKGoal goal, float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var rig = new FigureRig();
        rig.Pin(goal, target);
        rig.Host.RunFrames(1);

        var (root, mid, end) = rig.Limb(goal);
        // Two bones in line are the most the limb can span. The middle joint is checked as well as
        // the end, because both pointing the same way is what proves the limb straight.
        float reach = 2f * (goal == AvatarIKGoal.LeftHand ? StickFigure.ArmBone : StickFigure.LegBone);
        var toward = Vector3.Normalize(target - root.position);
        Assert.Equal(reach, Vector3.Distance(root.position, end.position), 1e-3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(end.position - root.position), toward) > 0.99999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(mid.position - root.position), toward) > 0.99999f);
    }

    // Default hints: knees forward (+z), elbows back (-z); a set hint, in the figure's axes, wins.
    [Theory]
    [InlineData(AvatarIKGoal.LeftFoot, 0f, 0f, 1f, false)]
    [InlineData(AvatarIKGoal.RightFoot, 0f, 0f, 1f, false)]
    [InlineData(AvatarIKGoal.LeftHand, 0f, 0f, -1f, false)]
    [InlineData(AvatarIKGoal.RightHand, 0f, 0f, -1f, false)]
    [InlineData(AvatarIKGoal.LeftFoot, 0f, 0f, -1f, true)]
    [InlineData(AvatarIKGoal.LeftHand, -1f, 0f, 0f, true)]
    public void The_middle_joint_bends_toward_the_hint(AvatarIKGoal goal, float hx, float hy, float hz, bool setHint)
    {
        var hint = new Vector3(hx, hy, hz);
        var rig = new FigureRig((_, r) => { if (setHint) r.Animator.SetBendHint(goal, hint); });
        // Turn the whole figure: hints follow the figure's own axes.
        rig.Root.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        var (root, _, end) = rig.Limb(goal);
        // Brings the goal to 0.7 of the posed distance so that the joint has to bend. For a limb
        // posed straight with bones of length b the goal is 1.4b away, and the joint stands about
        // 0.71b off the line.
        var target = root.position + 0.7f * (end.position - root.position);
        rig.Pin(goal, target);
        rig.Host.RunFrames(1);

        var (r0, mid, e) = rig.Limb(goal);
        // BendAlong works in world space, so the hint is turned with the figure. After the 90
        // degree turn the knees' (0,0,1) lies along the world's x axis.
        var worldHint = Vector3.Transform(hint, rig.Root.transform.rotation);
        Assert.True(Vector3.Distance(e.position, target) < 1e-3f);
        Assert.True(BendAlong(r0.position, mid.position, target, worldHint) > 0.05f, $"mid {mid.position}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_position_weight_blends_from_the_pose_to_the_goal(float weight)
    {
        var target = new Vector3(-0.2f, 1.2f, 0.45f);
        var rig = new FigureRig();
        rig.Host.RunFrames(1);
        var posed = rig.Bone(HumanBone.LeftHand).position;
        rig.Pin(AvatarIKGoal.LeftHand, target, weight);
        rig.Host.RunFrames(1);

        float d0 = Vector3.Distance(posed, target);
        float d = Vector3.Distance(rig.Bone(HumanBone.LeftHand).position, target);
        // Only the end weights have an exact answer. Between them the hand must have left the pose
        // without reaching the goal, and no linear blend is demanded.
        if (weight == 0f) Assert.Equal(d0, d, 1e-5f);
        else if (weight == 1f) Assert.True(d < 1e-3f);
        else Assert.InRange(d, 0.05f * d0, 0.95f * d0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_rotation_weight_blends_the_hand_onto_the_goal_rotation(float weight)
    {
        var goalRotation = Mathf.Euler(0f, 0f, 80f);
        var rig = new FigureRig();
        rig.Host.RunFrames(1);
        var hand = rig.Bone(HumanBone.LeftHand);
        float a0 = Angle(hand.rotation, goalRotation);
        // A position weight of 0 leaves the hand in place, so only the rotation is blended. The
        // angle left shrinks in proportion: from 80 degrees, a weight of 0.5 leaves 40.
        rig.Pin(AvatarIKGoal.LeftHand, hand.position, 0f, goalRotation, weight);
        rig.Host.RunFrames(1);

        Assert.Equal((1f - weight) * a0, Angle(hand.rotation, goalRotation), 0.1f);
    }

    [Fact]
    public void Each_pass_starts_from_the_pose_and_reads_back_the_animated_limb_end()
    {
        var seen = new List<Vector3>();
        var ends = new List<Vector3>();
        var rig = new FigureRig();
        rig.Probe.ik = (a, _) =>
        {
            // Read before the goal is set, so this is the hand as the pose placed it in this pass.
            seen.Add(a.GetIKPosition(AvatarIKGoal.LeftHand));
            a.SetIKPosition(AvatarIKGoal.LeftHand, new Vector3(-0.2f, 1.2f, 0.45f));
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.5f);
        };
        // Reads the hand as the previous frame left it, and skips the start, when no pass has run.
        // If a pass began from the last solved hand, the half weight would carry these positions
        // closer to the goal each frame.
        rig.Host.BeforeFrame = (_, _) => { if (rig.Animator.passCount > 0) ends.Add(rig.Bone(HumanBone.LeftHand).position); };
        rig.Host.RunFrames(6);

        // The pose puts the hand 0.6 m under the shoulder; a half weight does not creep onward.
        var posed = new Vector3(-0.2f, 0.9f, 0f);
        Assert.All(seen, p => Assert.True(Vector3.Distance(p, posed) < 1e-5f, $"{p}"));
        Assert.True(ends.Count >= 4);
        Assert.All(ends, p => Assert.True(Vector3.Distance(p, ends[0]) < 1e-5f));
        Assert.True(Vector3.Distance(ends[0], posed) > 0.05f);
    }

    [Fact]
    public void The_pass_follows_the_late_hooks_and_serves_an_update_asked_for_in_the_frame()
    {
        var rig = new FigureRig();
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { "update", "late", "ik:0" }, rig.Probe.calls);

        // Asked for by a hook, the evaluation is the frame's own pass: the figure is solved once.
        rig.Probe.calls.Clear();
        // The request waits for the pass after the late hooks instead of adding one. The pass
        // count therefore rises by one, and the time by a single frame.
        rig.Probe.update = p => p.GetComponent<FigureAnimator>()!.Update(0f);
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { "update", "late", "ik:0" }, rig.Probe.calls);
        Assert.Equal(2, rig.Animator.passCount);
        Assert.Equal(2f / 60f, rig.Animator.time, 1e-5f);

        // Between frames it evaluates at once.
        rig.Probe.calls.Clear();
        rig.Animator.Update(0f);
        Assert.Equal(new[] { "ik:0" }, rig.Probe.calls);
        Assert.Equal(3, rig.Animator.passCount);

        rig.Probe.calls.Clear();
        rig.Host.World.paused = true;
        rig.Host.RunFrames(2);
        Assert.Empty(rig.Probe.calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_update_asked_for_is_made_even_when_the_frames_pass_leaves_the_figure_out(bool pauseInstead)
    {
        var rig = new FigureRig();
        rig.Host.RunFrames(1);
        rig.Probe.calls.Clear();
        // The hook asks for an update and then takes the figure out of the frame's pass, by
        // pausing the world or disabling the animator. The request must still give exactly one
        // solve. Late calls are filtered out below, so the test does not settle whether that hook
        // runs.
        rig.Probe.update = p =>
        {
            p.GetComponent<FigureAnimator>()!.Update(0f);
            if (pauseInstead) p.world.paused = true;
            else p.GetComponent<FigureAnimator>()!.enabled = false;
        };
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { "update", "ik:0" }, rig.Probe.calls.Where(c => c != "late"));
        Assert.Equal(2, rig.Animator.passCount);
    }

    [Fact]
    public void A_goal_set_outside_the_pass_holds_until_the_end_of_the_frame()
    {
        var target = new Vector3(-0.2f, 1.2f, 0.45f);
        bool set = true;
        var rig = new FigureRig();
        rig.Probe.update = p =>
        {
            var a = p.GetComponent<FigureAnimator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            if (set) a.SetIKPosition(AvatarIKGoal.LeftHand, target);
        };
        rig.Host.RunFrames(1);
        Assert.True(Vector3.Distance(rig.Bone(HumanBone.LeftHand).position, target) < 1e-3f);

        // The weight is still set to 1 each frame, but the goal is not. The hand returns to its
        // pose, which shows that the old target was dropped.
        set = false;
        rig.Host.RunFrames(1);
        Assert.True(Vector3.Distance(rig.Bone(HumanBone.LeftHand).position, new Vector3(-0.2f, 0.9f, 0f)) < 1e-4f);
    }

    [Fact]
    public void A_cloned_figure_solves_its_own_bones()
    {
        GameObject template = null!;
        var rig = new FigureRig((w, _) =>
        {
            template = FigureRig.Build(w);
            // Resolving the bones before cloning gives the template bones of its own to hold. A
            // clone that went on using them would move the template's hand, which the last check
            // would catch.
            template.GetComponent<FigureAnimator>()!.ResolveBones();
            template.SetActive(false);
        });
        rig.Host.RunFrames(1);
        var clone = rig.Host.World.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        clone.SetActive(true);
        // The clone stands at x = 5, so this is (-0.2, 1.1, 0.35) from its own origin, within the
        // left arm's reach.
        var target = new Vector3(4.8f, 1.1f, 0.35f);
        clone.GetComponent<IKProbe>()!.ik = (a, _) =>
        {
            a.SetIKPosition(AvatarIKGoal.LeftHand, target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        };
        rig.Host.RunFrames(1);

        var cloneHand = clone.GetComponent<FigureAnimator>()!.GetBoneTransform(HumanBone.LeftHand)!;
        Assert.True(cloneHand.IsChildOf(clone.transform));
        Assert.True(Vector3.Distance(cloneHand.position, target) < 1e-3f);
        var templateHand = template.GetComponent<FigureAnimator>()!.GetBoneTransform(HumanBone.LeftHand)!;
        Assert.True(Vector3.Distance(templateHand.position, new Vector3(-0.2f, 0.9f, 0f)) < 1e-5f);
    }
}
