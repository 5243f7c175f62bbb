/*
 * Checks the rotation helpers and the way transforms combine position, rotation and scale through
 * a parent chain. The early tests pin down the axis directions and the conversion between Euler
 * angles and quaternions, which the hierarchy tests then rely on for their expected points. Those
 * compare within a small tolerance, since the values pass through float trigonometry. The last
 * test instead demands exact equality between a chain that was read and changed many times and one
 * built afresh from the same local values.
 */
using System.Numerics;

namespace Torvik.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The distance must be strictly below eps, which covers the error of all three components
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static GameObject Obj(GameWorld w, string n = "o") => new(w, n);

    [Fact]
    public void Yaw_of_90_turns_forward_into_right()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, 90, 0)));
        // Pitch 90 tips forward down, roll 90 tips up to the left (left-handed axes).
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(90, 0, 0)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Mathf.Euler(0, 0, 90)));
    }

    [Theory]
    [InlineData(30, 90, 0)]
    [InlineData(10, 90, 25)]
    [InlineData(350, 45, 300)]
    [InlineData(0, 0, 0)]
    [InlineData(89, 200, 10)]
    public void Euler_angles_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var e = Mathf.ToEuler(q);
        // Angles are in degrees and come back from 0 upwards: a pitch of 350 is expected as 350,
        // not as -10.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
        var back = Mathf.Euler(e);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Straight_down_pitch_keeps_the_direction()
    {
        // At a pitch of 90 yaw and roll turn about the same axis, so many angle pairs give one
        // rotation and the angles themselves cannot be compared.
        var q = Mathf.Euler(90, 30, 0);
        var back = Mathf.Euler(Mathf.ToEuler(q));
        Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, back), 1e-3f);
        // Two axes that agree fix the third, so together with the line above this covers the whole
        // rotation.
        Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, back), 1e-3f);
    }

    [Fact]
    public void Child_under_a_scaled_rotated_parent()
    {
        var w = new GameWorld();
        var parent = Obj(w, "p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Mathf.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = Obj(w, "c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 1);
        // Local (0,1,1) scaled by 2 is (0,2,2); yaw 90 turns +z into +x: (2,2,0); plus (10,0,0).
        Near(new Vector3(12, 2, 0), child.transform.position);
        // The child has no rotation of its own and so faces where its parent does.
        Near(Vector3.UnitX, child.transform.forward);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);
        // The way back: (12,2,0) less (10,0,0) is (2,2,0), undoing the yaw gives (0,2,2), and
        // dividing by 2 gives (0,1,1).
        Near(new Vector3(0, 1, 1), parent.transform.InverseTransformPoint(child.transform.position));
        Near(Vector3.Zero, child.transform.InverseTransformPoint(child.transform.position));

        // Moving the parent moves the child.
        parent.transform.position = new Vector3(0, 5, 0);
        // The offset (2,2,0) is unchanged, now added to (0,5,0).
        Near(new Vector3(2, 7, 0), child.transform.position);
    }

    [Fact]
    public void Points_take_scale_and_position_but_directions_only_rotation()
    {
        var w = new GameWorld();
        var t = Obj(w).transform;
        t.position = new Vector3(1, 2, 3);
        t.rotation = Mathf.Euler(0, 90, 0);
        t.localScale = new Vector3(3, 3, 3);
        // (0,0,1) scaled by 3 is (0,0,3), the yaw makes it (3,0,0), and adding (1,2,3) gives
        // (4,2,3).
        Near(new Vector3(4, 2, 3), t.TransformPoint(Vector3.UnitZ));
        // The length stays 1 despite the scale of 3.
        Near(Vector3.UnitX, t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformDirection(Vector3.UnitX));
        Near(Vector3.UnitZ, t.InverseTransformPoint(new Vector3(4, 2, 3)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_values(bool stays)
    {
        var w = new GameWorld();
        var parent = Obj(w, "p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Mathf.Euler(0, 45, 0);
        // With unequal scale under a turned parent, a child at another angle is sheared, which a
        // scale vector cannot express. That is why the kept pose is checked for position and
        // rotation only.
        parent.localScale = new Vector3(2, 1, 1);
        var child = Obj(w, "c").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = Mathf.Euler(10, 20, 0);
        var wp = child.position;
        var wr = child.rotation;
        child.SetParent(parent, stays);
        if (stays)
        {
            Near(wp, child.position);
            Assert.True(MathF.Abs(Quaternion.Dot(wr, child.rotation)) > 0.99999f);
        }
        else
        {
            Near(wp, child.localPosition);
            // The old world position now counts as a local one, so the parent's pose and scale
            // move the child.
            Near(parent.TransformPoint(wp), child.position);
        }
        Assert.Same(parent, child.parent);
        Assert.Equal(1, parent.childCount);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var w = new GameWorld();
        var a = Obj(w, "a").transform;
        var b = Obj(w, "b").transform;
        b.SetParent(a);
        // Accepting this would close a loop in which a walk up the parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// World values are kept between reads (rotations apart from matrices): whatever was read
    /// before, after any change above or at a transform its world values are exactly those of a
    /// chain that never read anything.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void World_values_after_changes_match_a_chain_read_for_the_first_time(int readsBetween)
    {
        var w = new GameWorld();
        (Transform a, Transform b, Transform c) Chain()
        {
            var a = Obj(w, "a").transform;
            var b = Obj(w, "b").transform;
            var c = Obj(w, "c").transform;
            b.SetParent(a, false);
            c.SetParent(b, false);
            // An unequal scale in the middle link makes the order of scaling and rotating matter
            // for c.
            b.localScale = new Vector3(1.5f, 1f, 0.5f);
            return (a, b, c);
        }
        var (a, b, c) = Chain();
        // Leaves a different set of kept values before the next change: none at 0, only rotations
        // at 1, and matrices with an inverse as well at 2.
        void Read()
        {
            if (readsBetween >= 1) _ = c.rotation;
            if (readsBetween >= 2) { _ = c.position; _ = b.InverseTransformPoint(Vector3.One); }
        }
        Read();
        a.position = new Vector3(3, 1, -2);
        Read();
        a.rotation = Mathf.Euler(0, 30, 5);
        Read();
        b.localPosition = new Vector3(0, 1, 0.5f);
        Read();
        // This sets a world rotation, so the local one is worked out from the parent's rotation as
        // just changed; a stale parent value would go wrong here.
        b.rotation = Mathf.Euler(20, 10, 0);
        Read();
        c.position = new Vector3(1, 2, 3);
        Read();
        c.rotation = Mathf.Euler(5, 60, 15);
        Read();
        // Changed at the top and not read afterwards, so the comparison is the first world read
        // that must notice it from b and c.
        a.localScale = new Vector3(2, 2, 2);

        var (fa, fb, fc) = Chain();
        foreach (var (from, to) in new[] { (a, fa), (b, fb), (c, fc) })
        {
            // Only local values are handed over, so the fresh chain has to work out its world
            // values from nothing.
            to.localPosition = from.localPosition;
            to.localRotation = from.localRotation;
            to.localScale = from.localScale;
        }
        foreach (var (got, fresh) in new[] { (a, fa), (b, fb), (c, fc) })
        {
            // No tolerance: both chains start from the same local values, so a kept value must
            // equal a newly computed one to the last bit.
            Assert.Equal(fresh.localToWorldMatrix, got.localToWorldMatrix);
            Assert.Equal(fresh.rotation, got.rotation);
            Assert.Equal(fresh.lossyScale, got.lossyScale);
            Assert.Equal(fresh.InverseTransformPoint(new Vector3(1, 2, 3)), got.InverseTransformPoint(new Vector3(1, 2, 3)));
        }
    }
}
