using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Platform;
using Torvik.Platform.Animation;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Bike;

/// <summary>
/// The rider: a low-poly figure (helmet, jersey, shorts, gloves, shoes) on a humanoid skeleton,
/// sat on the saddle with its hands on the grips and its feet on the pedals. The figure is sized
/// to the bike it sits on: its legs reach the pedals at the bottom of the stroke with a little
/// bend, and its back leans forward until the arms reach the bars.
/// </summary>
public static class RiderFigure
{
    public static readonly Color DefaultJersey = Color.FromHex(0x2F6FD0);
    private static readonly Color Skin = Color.FromHex(0xE0AC85);
    private static readonly Color Shorts = Color.FromHex(0x23262B);
    private static readonly Color Glove = Color.FromHex(0x2B2B2E);
    private static readonly Color Shoe = Color.FromHex(0x30353D);
    private static readonly Color Sole = Color.FromHex(0xE9E9E4);
    private static readonly Color Helmet = Color.FromHex(0xF4F4F1);
    private static readonly Color Lens = Color.FromHex(0x15181C);

    // Proportions of a rider of scale 1 (hip-to-pedal reach about 0.9 m).
    private const float Thigh = 0.46f;
    private const float Shin = 0.45f;
    private const float UpperArm = 0.3f;
    private const float Forearm = 0.28f;
    private const float Torso = 0.5f;
    private const float HipWidth = 0.09f;
    private const float ShoulderWidth = 0.18f;

    // The longest reach to a pedal is this fraction of the straight leg, so the knee never locks; the
    // arms reach the bars at this fraction of their length, so the elbows stay soft and a steered
    // bar end stays within reach.
    private const float LegSlack = 0.96f;
    private const float ArmReach = 0.78f;

    // The rider grows or shrinks with the bike only this far: on a low BMX saddle the same rider
    // rides with the knees well bent rather than turning into a child.
    private const float MinScale = 0.95f;
    private const float MaxScale = 1.25f;

    /// <summary>IK weights of the rider: limb ends on their goals, hands turned with the bars.</summary>
    public const float PositionWeight = 1f;
    public const float HandRotationWeight = 0.8f;

    /// <summary>
    /// The pedals turn with the crank, so the feet take no rotation from them: each foot keeps its
    /// angle to the shin, which tips it a little over the stroke as a rider's ankle does.
    /// </summary>
    public const float FootRotationWeight = 0f;

    /// <summary>
    /// Builds the rider under <paramref name="parent"/> (the part of the bike that leans, so the
    /// rider leans with it) at the seat, and returns the figure's root. Its EditorIK holds the hands
    /// on the grips and the feet on the pedals in every frame.
    /// </summary>
    public static GameObject Build(GameWorld world, Transform parent, Transform seat, Transform gripL, Transform gripR,
        Transform pedalL, Transform pedalR, Color? jersey = null)
    {
        var shirt = jersey ?? DefaultJersey;
        var root = new GameObject(world, "Rider") { layer = parent.gameObject.layer };
        root.transform.SetParent(parent, false);
        root.transform.localPosition = parent.InverseTransformPoint(seat.position);
        root.transform.localRotation = Quaternion.Identity;
        var anim = root.AddComponent<FigureAnimator>();

        // Everything below is worked out in the figure's own space, which is the bike's.
        Vector3 Local(Transform t) => root.transform.InverseTransformPoint(t.position);
        Vector3 pl = Local(pedalL), pr = Local(pedalR), gl = Local(gripL), gr = Local(gripR);

        float s = Scale(pl, pr);
        var hips = Bone(root.transform, HumanBone.Hips, new Vector3(0f, 0.08f * s, -0.02f * s));
        var spine = Bone(hips, HumanBone.Spine, new Vector3(0f, 0.04f * s, 0f));
        float lean = Lean(spine.localPosition + hips.localPosition, gl, gr, s);
        spine.localRotation = Mathf.Euler(lean, 0f, 0f);
        var head = Bone(spine, HumanBone.Head, new Vector3(0f, (Torso + 0.1f) * s, 0f));
        // Heads up: the rider looks ahead, not at the ground under the bars.
        head.localRotation = Mathf.Euler(-lean * 0.8f, 0f, 0f);

        BuildBody(hips, spine, head, s, shirt);
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var upperArm = Bone(spine, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm,
                new Vector3(side * ShoulderWidth * s, (Torso - 0.02f) * s, 0f));
            var forearm = Bone(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new Vector3(0f, -UpperArm * s, 0f));
            var hand = Bone(forearm, left ? HumanBone.LeftHand : HumanBone.RightHand, new Vector3(0f, -Forearm * s, 0f));
            Limb(upperArm, UpperArm * s, 0.05f * s, shirt);
            Limb(forearm, Forearm * s, 0.038f * s, Skin);
            Part(hand, "Glove", MeshBuilder.Box(new Vector3(0.085f, 0.07f, 0.075f) * s), Glove, new Vector3(0f, 0.004f * s, 0f));

            var thigh = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg,
                new Vector3(side * HipWidth * s, -0.02f * s, 0f));
            var shin = Bone(thigh, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new Vector3(0f, -Thigh * s, 0f));
            var foot = Bone(shin, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new Vector3(0f, -Shin * s, 0f));
            Limb(thigh, Thigh * s, 0.075f * s, Shorts);
            Limb(shin, Shin * s, 0.052f * s, Skin);
            // The foot's origin is on the pedal; the shoe sits on it with the pedal under the ball of the foot.
            Part(foot, "Shoe", MeshBuilder.Box(new Vector3(0.09f, 0.07f, 0.25f) * s), Shoe, new Vector3(0f, 0.05f * s, 0.02f * s));
            Part(foot, "Sole", MeshBuilder.Box(new Vector3(0.094f, 0.018f, 0.255f) * s), Sole, new Vector3(0f, 0.012f * s, 0.02f * s));
        }

        // The riding pose: solve every limb onto the bike once, hands turned like the grips and feet
        // level with the bike, and keep that as the figure's animation.
        anim.ResolveBones();
        Pin(anim, AvatarIKGoal.LeftHand, gripL.position, gripL.rotation);
        Pin(anim, AvatarIKGoal.RightHand, gripR.position, gripR.rotation);
        Pin(anim, AvatarIKGoal.LeftFoot, pedalL.position, root.transform.rotation);
        Pin(anim, AvatarIKGoal.RightFoot, pedalR.position, root.transform.rotation);
        anim.Update(0f);
        anim.CapturePose();
        foreach (var g in Enum.GetValues<AvatarIKGoal>())
        {
            anim.SetIKPositionWeight(g, 0f);
            anim.SetIKRotationWeight(g, 0f);
        }

        var ik = root.AddComponent<EditorIK>();
        ik.enabledIK = true;
        ik.leftHandIKGoal = gripL.gameObject;
        ik.rightHandIKGoal = gripR.gameObject;
        ik.leftFootIKGoal = pedalL.gameObject;
        ik.rightFootIKGoal = pedalR.gameObject;
        ik.leftHandPositionWeight = ik.rightHandPositionWeight = PositionWeight;
        ik.leftFootPositionWeight = ik.rightFootPositionWeight = PositionWeight;
        ik.leftHandRotationWeight = ik.rightHandRotationWeight = HandRotationWeight;
        ik.leftFootRotationWeight = ik.rightFootRotationWeight = FootRotationWeight;
        return root;
    }

    // Body scale from the pedals: the longest hip-to-pedal reach over a crank turn, with some slack.
    // The crank turns about x through the pedals' midpoint.
    private static float Scale(Vector3 pedalL, Vector3 pedalR)
    {
        var centre = (pedalL + pedalR) * 0.5f;
        float crank = new Vector2(pedalL.Y - pedalR.Y, pedalL.Z - pedalR.Z).Length() * 0.5f;
        float reach = 0f;
        foreach (var (pedal, side) in new[] { (pedalL, -1f), (pedalR, 1f) })
        {
            // Hip joint of a scale-1 rider (close enough: the scale moves it by a few centimetres).
            var hip = new Vector3(side * HipWidth, 0.06f, -0.02f);
            float dx = pedal.X - hip.X;
            float yz = new Vector2(hip.Y - centre.Y, hip.Z - centre.Z).Length() + crank;
            reach = MathF.Max(reach, MathF.Sqrt(dx * dx + yz * yz));
        }
        return Math.Clamp(reach / (LegSlack * (Thigh + Shin)), MinScale, MaxScale);
    }

    // Forward lean of the back, in degrees, that brings each shoulder to a comfortable reach of its grip.
    private static float Lean(Vector3 spineRoot, Vector3 gripL, Vector3 gripR, float s)
    {
        float want = ArmReach * (UpperArm + Forearm) * s;
        float best = 0f, bestError = float.MaxValue;
        for (int deg = 0; deg <= 75; deg++)
        {
            var back = Mathf.Euler(deg, 0f, 0f);
            var shoulderL = spineRoot + Vector3.Transform(new Vector3(-ShoulderWidth * s, (Torso - 0.02f) * s, 0f), back);
            var shoulderR = spineRoot + Vector3.Transform(new Vector3(ShoulderWidth * s, (Torso - 0.02f) * s, 0f), back);
            float d = MathF.Max(Vector3.Distance(shoulderL, gripL), Vector3.Distance(shoulderR, gripR));
            float error = MathF.Abs(d - want);
            if (error < bestError) { bestError = error; best = deg; }
        }
        return best;
    }

    private static void Pin(FigureAnimator anim, AvatarIKGoal goal, Vector3 position, Quaternion rotation)
    {
        anim.SetIKPosition(goal, position);
        anim.SetIKRotation(goal, rotation);
        anim.SetIKPositionWeight(goal, 1f);
        anim.SetIKRotationWeight(goal, 1f);
    }

    private static void BuildBody(Transform hips, Transform spine, Transform head, float s, Color shirt)
    {
        Part(hips, "Pelvis", MeshBuilder.Capsule(0.12f * s, 0.3f * s, axis: MeshAxis.X), Shorts, new Vector3(0f, -0.01f * s, 0f),
            scale: new Vector3(1f, 0.85f, 0.95f));
        var torso = Part(spine, "Torso", MeshBuilder.Capsule(0.14f * s, (Torso + 0.1f) * s), shirt, new Vector3(0f, Torso * 0.5f * s, 0f),
            scale: new Vector3(1.2f, 1f, 0.78f));
        torso.castShadow = true;
        // A white band across the chest and the back.
        Part(spine, "Band", MeshBuilder.Cylinder(0.142f * s, 0.06f * s, 16), Sole, new Vector3(0f, Torso * 0.62f * s, 0f),
            scale: new Vector3(1.2f, 1f, 0.79f));
        Part(spine, "Neck", MeshBuilder.Capsule(0.045f * s, 0.12f * s), Skin, new Vector3(0f, (Torso + 0.04f) * s, 0f));

        Part(head, "Face", MeshBuilder.Sphere(0.095f * s, 16, 10), Skin, new Vector3(0f, 0.05f * s, 0.01f * s));
        Part(head, "Helmet", MeshBuilder.Sphere(0.118f * s, 16, 10), Helmet, new Vector3(0f, 0.085f * s, -0.008f * s),
            scale: new Vector3(1f, 0.82f, 1.12f));
        // A jersey-coloured crest along the helmet, front to back.
        Part(head, "Crest", MeshBuilder.Sphere(0.121f * s, 16, 10), shirt, new Vector3(0f, 0.1f * s, -0.008f * s),
            scale: new Vector3(0.3f, 0.7f, 1.13f));
        Part(head, "Glasses", MeshBuilder.Box(new Vector3(0.15f, 0.032f, 0.02f) * s), Lens, new Vector3(0f, 0.065f * s, 0.097f * s));
    }

    private static Transform Bone(Transform parent, HumanBone bone, Vector3 localPosition)
    {
        var go = new GameObject(parent.gameObject.world, bone.ToString()) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    // A limb segment: a capsule from the bone's origin down its own -y to the next joint.
    private static void Limb(Transform bone, float length, float radius, Color color) =>
        Part(bone, bone.gameObject.name + "Mesh", MeshBuilder.Capsule(radius, length + radius, 12, 4), color,
            new Vector3(0f, -length * 0.5f, 0f));

    private static MeshRenderer Part(Transform bone, string name, Mesh mesh, Color color, Vector3 at, Vector3? scale = null)
    {
        var go = new GameObject(bone.gameObject.world, name) { layer = bone.gameObject.layer };
        go.transform.SetParent(bone, false);
        go.transform.localPosition = at;
        if (scale is { } k) go.transform.localScale = k;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        r.castShadow = false;
        r.receiveShadow = false;
        return r;
    }
}
