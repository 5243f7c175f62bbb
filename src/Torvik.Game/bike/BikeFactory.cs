using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Game.Sounds;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Bike;

/// <summary>
/// Builds the player's bike into a course scene: the root on layer "Bike" with its rigid body, body
/// collider and <see cref="TorvikController"/>; two suspension wheels (front steered, rear driven);
/// the centre-of-mass marker; the pedalling-sound object; the wheel-dust template; and the four
/// bike models under one leaning chassis.
///
/// The controller drives one set of shared pivots (visual wheels, fender, bar, crank) that carry
/// no meshes. Each model has its own visible parts, which follow those pivots through a
/// <see cref="PivotFollower"/>, so whichever model the controller shows spins, steers and turns
/// its crank, and all of it leans with the chassis.
/// </summary>
public static class BikeFactory
{
    /// <summary>Name of the root object.</summary>
    public const string RootName = "Bike";

    /// <summary>
    /// Builds the bike with its root at <paramref name="position"/> (on the ground, midway between
    /// the wheels) facing along <paramref name="rotation"/>'s forward.
    ///
    /// The builder runs while the scene loads, before the controller's start-up, so it reads the
    /// saved "secilen" itself to pick the tuning and the model's geometry; the controller then shows
    /// the same model from the same key. A value outside 1 to 4 builds bike 1, and the scene shows
    /// bike 1 as well, since the controller leaves the models as the scene has them.
    /// </summary>
    public static BikeRig Build(GameWorld world, Vector3 position, Quaternion rotation)
    {
        int saved = world.Prefs.GetInt(SaveKeys.Selected);
        int selected = saved is >= 1 and <= BikeModels.Count ? saved : 1;
        var tuning = BikeTuning.ForModel(selected);
        var meshes = new BikeModelMeshes[BikeModels.Count];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = BikeModels.Shared(i + 1, BikeTuning.ForModel(i + 1));
        var layout = meshes[selected - 1].Layout;

        var root = new GameObject(world, RootName) { layer = Layers.Bike };
        root.transform.position = position;
        root.transform.rotation = rotation;

        var body = root.AddComponent<Rigidbody>();
        tuning.ApplyTo(body);
        body.centerOfMass = tuning.centerOfMass;
        // The body box takes the friction of what it touches: it slides along a course's side
        // walls, which are slippery, and grips every other surface as before.
        body.friction = 0f;

        // Only the ray-cast wheels touch the ground in normal riding and landing: the body box
        // starts well above the ground and ends just past the tyres, so it meets walls, posts
        // and the ground only in a real crash.
        float r = layout.WheelRadius;
        float bottom = BodyBottom(tuning);
        float top = 1.55f;
        float back = -layout.Wheelbase * 0.5f - r * 0.7f, front = layout.Wheelbase * 0.5f + r * 0.9f;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, (bottom + top) * 0.5f, (back + front) * 0.5f);
        box.size = new Vector3(0.34f, top - bottom, front - back);

        var controller = root.AddComponent<TorvikController>();
        tuning.ApplyTo(controller);
        root.AddComponent<SteeringAssist>().bike = controller;

        var com = Child(root, "COM", tuning.centerOfMass);
        controller.COM = com.transform;

        // Suspension wheels: placed so that the loaded wheel rests with the ground at the root.
        controller.FrontWheel = Wheel(root, "FrontWheel", layout.FrontAxle, tuning);
        controller.RearWheel = Wheel(root, "RearWheel", layout.RearAxle, tuning);

        // The controller's pivots, written every frame; the models' parts follow them.
        var frontPivot = Child(root, "FrontWheelTransform", layout.FrontAxle);
        var rearPivot = Child(root, "RearWheelTransform", layout.RearAxle);
        var fenderPivot = Child(root, "Fender", layout.FrontAxle + Vector3.UnitY * tuning.suspensionDistance);
        var barPivot = Child(root, "SteeringHandlebar", new Vector3(0f, layout.HeadTop.Y, layout.FrontAxle.Z));
        var crankPivot = Child(root, "Pedal", layout.BottomBracket);
        controller.FrontWheelTransform = frontPivot.transform;
        controller.RearWheelTransform = rearPivot.transform;
        controller.Fender = fenderPivot.transform;
        controller.SteeringHandlebar = barPivot.transform;
        controller.pedal = crankPivot;

        var chassis = Child(root, "Chassis", Vector3.Zero);
        controller.chassis = chassis;

        var paint = new Material(Color.White) { specular = 0.45f, glossiness = 48f };
        var models = new GameObject[BikeModels.Count];
        Transform? seat = null, gripL = null, gripR = null, pedalL = null, pedalR = null;
        for (int i = 0; i < models.Length; i++)
        {
            var m = meshes[i];
            var model = Child(chassis, "bike" + (i + 1), Vector3.Zero);
            Show(model, "Frame", m.Frame, paint);

            var pivots = new Pivots(root.transform, chassis.transform);
            var bars = pivots.Part(model, "Bars", m.Bars, paint, barPivot.transform, PivotFollowMode.Steer, m.Layout.HeadTop, m.Layout.HeadAxis);
            var fork = pivots.Part(model, "Fork", m.Fork, paint, fenderPivot.transform, PivotFollowMode.SteerSuspended, m.Layout.FrontAxle, m.Layout.HeadAxis);
            fork.GetComponent<PivotFollower>()!.pivotRest = fenderPivot.transform.localPosition;
            pivots.Part(model, "FrontWheel", m.FrontWheel, paint, frontPivot.transform, PivotFollowMode.Pose, m.Layout.FrontAxle, Vector3.UnitY);
            pivots.Part(model, "RearWheel", m.RearWheel, paint, rearPivot.transform, PivotFollowMode.Pose, m.Layout.RearAxle, Vector3.UnitY);
            var crank = pivots.Part(model, "Crank", m.Crank, paint, crankPivot.transform, PivotFollowMode.Crank, m.Layout.BottomBracket, Vector3.UnitY);

            var s = Child(model, "RiderSeat", m.Seat);
            var gl = Child(bars, "GripLeft", m.GripLeft);
            var gr = Child(bars, "GripRight", m.GripRight);
            var pl = Child(crank, "PedalLeft", m.PedalLeft);
            var pr = Child(crank, "PedalRight", m.PedalRight);
            if (i == selected - 1)
            {
                seat = s.transform; gripL = gl.transform; gripR = gr.transform; pedalL = pl.transform; pedalR = pr.transform;
            }
            model.SetActive(i == selected - 1);
            models[i] = model;
        }
        controller.bike1 = models[0];
        controller.bike2 = models[1];
        controller.bike3 = models[2];
        controller.bike4 = models[3];

        // Pedalling sound: loops while the rider pedals or coasts.
        var ses = Child(root, "PedalSound", new Vector3(0f, 0.5f, 0f));
        var source = ses.AddComponent<AudioSource>();
        source.loop = true;
        source.spatialBlend = 1f;
        source.minDistance = 8f;
        var pk = ses.AddComponent<pedalkontrol>();
        pk.pedal = SoundSynth.Pedalling();
        pk.bosta = SoundSynth.Coasting();
        controller.ses = ses;

        controller.crashClips = [SoundSynth.Crash(0), SoundSynth.Crash(1), SoundSynth.Crash(2)];
        controller.WheelSlipTemplate = DustTemplate(world);
        controller.webview = GameObject.CreateTemplate(world, "WebView");

        return new BikeRig
        {
            root = root, controller = controller, body = body, chassis = chassis, models = models,
            selected = selected, tuning = tuning, paint = meshes[selected - 1].Paint, look = meshes[selected - 1],
            riderSeat = seat!, gripLeft = gripL!, gripRight = gripR!, pedalLeft = pedalL!, pedalRight = pedalR!,
        };
    }

    /// <summary>
    /// How far down its travel a wheel rests: the suspension carries the wheel's share of the
    /// weight at its target position, so a standing bike sits there whatever it weighs.
    /// </summary>
    internal static float RestExtension(BikeTuning t) => Mathf.Clamp01(t.suspension.targetPosition) * t.suspensionDistance;

    /// <summary>
    /// Height of the body box's underside above the ground at rest: clear of the tyres and above
    /// the wheels' centres, where the wheel visuals' ground probes start.
    /// </summary>
    internal static float BodyBottom(BikeTuning t) => MathF.Max(0.42f, t.wheelRadius + RestExtension(t) + 0.05f);

    private static WheelCollider Wheel(GameObject root, string name, Vector3 axle, BikeTuning t)
    {
        var go = Child(root, name, axle + Vector3.UnitY * RestExtension(t));
        var w = go.AddComponent<WheelCollider>();
        t.ApplyTo(w);
        w.center = Vector3.Zero;
        return w;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.world, name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static GameObject Child(Transform parent, string name, Vector3 localPosition) => Child(parent.gameObject, name, localPosition);

    private static MeshRenderer Show(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = Child(parent, name, Vector3.Zero);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>Builds one model's moving parts under it, each following one of the controller's pivots.</summary>
    private readonly struct Pivots(Transform root, Transform chassis)
    {
        public Transform Part(GameObject model, string name, Mesh mesh, Material material, Transform pivot,
            PivotFollowMode mode, Vector3 rest, Vector3 axis)
        {
            var go = Child(model, name, rest);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            var f = go.AddComponent<PivotFollower>();
            f.pivot = pivot;
            f.bikeRoot = root;
            f.chassis = chassis;
            f.mode = mode;
            f.steerAxis = axis;
            f.restPosition = rest;
            f.pivotRest = pivot.localPosition;
            return go.transform;
        }
    }

    /// <summary>The dust the wheels kick up when they slide: a few soft puffs, hidden until used.</summary>
    private static GameObject DustTemplate(GameWorld world)
    {
        var t = GameObject.CreateTemplate(world, "WheelDust");
        var mesh = MeshBuilder.Sphere(0.5f, 10, 6);
        for (int i = 0; i < 10; i++)
        {
            var puff = new GameObject(world, "Puff") { layer = Layers.IgnoreRaycast };
            puff.transform.SetParent(t.transform, false);
            var r = puff.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(new Color(0.78f, 0.7f, 0.56f, 0.45f)) { specular = 0f };
            r.castShadow = false;
            r.enabled = false;
        }
        t.AddComponent<WheelDust>();
        return t;
    }
}
