/*
 * Checks TwoBoneIK.Solve on a fixed three-joint leg by comparing the joint positions and the two
 * rotation deltas it returns. A typical test solves for one goal, checks where the end joint
 * landed, then passes the result to AssertLengthsKept and AssertDeltasReproducePose. Those helpers
 * read Hip, Knee and Foot directly, so they fit results solved from that leg. The degenerate cases
 * bring their own joints and compare lengths inline.
 */
using System.Numerics;
using Torvik.Platform.Animation;

namespace Torvik.Platform.Tests.Animation;

public class TwoBoneIKTests
{
    // A leg: hip at 1 m, knee slightly forward, foot under the hip. Both bones ~0.4528 m.
    private static readonly Vector3 Hip = new(0f, 1f, 0f);
    private static readonly Vector3 Knee = new(0f, 0.55f, 0.05f);
    private static readonly Vector3 Foot = new(0f, 0.1f, 0f);
    private static readonly Vector3 Forward = Vector3.UnitZ;
    /// <summary>
    /// Static initialisers run in textual order, so both lengths must stay below the three joints;
    /// above them they would be measured between zero vectors. Both come to sqrt(0.45² + 0.05²),
    /// which makes the full reach about 0.9055.
    /// </summary>
    private static readonly float Upper = Vector3.Distance(Hip, Knee);
    private static readonly float Lower = Vector3.Distance(Knee, Foot);

    [Theory]
    [InlineData(0f, 0.3f, 0.2f)]
    [InlineData(0.2f, 0.4f, 0.1f)]
    [InlineData(0f, 0.85f, 0.25f)]
    [InlineData(-0.3f, 0.5f, -0.2f)]
    [InlineData(0.5f, 1.2f, 0.3f)]
    public void ReachableGoalIsReachedWithBoneLengthsKept(float x, float y, float z)
    {
        // The goals lie roughly 0.29 to 0.73 from the hip, inside the 0.9055 reach, so the end
        // joint can land on them.
        var goal = new Vector3(x, y, z);
        TwoBoneResult r = TwoBoneIK.Solve(Hip, Knee, Foot, goal, Forward, 1f);

        Assert.True(Vector3.Distance(r.End, goal) < 1e-3f, $"end {r.End} goal {goal}");
        AssertLengthsKept(r);
        AssertDeltasReproducePose(r);
    }

    [Theory]
    [InlineData(0f, -2f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 3f, 0.1f)]
    [InlineData(-2f, 1f, 0f)]
    public void UnreachableGoalGivesStraightLimbPointedAtIt(float x, float y, float z)
    {
        var goal = new Vector3(x, y, z);
        TwoBoneResult r = TwoBoneIK.Solve(Hip, Knee, Foot, goal, Forward, 1f);

        Assert.Equal(Upper + Lower, Vector3.Distance(Hip, r.End), 1e-3f);
        Vector3 towardGoal = Vector3.Normalize(goal - Hip);
        // The nearest goal here is sqrt(3), about 1.73, from the hip. A dot product above 0.99999
        // lets a joint stray about a quarter of a degree from the goal line, so passing for both
        // middle and end means the limb is straight.
        Assert.True(Vector3.Dot(Vector3.Normalize(r.End - Hip), towardGoal) > 0.99999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(r.Mid - Hip), towardGoal) > 0.99999f);
        AssertLengthsKept(r);
        AssertDeltasReproducePose(r);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.3f, 0.2f)]
    public void MidJointBendsTowardTheHint(float x, float y, float z)
    {
        var hint = new Vector3(x, y, z);
        var goal = new Vector3(0.1f, 0.35f, 0.1f);
        TwoBoneResult r = TwoBoneIK.Solve(Hip, Knee, Foot, goal, hint, 1f);

        Vector3 line = Vector3.Normalize(goal - Hip);
        // Subtracting the part along the hip-to-goal line leaves the sideways part of the hint
        // and, below, of the middle joint. A positive dot product of the two puts the bend on the
        // hint's side, whatever the hint's length or slant.
        Vector3 hintSide = hint - Vector3.Dot(hint, line) * line;
        Vector3 midOffset = (r.Mid - Hip) - Vector3.Dot(r.Mid - Hip, line) * line;
        Assert.True(Vector3.Dot(midOffset, hintSide) > 0f, $"mid {r.Mid} bends away from {hint}");
        Assert.True(Vector3.Distance(r.End, goal) < 1e-3f);
        AssertDeltasReproducePose(r);
    }

    [Fact]
    public void GoalTooCloseIsPushedOutAlongItsDirection()
    {
        // This goal is about 0.0014 from the hip. The reach must come out larger than that, at
        // least 0.005, yet stay under a tenth of the limb's length.
        var goal = Hip + new Vector3(0f, -0.001f, 0.001f);
        TwoBoneResult r = TwoBoneIK.Solve(Hip, Knee, Foot, goal, Forward, 1f);

        float reach = Vector3.Distance(Hip, r.End);
        Assert.InRange(reach, 0.005f, 0.1f * (Upper + Lower));
        Assert.True(Vector3.Dot(Vector3.Normalize(r.End - Hip), Vector3.Normalize(goal - Hip)) > 0.999f);
        AssertLengthsKept(r);
    }

    [Fact]
    public void WeightBlendsBetweenOriginalAndSolvedPose()
    {
        var goal = new Vector3(0.3f, 0.4f, 0.3f);
        TwoBoneResult none = TwoBoneIK.Solve(Hip, Knee, Foot, goal, Forward, 0f);
        TwoBoneResult half = TwoBoneIK.Solve(Hip, Knee, Foot, goal, Forward, 0.5f);
        TwoBoneResult full = TwoBoneIK.Solve(Hip, Knee, Foot, goal, Forward, 1f);

        Assert.True(Vector3.Distance(none.Mid, Knee) < 1e-5f && Vector3.Distance(none.End, Foot) < 1e-5f);
        Assert.True(Angle(none.UpperDelta) < 1e-3f && Angle(none.LowerDelta) < 1e-3f);
        Assert.True(Vector3.Distance(full.End, goal) < 1e-3f);

        // The weight scales the rotation angles, not the joint positions, so half weight is
        // checked on the deltas and the bones keep their length.
        Assert.Equal(Angle(full.UpperDelta) * 0.5f, Angle(half.UpperDelta), 1e-3f);
        Assert.Equal(Angle(full.LowerDelta) * 0.5f, Angle(half.LowerDelta), 1e-3f);
        float halfGap = Vector3.Distance(half.End, goal);
        // The foot starts about 0.52 from the goal, so the half-weight end must have moved at
        // least 0.01 closer while staying at least 0.01 short.
        Assert.InRange(halfGap, 0.01f, Vector3.Distance(Foot, goal) - 0.01f);
        AssertLengthsKept(half);
        AssertDeltasReproducePose(half);
    }

    /// <summary>
    /// After the name, the columns are root, middle, end, goal and hint, in the order the test
    /// takes them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> Degenerate => new()
    {
        { "zero upper bone", Hip, Hip, Foot, new Vector3(0.3f, 0.5f, 0f), Forward },
        { "zero lower bone", Hip, Knee, Knee, new Vector3(0.3f, 0.5f, 0f), Forward },
        { "all joints together", Hip, Hip, Hip, new Vector3(0.3f, 0.5f, 0f), Forward },
        { "goal at root", Hip, Knee, Foot, Hip, Forward },
        { "goal at root, straight limb", Hip, new Vector3(0f, 0.5f, 0f), Vector3.Zero, Hip, Forward },
        { "hint along the limb, straight limb", Hip, new Vector3(0f, 0.5f, 0f), Vector3.Zero, new Vector3(0f, 0.3f, 0f), -Vector3.UnitY },
        { "zero hint", Hip, Knee, Foot, new Vector3(0.1f, 0.4f, 0f), Vector3.Zero },
        { "goal behind a straight limb", Hip, new Vector3(0f, 0.5f, 0f), Vector3.Zero, new Vector3(0f, 3f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegenerateInputsStayFinite(string name, Vector3 root, Vector3 mid, Vector3 end, Vector3 goal, Vector3 hint)
    {
        foreach (float weight in new[] { 0f, 0.5f, 1f })
        {
            TwoBoneResult r = TwoBoneIK.Solve(root, mid, end, goal, hint, weight);
            Assert.True(Finite(r.Mid) && Finite(r.End), $"{name}: {r.Mid} {r.End}");
            // A unit quaternion is needed even where a bone has no length or direction;
            // zero-length bones must also stay at zero in the comparisons below.
            Assert.Equal(1f, r.UpperDelta.Length(), 1e-4f);
            Assert.Equal(1f, r.LowerDelta.Length(), 1e-4f);
            Assert.Equal(Vector3.Distance(root, mid), Vector3.Distance(root, r.Mid), 1e-4f);
            Assert.Equal(Vector3.Distance(mid, end), Vector3.Distance(r.Mid, r.End), 1e-4f);
        }
    }

    private static void AssertLengthsKept(TwoBoneResult r)
    {
        Assert.Equal(Upper, Vector3.Distance(Hip, r.Mid), 1e-4f);
        Assert.Equal(Lower, Vector3.Distance(r.Mid, r.End), 1e-4f);
    }

    // newUpper = UpperDelta * old; the lower bone turns with the upper first, then by LowerDelta.
    private static void AssertDeltasReproducePose(TwoBoneResult r)
    {
        // Positions are rebuilt from the rest pose and the deltas alone, so a result whose joints
        // and rotations disagree fails here.
        Vector3 mid = Hip + Vector3.Transform(Knee - Hip, r.UpperDelta);
        Vector3 end = mid + Vector3.Transform(Vector3.Transform(Foot - Knee, r.UpperDelta), r.LowerDelta);
        Assert.True(Vector3.Distance(mid, r.Mid) < 1e-4f, $"mid {mid} vs {r.Mid}");
        Assert.True(Vector3.Distance(end, r.End) < 1e-4f, $"end {end} vs {r.End}");
    }

    /// <summary>
    /// Abs makes q and -q, which are the same rotation, give the same angle, and the clamp stops
    /// rounding above 1 from turning Acos into NaN. A W of 0.7071 gives about 1.571, a quarter
    /// turn.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f));

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
