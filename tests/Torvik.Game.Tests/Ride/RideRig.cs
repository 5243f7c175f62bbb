/*
 * Builds the test game and gives the tests their handles on it. Start and Create fill a RigOptions
 * and hand it to a headless host, whose setup writes the prefs and registers a builder for each
 * scene; Build then puts the bike together whenever a scene loads. Tests move time on with Frames,
 * Frame or Seconds, and use Hit and Enter to call the controller's contact handlers without a
 * physics step. Bike, Body and Obj search the current world on each use, so after a scene load
 * they return the new objects.
 */
using System.Numerics;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.Hosting;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Ride;

/// <summary>
/// A headless game whose build list ("Menu", "1" … "24", "Free") holds one small bike per course:
/// root with rigid body and controller, two physics wheels, visual parts, cameras, overlays, texts,
/// the results panel and the templates the run clones.
/// </summary>
internal sealed class RideRig
{
    public const string SlipName = "Slip";

    private RideRig(RigOptions options)
    {
        Options = options;
        Host = new HeadlessHost(new HostOptions
        {
            StartScene = options.Scene,
            Setup = w =>
            {
                // With physics off, a fixed step of a million seconds is far longer than a test
                // runs, so staged velocities and wheel speeds are not worked over by the
                // simulation.
                if (!options.PhysicsSteps) w.Time.fixedDeltaTime = 1e6f;
                // An option left null writes no key, so the game meets a missing pref and not a
                // zero.
                if (options.Secilen is int s) w.Prefs.SetInt(SaveKeys.Selected, s);
                if (options.Tilt is int t) w.Prefs.SetInt(SaveKeys.Tilt, t);
                if (options.Free is int f) w.Prefs.SetInt(SaveKeys.FreeRide, f);
                // Runs after the named options, so a test's own setup can overwrite them, and
                // before the scenes are registered.
                options.Setup?.Invoke(w);
                foreach (var name in SceneNames.BuildOrder)
                {
                    // The menu holds a bare root without a bike, so Bike throws while it is the
                    // active scene. The other scenes share one options object, which makes a
                    // reloaded course come up like the first.
                    if (name == SceneNames.Menu) w.Scenes.Add(name, world => new GameObject(world, "MenuRoot"));
                    else w.Scenes.Add(name, world => Build(world, options));
                }
            },
        });
    }

    public RigOptions Options { get; }
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;

    /// <summary>The bike of the scene now running.</summary>
    public TorvikController Bike => World.FindFirst<TorvikController>() ?? throw new InvalidOperationException("no bike in the scene");

    /// <summary>
    /// Looked up through Bike each time; a body kept in a variable would go stale after a scene
    /// load.
    /// </summary>
    public Rigidbody Body => Bike.GetComponent<Rigidbody>()!;

    /// <summary>Builds the host and runs the creation frame.</summary>
    public static RideRig Start(Action<RigOptions>? configure = null)
    {
        var o = new RigOptions();
        configure?.Invoke(o);
        var rig = new RideRig(o);
        rig.Host.Step();
        return rig;
    }

    /// <summary>Builds the host without running a frame.</summary>
    public static RideRig Create(Action<RigOptions>? configure = null)
    {
        var o = new RigOptions();
        configure?.Invoke(o);
        return new RideRig(o);
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs one frame of the given length.</summary>
    public void Frame(float dt)
    {
        // The previous frame length is put back afterwards, so one long frame does not change the
        // Frames calls that follow.
        float keep = Host.FrameTime;
        Host.FrameTime = dt;
        Host.Step();
        Host.FrameTime = keep;
    }

    /// <summary>Runs frames of 1/60 s until at least this much game time has passed.</summary>
    public void Seconds(float seconds)
    {
        // The end is fixed up front and compared with a small tolerance: sixty frames of 1/60 s
        // can add up to slightly under one second, and without it an extra frame would run.
        double end = World.Time.timeAsDouble + seconds;
        while (World.Time.timeAsDouble < end - 1e-6) Host.Step();
    }

    /// <summary>
    /// Throws on a missing object, so a wrong name fails here and not later as a null reference.
    /// </summary>
    public GameObject Obj(string name) => World.Find(name) ?? throw new InvalidOperationException("no object " + name);

    public int Count(string name) => World.FindObjectsByName(name).Count;

    public float Exposure(string camera) => Obj(camera).GetComponent<ColorGrading>()!.exposure;

    public AudioSource PedalSource => Obj("Ses").GetComponent<AudioSource>()!;

    // ---- Contacts and volumes ----

    /// <summary>A solid body with a tag, somewhere off the course.</summary>
    public BoxCollider Solid(string tag)
    {
        var go = new GameObject(World, "Solid " + tag) { tag = tag };
        // Twenty units to the side keeps it clear of the bike, so that the contact comes from Hit
        // and not from an overlap.
        go.transform.position = new Vector3(20f, 0f, 0f);
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>A trigger volume with a tag; optionally its minimap marker sits on its parent.</summary>
    public BoxCollider Volume(string tag, bool marker = true, bool markerOnParent = false)
    {
        var go = new GameObject(World, "Volume " + tag) { tag = tag };
        // markerOnParent matters only when marker is true. In that case the volume hangs under a
        // "Checkpoint" object that carries the marker, and code under test has to look upwards to
        // find it.
        if (marker)
        {
            if (markerOnParent)
            {
                var holder = new GameObject(World, "Checkpoint");
                holder.AddComponent<MinimapMarker>();
                go.transform.SetParent(holder.transform, false);
            }
            else go.AddComponent<MinimapMarker>();
        }
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    /// <summary>Delivers a contact with the other body at the given relative speed along x.</summary>
    public void Hit(Collider other, float relativeSpeed, Collider? bikeSide = null)
    {
        // Contacts land on the frame's box unless a test names another collider of the bike.
        var mine = bikeSide ?? Obj("Frame").GetComponent<BoxCollider>()!;
        var contacts = new[] { new ContactPoint(mine, other, Vector3.Zero, Vector3.UnitY) };
        // Calls the handler directly with a single contact point, so the result does not depend on
        // the physics engine finding the hit.
        Bike.OnCollisionEnter(new Collision(other.gameObject, other, contacts, new Vector3(relativeSpeed, 0f, 0f)));
    }

    public void Enter(Collider volume) => Bike.OnTriggerEnter(volume);

    /// <summary>Gives a physics wheel a spin rate, as a physics step would leave it.</summary>
    public static void SetRpm(WheelCollider wheel, float rpm) => wheel._state.Omega = rpm * (2f * MathF.PI / 60f);

    // ---- The course ----

    private static void Build(GameWorld w, RigOptions o)
    {
        // The optional holder sits at the origin without rotation or scale, so the bike's local
        // pose is the same as its world pose with or without it.
        GameObject? holder = null;
        if (o.WithParent)
        {
            holder = new GameObject(w, "Holder");
            holder.AddComponent<BoxCollider>();
        }

        var root = new GameObject(w, "Bike") { layer = Layers.Bike };
        if (holder != null) root.transform.SetParent(holder.transform, false);
        root.transform.localPosition = new Vector3(0f, 1f, 0f);
        root.transform.localRotation = o.RootRotation;
        root.transform.localScale = o.RootScale;
        var body = root.AddComponent<Rigidbody>();
        body.constraints = o.StoredConstraints;
        // The scene has no ground, so with gravity on the bike would fall as soon as physics steps
        // run.
        body.useGravity = false;

        var frame = Child(root, "Frame", Vector3.Zero);
        // This box is the one Hit uses by default, and it shares the root's layer.
        frame.layer = Layers.Bike;
        frame.AddComponent<BoxCollider>();

        var front = Child(root, "FrontWheelCol", new Vector3(0f, 0f, 0.6f)).AddComponent<WheelCollider>();
        var rear = Child(root, "RearWheelCol", new Vector3(0f, 0f, -0.6f)).AddComponent<WheelCollider>();
        foreach (var wc in new[] { front, rear })
        {
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.2f;
        }

        var chassis = Child(root, "Chassis", Vector3.Zero);
        var models = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            models[i] = Child(chassis, "Model" + (i + 1), Vector3.Zero);
            // ModelsActive needs at least four entries, in the order of bike1 to bike4 below.
            models[i].SetActive(o.ModelsActive[i]);
        }

        var playercam = new GameObject(w, "PlayerCam");
        playercam.AddComponent<ColorGrading>();
        var diecam = new GameObject(w, "DieCam");
        // A value set by hand, so a test can recognise this camera's exposure.
        diecam.AddComponent<ColorGrading>().exposure = 0.3f;

        var finalmenu = new GameObject(w, "FinalMenu");
        var para = TextObject(w, "MenuPara");
        // A marker text: if it is still there after the results step, nothing wrote to the field.
        para.text = "?";

        var ses = Child(root, "Ses", Vector3.Zero);
        var source = ses.AddComponent<AudioSource>();
        source.loop = true;
        var pk = ses.AddComponent<pedalkontrol>();
        pk.pedal = Clip("pedal", 2f);
        pk.bosta = Clip("bosta", 2f);
        source.clip = pk.bosta;
        // The coasting clip is already playing when the bike starts, so silence at rest has to be
        // brought about by the game.
        source.Play();

        // Stays null when the option is off, which leaves the controller without a slip template.
        GameObject? slip = null;
        if (o.SlipTemplate)
        {
            slip = GameObject.CreateTemplate(w, SlipName);
            // Clones then lose the "(Clone)" name as they are attached, so code that looks them up
            // by name finds nothing.
            if (o.SlipClonesRename) slip.AddComponent<RenameOnClone>();
            // Earlier clones carry the tag "Old" and sit at (7, 7, 7), so a test can tell them
            // from one made during the run.
            for (int i = 0; i < o.ExistingSlipClones; i++)
                new GameObject(w, SlipName + "(Clone)") { tag = "Old" }.transform.position = new Vector3(7f, 7f, 7f);
        }

        // The fields are filled only after the component is attached, so anything that ran during
        // attachment would still see them unset.
        var c = root.AddComponent<TorvikController>();
        c.pointSayisi = o.PointSayisi;
        c.gecilenpointSayisi = 5;
        c.meter = TextObject(w, "Meter");
        c.zamantext = TextObject(w, "Zaman");
        c.menuKmText = TextObject(w, "MenuKm");
        c.menuTimeText = TextObject(w, "MenuTime");
        c.menuParaText = para;
        c.yes = new GameObject(w, "Yes");
        c.no = new GameObject(w, "No");
        c.finalmenu = finalmenu;
        c.diecam = diecam;
        c.adamragdoll = GameObject.CreateTemplate(w, "Ragdoll");
        c.bike1Die = GameObject.CreateTemplate(w, "Wreck");
        c.tiltkontrol = new GameObject(w, "TiltKontrol");
        c.butonkontrol = new GameObject(w, "ButonKontrol");
        c.playercam = playercam;
        c.kazaneffect = new GameObject(w, "KazanEffect");
        c.next = new GameObject(w, "Next");
        c.bike1 = models[0];
        c.bike2 = models[1];
        c.bike3 = models[2];
        c.bike4 = models[3];
        // The pedal, fender and handlebar can each be left out, to run the controller with that
        // reference null.
        c.pedal = o.Pedal ? Child(root, "Pedal", new Vector3(0f, -0.2f, 0f)) : null;
        c.FrontWheel = front;
        c.RearWheel = rear;
        c.FrontWheelTransform = Child(root, "FrontVisual", new Vector3(0f, 0f, 0.6f)).transform;
        c.RearWheelTransform = Child(root, "RearVisual", new Vector3(0f, 0f, -0.6f)).transform;
        c.Fender = o.Fender ? Child(root, "Fender", new Vector3(0f, 0.3f, 0.6f)).transform : null;
        c.SteeringHandlebar = o.Handlebar ? Child(root, "Handlebar", new Vector3(0f, 0.6f, 0.4f)).transform : null;
        c.COM = Child(root, "COM", o.ComPosition).transform;
        c.gearSpeed = [0f, 20f, 40f, 60f, 80f, 100f];
        // One curve for each of the six gear speeds above, flat at 1 from 0 to 200, so the curve's
        // value does not change with its input there.
        c.engineTorqueCurve = Enumerable.Range(0, 6).Select(_ => AnimationCurve.Constant(0f, 200f, 1f)).ToArray();
        c.chassis = chassis;
        // A count of 0 gives an empty array, not null.
        c.crashClips = Enumerable.Range(0, o.CrashClips).Select(i => Clip("crash" + i, 0.5f)).ToArray();
        c.WheelSlipTemplate = slip;
        c.ses = ses;
        c.webview = GameObject.CreateTemplate(w, "WebView");
        // Comes last so that a test can replace whatever was set above, and runs again on each
        // scene load because it is part of the build.
        o.Configure?.Invoke(c);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(parent.world, name);
        // Attached without keeping the world pose, so the position set next is relative to the
        // parent even when the root is turned or scaled.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static Text TextObject(GameWorld w, string name) => new GameObject(w, name).AddComponent<Text>();

    /// <summary>A silent clip of the given length (at 1000 samples per second).</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 1000f)], 1000);
}
