/*
 * Tests that the built rider figure keeps its hands and feet on a moving bike. Bike assembles a
 * bare hierarchy of transforms and hands its seat, grips and pedals to RiderFigure.Build; the test
 * then poses crank, bars and chassis, steps the host and measures the bones against those same
 * transforms. BendAlong supplies the sign of each knee and elbow bend, which hand and foot
 * positions alone can't show.
 */
using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Game.Bike;
using Torvik.Game.Tests.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Animation;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Bike;

public class RiderFigureTests
{
    /// <summary>
    /// Keeps the transforms the test turns (chassis, bars, crank) beside the ones the limbs must
    /// reach.
    /// </summary>
    private sealed class FakeBike
    {
        public Transform Chassis = null!, Bars = null!, Crank = null!;
        public Transform Seat = null!, GripL = null!, GripR = null!, PedalL = null!, PedalR = null!;
        public GameObject Rider = null!;
    }

    /// <summary>
    /// Parents first without keeping the world pose, then sets the local position, so the vector is
    /// read in the parent's axes even though the bike is moved and turned.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(parent.gameObject.world, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    // A bike in its own axes: seat height, grips (half width, height, forward), crank centre and arm.
    private static FakeBike Bike(GameWorld w, float seatY, float seatZ, Vector3 grip, Vector3 crank, float arm)
    {
        var b = new FakeBike();
        var root = new GameObject(w, "Bike");
        // Off the origin and turned by 30 degrees, so that confusing local with world coordinates
        // shows up as a miss.
        root.transform.position = new Vector3(4f, 0f, 7f);
        root.transform.rotation = Mathf.Euler(0f, 30f, 0f);
        b.Chassis = Child(root.transform, "Chassis", Vector3.Zero);
        b.Seat = Child(b.Chassis, "RiderSeat", new Vector3(0f, seatY, seatZ));
        // The steering pivot sits 0.1 ahead of the grips, which are set back by the same amount.
        // With a grip forward value of 0.06 the pivot is at 0.16 and the grips rest at 0.06, but
        // swing about the pivot when steered.
        b.Bars = Child(b.Chassis, "Bars", new Vector3(0f, grip.Y, grip.Z + 0.1f));
        b.GripL = Child(b.Bars, "GripLeft", new Vector3(-grip.X, 0f, -0.1f));
        b.GripR = Child(b.Bars, "GripRight", new Vector3(grip.X, 0f, -0.1f));
        b.Crank = Child(b.Chassis, "Crank", crank);
        // The pedals sit on opposite ends of the crank, left up and right down at rest, so the
        // legs are half a turn apart.
        b.PedalL = Child(b.Crank, "PedalLeft", new Vector3(-0.12f, arm, 0f));
        b.PedalR = Child(b.Crank, "PedalRight", new Vector3(0.12f, -arm, 0f));
        b.Rider = RiderFigure.Build(w, b.Chassis, b.Seat, b.GripL, b.GripR, b.PedalL, b.PedalR);
        return b;
    }

    /// <summary>
    /// Removes the part of mid that lies along the root-end line and returns the rest's component
    /// along dir. With root (0,0,0), end (0,-1,0), mid (0,-0.5,0.1) and dir (0,0,1) the result is
    /// 0.1. Root and end must differ, and dir must have unit length for the result to be a
    /// distance.
    /// </summary>
    private static float BendAlong(Vector3 root, Vector3 mid, Vector3 end, Vector3 dir)
    {
        var line = Vector3.Normalize(end - root);
        var off = (mid - root) - Vector3.Dot(mid - root, line) * line;
        return Vector3.Dot(off, dir);
    }

    // City (upright), BMX (low seat, tall bars), road (long reach, low bars).
    [Theory]
    [InlineData(1.0f, -0.37f, 0.29f, 1.09f, 0.06f, 0.29f, -0.10f, 0.17f)]
    [InlineData(0.78f, -0.30f, 0.33f, 1.05f, 0.15f, 0.30f, -0.12f, 0.175f)]
    [InlineData(1.02f, -0.35f, 0.21f, 0.95f, 0.32f, 0.28f, -0.08f, 0.172f)]
    public void Hands_stay_on_the_grips_and_feet_on_the_turning_pedals(float seatY, float seatZ, float gx, float gy, float gz, float cy, float cz, float arm)
    {
        FakeBike bike = null!;
        var host = TestHost.Scene(w => bike = Bike(w, seatY, seatZ, new Vector3(gx, gy, gz), new Vector3(0f, cy, cz), arm));
        var anim = bike.Rider.GetComponent<FigureAnimator>()!;
        Assert.Same(bike.Chassis, bike.Rider.transform.parent);
        var ik = bike.Rider.GetComponent<EditorIK>()!;
        Assert.True(ik.enabledIK);

        Transform B(HumanBone bone) => anim.GetBoneTransform(bone)!;
        for (int frame = 0; frame < 60; frame++)
        {
            // A full crank turn, with the bars steering and the chassis leaning as it goes.
            bike.Crank.localRotation = Mathf.Euler(frame * 6f, 0f, 0f);
            // Steering and lean run at different rates from the crank, so the limbs meet many
            // combinations of the three. The pose is set before the step because the limbs are
            // solved during it.
            bike.Bars.localRotation = Mathf.Euler(0f, 20f * MathF.Sin(frame * 0.2f), 0f);
            bike.Chassis.localRotation = Mathf.Euler(0f, 0f, 12f * MathF.Sin(frame * 0.15f));
            host.Step();

            Assert.True(Vector3.Distance(B(HumanBone.LeftHand).position, bike.GripL.position) < 1e-3f, $"frame {frame} left hand");
            Assert.True(Vector3.Distance(B(HumanBone.RightHand).position, bike.GripR.position) < 1e-3f, $"frame {frame} right hand");
            Assert.True(Vector3.Distance(B(HumanBone.LeftFoot).position, bike.PedalL.position) < 1e-3f, $"frame {frame} left foot");
            Assert.True(Vector3.Distance(B(HumanBone.RightFoot).position, bike.PedalR.position) < 1e-3f, $"frame {frame} right foot");

            // Knees forward of the hip-pedal line, elbows behind the shoulder-grip line.
            var forward = bike.Chassis.forward;
            // Knees must bend by more than 0.02, while elbows need only be on the right side,
            // since a long reach can leave an arm nearly straight.
            Assert.True(BendAlong(B(HumanBone.LeftUpperLeg).position, B(HumanBone.LeftLowerLeg).position, B(HumanBone.LeftFoot).position, forward) > 0.02f);
            Assert.True(BendAlong(B(HumanBone.RightUpperLeg).position, B(HumanBone.RightLowerLeg).position, B(HumanBone.RightFoot).position, forward) > 0.02f);
            Assert.True(BendAlong(B(HumanBone.LeftUpperArm).position, B(HumanBone.LeftLowerArm).position, B(HumanBone.LeftHand).position, -forward) > 0f);
            Assert.True(BendAlong(B(HumanBone.RightUpperArm).position, B(HumanBone.RightLowerArm).position, B(HumanBone.RightHand).position, -forward) > 0f);
        }
        // The bike's own objects are the goals: no goal spheres, nothing went wrong.
        Assert.Null(host.World.Find("LeftFootGoal"));
        Assert.Empty(host.Log.Texts(LogLevel.Warning));
    }
}
