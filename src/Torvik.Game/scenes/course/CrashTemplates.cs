using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Game.Bike;
using Torvik.Platform;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// The two templates a lost run clones at the bike's place: the rider as a limp ragdoll (head,
/// torso, arms and legs on soft ball joints) and the wrecked bike in a few loose pieces. Both
/// lie on the "Ragdoll" layer, which the course kit keeps from touching the bike and itself.
/// </summary>
internal static class CrashTemplates
{
    private static readonly Color Jersey = Color.FromHex(0x2F80ED);
    private static readonly Color Shorts = Color.FromHex(0x22252B);
    private static readonly Color Skin = Color.FromHex(0xE0AC8A);
    private static readonly Color Helmet = Color.FromHex(0xF4F4F4);

    /// <summary>The fallen rider, posed as riding: seat, bars and pedals of a typical bike, root at the ground.</summary>
    public static GameObject Ragdoll(GameWorld world)
    {
        var t = GameObject.CreateTemplate(world, "RiderRagdoll");
        t.layer = Layers.Ragdoll;
        var look = new Material(Color.White) { specular = 0.2f };

        var torso = Segment(t, "Torso", new Vector3(0, 1.05f, -0.3f), new Vector3(0, 1.52f, -0.08f), 0.15f, 30f, Jersey, look);
        var head = Ball(t, "Head", new Vector3(0, 1.72f, 0.02f), 0.12f, 5f, look);
        Joint(head, torso, new Vector3(0, 1.6f, -0.03f));

        foreach (float s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "Left" : "Right";
            var shoulder = new Vector3(0.2f * s, 1.47f, -0.1f);
            var elbow = new Vector3(0.24f * s, 1.28f, 0.1f);
            var hand = new Vector3(0.26f * s, 1.12f, 0.3f);
            var upper = Segment(t, "UpperArm" + side, shoulder, elbow, 0.05f, 2.5f, Jersey, look);
            var lower = Segment(t, "Forearm" + side, elbow, hand, 0.045f, 1.6f, Skin, look);
            Joint(upper, torso, shoulder);
            Joint(lower, upper, elbow);

            var hip = new Vector3(0.1f * s, 1.0f, -0.32f);
            var knee = new Vector3(0.12f * s, 0.76f, 0.0f);
            var ankle = new Vector3(0.12f * s, 0.34f, -0.06f);
            var thigh = Segment(t, "Thigh" + side, hip, knee, 0.07f, 7f, Shorts, look);
            var shin = Segment(t, "Shin" + side, knee, ankle, 0.055f, 4f, Skin, look);
            Joint(thigh, torso, hip);
            Joint(shin, thigh, knee);
        }

        var launch = t.AddComponent<CrashLaunch>();
        launch.focus = torso.transform;
        launch.cameraFocus = true;
        return t;
    }

    /// <summary>The wrecked bike, in the shown model's frame, wheels and bars.</summary>
    public static GameObject Wreck(GameWorld world, BikeRig bike)
    {
        var m = bike.look ?? BikeModels.Shared(bike.selected, bike.tuning);
        var L = m.Layout;
        var t = GameObject.CreateTemplate(world, "BikeWreck");
        t.layer = Layers.Ragdoll;
        var look = new Material(Color.White) { specular = 0.45f, glossiness = 48f };

        var frameCentre = new Vector3(0, (L.BottomBracket.Y + L.HeadTop.Y) * 0.5f, 0);
        Piece(t, "Frame", m.Frame, look, Vector3.Zero, 9f, frameCentre, new Vector3(0.14f, L.HeadTop.Y - L.BottomBracket.Y + 0.1f, L.Wheelbase * 0.75f));
        float d = 2f * L.WheelRadius;
        Piece(t, "FrontWheel", m.FrontWheel, look, L.FrontAxle + new Vector3(0.05f, 0, 0.05f), 2f, Vector3.Zero, new Vector3(0.09f, d, d));
        Piece(t, "RearWheel", m.RearWheel, look, L.RearAxle + new Vector3(-0.05f, 0, -0.05f), 2f, Vector3.Zero, new Vector3(0.09f, d, d));
        Piece(t, "Bars", m.Bars, look, L.HeadTop + new Vector3(0, 0.05f, 0), 1.5f, Vector3.Zero, new Vector3(0.5f, 0.12f, 0.2f));

        var launch = t.AddComponent<CrashLaunch>();
        launch.upSpeed = 1.5f;
        launch.tumble = 4f;
        launch.yawSpin = 2f;
        return t;
    }

    private static GameObject Segment(GameObject parent, string name, Vector3 from, Vector3 to, float radius, float mass, Color color, Material look)
    {
        var dir = to - from;
        float len = dir.Length();
        var go = Body(parent, name, (from + to) * 0.5f, MeshKit.FromUp(dir / len), mass);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = radius;
        cap.height = len + radius;
        cap.direction = 1;
        Draw(go, MeshBuilder.Tinted(MeshBuilder.Capsule(radius, len + radius, 12, 4), color), look);
        return go;
    }

    private static GameObject Ball(GameObject parent, string name, Vector3 at, float radius, float mass, Material look)
    {
        var go = Body(parent, name, at, Quaternion.Identity, mass);
        go.AddComponent<SphereCollider>().radius = radius;
        var k = new MeshKit();
        k.Ball(Vector3.Zero, radius, Skin, 14);
        // A helmet over the top of the head.
        k.Add(MeshBuilder.Sphere(radius * 1.12f, 14, 8), new Vector3(0, radius * 0.25f, -0.01f), Quaternion.Identity, Helmet);
        Draw(go, k.Build("head"), look);
        return go;
    }

    private static GameObject Body(GameObject parent, string name, Vector3 at, Quaternion rotation, float mass)
    {
        var go = new GameObject(parent.world, name) { layer = Layers.Ragdoll };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        body.drag = 0.05f;
        body.angularDrag = 1.5f;
        return go;
    }

    /// <summary>Hangs a limb from its parent body at a point given in the template's space.</summary>
    private static void Joint(GameObject limb, GameObject parentBody, Vector3 at)
    {
        var j = limb.AddComponent<RagdollJoint>();
        j.connectedBody = parentBody.GetComponent<Rigidbody>()!;
        j.anchor = limb.transform.InverseTransformPoint(at);
        j.connectedAnchor = parentBody.transform.InverseTransformPoint(at);
    }

    private static void Piece(GameObject parent, string name, Mesh mesh, Material look, Vector3 at, float mass, Vector3 boxCentre, Vector3 boxSize)
    {
        var go = Body(parent, name, at, Quaternion.Identity, mass);
        var box = go.AddComponent<BoxCollider>();
        box.center = boxCentre;
        box.size = boxSize;
        go.GetComponent<Rigidbody>()!.centerOfMass = boxCentre;
        // The frame's mesh is in the bike's space and the frame piece sits at its origin; the
        // wheels' and bars' meshes are built about their own pivots, where those pieces sit.
        Draw(go, mesh, look);
    }

    private static void Draw(GameObject go, Mesh mesh, Material look)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = look;
    }
}
