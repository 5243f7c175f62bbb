using System.Collections;
using System.Numerics;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.Physics;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Ride;

/// <summary>
/// The player's bike: drivetrain, input, lean, wheel visuals and pedalling sound, plus the rules of
/// a run (counters, obstacles, checkpoints) and the results screen. Sits on the bike's root object
/// next to its rigid body.
/// </summary>
public class TorvikController : Behaviour
{
    // ---- Checkpoints and steering mode ----

    /// <summary>Checkpoints a run must pass to be won.</summary>
    public int pointSayisi;

    /// <summary>Checkpoints passed so far in this run.</summary>
    public int gecilenpointSayisi;

    /// <summary>Steering mode read at start-up: 1 = tilt, anything else = on-screen controls.</summary>
    [NonSerialized] internal int tilt;

    // ---- Texts ----

    public Text meter = null!;
    public Text zamantext = null!;
    public Text menuKmText = null!;
    public Text menuTimeText = null!;
    public Text menuParaText = null!;

    // ---- Run state ----

    /// <summary>Distance counter in its own points; 3000 points make one kilometre shown.</summary>
    [NonSerialized] internal float metre;

    /// <summary>Run time in seconds.</summary>
    [NonSerialized] internal float zaman;

    /// <summary>The run is in progress.</summary>
    [NonSerialized] internal bool oyunaktif;

    /// <summary>The end-of-run sequence has not run yet.</summary>
    [NonSerialized] internal bool oyunaktif2;

    /// <summary>The run was won.</summary>
    [NonSerialized] internal bool kazandi;

    // ---- Scene objects ----

    public GameObject yes = null!;
    public GameObject no = null!;
    public GameObject finalmenu = null!;
    public GameObject diecam = null!;
    public GameObject adamragdoll = null!;
    public GameObject bike1Die = null!;
    public GameObject tiltkontrol = null!;
    public GameObject butonkontrol = null!;
    public GameObject playercam = null!;
    public GameObject kazaneffect = null!;
    public GameObject next = null!;
    public GameObject bike1 = null!;
    public GameObject bike2 = null!;
    public GameObject bike3 = null!;
    public GameObject bike4 = null!;

    /// <summary>The bike's body, taken from this object at start-up.</summary>
    [NonSerialized] internal Rigidbody rigid = null!;

    /// <summary>Pedal crank visual; optional.</summary>
    public GameObject? pedal;

    public WheelCollider FrontWheel = null!;
    public WheelCollider RearWheel = null!;
    public Transform FrontWheelTransform = null!;
    public Transform RearWheelTransform = null!;

    /// <summary>Front fender visual; optional.</summary>
    public Transform? Fender;

    /// <summary>Handlebar visual; optional.</summary>
    public Transform? SteeringHandlebar;

    /// <summary>Centre-of-mass marker, a direct child of the bike.</summary>
    public Transform COM = null!;

    // ---- Gearbox and engine ----

    public bool changingGear;
    public float gearShiftRate;
    public float[] gearSpeed = [];
    public int currentGear;
    public int totalGears;

    /// <summary>Speed of the body in km/h, rewritten every physics step.</summary>
    public float Speed;

    // ---- Chassis lean ----

    public GameObject chassis = null!;
    public float chassisVerticalLean;
    public float chassisHorizontalLean;
    [NonSerialized] internal float horizontalLean;
    [NonSerialized] internal float verticalLean;

    // ---- Drive tuning ----

    public AnimationCurve[] engineTorqueCurve = [];
    public float EngineTorque;
    public float MaxEngineRPM;
    public float MinEngineRPM;
    public float SteerAngle;
    public float highSpeedSteerAngle;
    public float highSpeedSteerAngleAtSpeed;
    public float maxSpeed;
    public float Brake;
    [NonSerialized] internal float EngineRPM;
    [NonSerialized] internal float motorInput;
    [NonSerialized] internal float defsteerAngle;
    [NonSerialized] internal float RotationValue1;
    [NonSerialized] internal float RotationValue2;
    public bool brakingNow;
    public float steerInput;
    public bool crashed;
    [NonSerialized] internal bool reversing;
    [NonSerialized] internal bool ok;

    // ---- Sounds and effects ----

    [NonSerialized] internal AudioSource? crashAudio;
    public AudioClip[] crashClips = [];

    /// <summary>Wheel-effect template; may be empty.</summary>
    public GameObject? WheelSlipTemplate;

    [NonSerialized] internal List<GameObject> WheelParticles;

    /// <summary>The pedalling-sound object carrying <see cref="pedalkontrol"/>.</summary>
    public GameObject ses = null!;

    /// <summary>Template cloned when the results screen opens.</summary>
    public GameObject webview = null!;

    public TorvikController()
    {
        totalGears = 6;
        gearShiftRate = 10f;
        EngineTorque = 1500f;
        MaxEngineRPM = 6000f;
        MinEngineRPM = 1000f;
        SteerAngle = 40f;
        highSpeedSteerAngle = 5f;
        highSpeedSteerAngleAtSpeed = 80f;
        maxSpeed = 180f;
        Brake = 2500f;
        chassisVerticalLean = 4f;
        chassisHorizontalLean = 4f;
        WheelParticles = new List<GameObject>();
    }

    /// <summary>The highest gear index.</summary>
    public int _totalGears => totalGears - 1;

    /// <summary>Game seconds from the end of a run to its results: after a win, and after a loss (the crash plays first).</summary>
    internal const float ResultsDelayWon = 2f, ResultsDelayLost = 4f;

    [NonSerialized] private RunState? _run;

    /// <summary>The run as this bike publishes it, for watching from outside the game.</summary>
    public RunState run => _run ??= new RunState(this);

    private const string PedalKey = "W";

    // =====================================================================
    // Start-up
    // =====================================================================

    protected override void Start()
    {
        InterstitialAds.Of(world).Initialize(AdGameId());
        rigid = GetComponent<Rigidbody>()!;
        next.SetActive(false);
        tilt = Prefs.GetInt(SaveKeys.Tilt);
        kazaneffect.SetActive(false);
        gecilenpointSayisi = 0;
        playercam.GetComponent<ColorGrading>()!.exposure = 0f;
        diecam.GetComponent<ColorGrading>()!.exposure = 1f;
        StartRoutine(StartEkran());
        // Room for as many gear changes at once as the gearbox can start (a down-shift starts one
        // for each threshold the bike is past): changing gear in a ride allocates nothing.
        int changesAtOnce = gearSpeed.Length + 1;
        while (_gearChanges.Count < changesAtOnce) _gearChanges.Add(new GearChange(this));
        world.Scheduler.ReserveUnheld(changesAtOnce);

        // The selected bike's model; any other value leaves the models as the scene has them.
        if (Prefs.GetInt(SaveKeys.Selected) == 1) ShowBike(true, false, false, false);
        if (Prefs.GetInt(SaveKeys.Selected) == 2) ShowBike(false, true, false, false);
        if (Prefs.GetInt(SaveKeys.Selected) == 3) ShowBike(false, false, true, false);
        if (Prefs.GetInt(SaveKeys.Selected) == 4) ShowBike(false, false, false, true);

        tiltkontrol.SetActive(tilt == 1);
        butonkontrol.SetActive(tilt != 1);
        diecam.SetActive(false);
        finalmenu.SetActive(false);
        oyunaktif = true;
        oyunaktif2 = true;
        metre = 0f;
        zaman = 0f;
        if (EngineObject.IsAlive(WheelSlipTemplate)) SmokeInit();

        rigid.constraints = RigidbodyConstraints.FreezeRotationZ;
        rigid.centerOfMass = ScaledCom();
        rigid.maxAngularVelocity = 2f;
        rigid.useGravity = true;
        defsteerAngle = SteerAngle;
    }

    private void ShowBike(bool b1, bool b2, bool b3, bool b4)
    {
        bike1.SetActive(b1);
        bike2.SetActive(b2);
        bike3.SetActive(b3);
        bike4.SetActive(b4);
    }

    /// <summary>The interstitial game id from the settings, or the default one.</summary>
    private string AdGameId()
    {
        string id = GameSettings.Of(world).AdGameId;
        return GameSettings.IsValidAdGameId(id) ? id : GameSettings.DefaultAdGameId;
    }

    /// <summary>The marker's local position scaled by the bike's own local scale.</summary>
    internal Vector3 ScaledCom() => COM.localPosition * transform.localScale;

    /// <summary>Fades the riding camera in, one step of 0.02 per frame, starting on the creation frame.</summary>
    private IEnumerator StartEkran()
    {
        float f = 0f;
        playercam.GetComponent<ColorGrading>()!.exposure = f;
        yield return null;
        while (true)
        {
            f += 0.02f;
            if (!(f < 1f)) yield break;
            playercam.GetComponent<ColorGrading>()!.exposure = f;
            yield return null;
        }
    }

    /// <summary>Clones the wheel-effect template twice and hangs the first two found on the wheels.</summary>
    public void SmokeInit()
    {
        var template = WheelSlipTemplate!;
        string cloneName = template.name + "(Clone)";
        Instantiate(template, transform.position, transform.rotation);
        Instantiate(template, transform.position, transform.rotation);
        WheelParticles.AddRange(FindObjectsByName(cloneName));

        // The search normally yields the two fresh clones at least; with fewer, place what there is
        // so that the rest of the start-up still runs.
        if (WheelParticles.Count > 0) WheelParticles[0].transform.position = FrontWheel.transform.position;
        if (WheelParticles.Count > 1) WheelParticles[1].transform.position = RearWheel.transform.position;
        if (WheelParticles.Count > 0) WheelParticles[0].transform.SetParent(FrontWheel.transform, true);
        if (WheelParticles.Count > 1) WheelParticles[1].transform.SetParent(RearWheel.transform, true);
    }

    /// <summary>A positional sound under the bike, optionally played at once and removed after its clip.</summary>
    public AudioSource CreateAudioSource(string audioName, float minDistance, float volume, AudioClip audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var go = new GameObject(world, audioName);
        go.transform.position = transform.position;
        go.transform.rotation = transform.rotation;
        go.transform.SetParent(transform, true);
        var source = go.AddComponent<AudioSource>();
        source.minDistance = minDistance;
        source.volume = volume;
        source.clip = audioClip;
        source.loop = loop;
        source.spatialBlend = 1f;
        if (playNow) source.Play();
        if (destroyAfterFinished) Destroy(go, audioClip.length);
        return source;
    }

    // =====================================================================
    // Physics step
    // =====================================================================

    protected override void FixedUpdate()
    {
        Inputs();
        Engine();
        Braking();
        ShiftGears();
        Smoke();
    }

    /// <summary>Speed, roll reset, rider input and the reversing flag.</summary>
    internal void Inputs()
    {
        Speed = rigid.velocity.Length() * 3.6f;

        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y, 0f);

        if (tilt == 1)
        {
            if (crashed)
            {
                steerInput = 0f;
                motorInput = 0f;
            }
            else
            {
                motorInput = Throttle();
                steerInput = 2f * Input.acceleration.X;
            }
        }
        else
        {
            if (crashed)
            {
                steerInput = 0f;
                motorInput = 0f;
            }
            else
            {
                motorInput = Throttle();
                steerInput = Input.GetAxis("Horizontal");
            }
        }

        if (motorInput < 0f) reversing = transform.InverseTransformDirection(rigid.velocity).Z < 0f;
        else reversing = false;
    }

    /// <summary>The "Vertical" axis; no forward drive while a gear change runs.</summary>
    private float Throttle()
    {
        float v = Input.GetAxis("Vertical");
        return changingGear ? Mathf.Clamp(v, -1f, 0f) : v;
    }

    /// <summary>Steering lock and steer angle, engine speed and the rear wheel's drive torque.</summary>
    internal void Engine() => Drivetrain.Engine(this);

    /// <summary>Brake torques: a light drag with no pedal, full braking on negative input when not reversing.</summary>
    public void Braking() => Drivetrain.Braking(this);

    /// <summary>Automatic gearbox: up-shift near the top of the rev range, the low-RPM rule below.</summary>
    public void ShiftGears() => Drivetrain.ShiftGears(this);

    // The gear change's wait, made once: a change of gear allocates no wait of its own.
    private static readonly WaitForSeconds GearChangeTime = new(0.5f);

    // The gear changes' routine bodies, used again once they end: a change of gear allocates nothing.
    [NonSerialized] private readonly List<GearChange> _gearChanges = new();

    /// <summary>Starts the ChangingGear routine, as StartRoutine("ChangingGear", gear) would, without boxing the gear.</summary>
    internal void StartGearChange(int gear)
    {
        GearChange? change = null;
        foreach (var c in _gearChanges)
            if (c.ended) { change = c; break; }
        if (change == null) _gearChanges.Add(change = new GearChange(this));
        change.Begin(gear);
        world.Scheduler.StartRoutineUnheld(this, change, "ChangingGear");
    }

    /// <summary>A gear change: 0.5 s without drive, then the new gear.</summary>
    private sealed class GearChange(TorvikController bike) : IEnumerator
    {
        private int _gear, _step;

        /// <summary>Run to its end (or never begun): free for the next change.</summary>
        public bool ended { get; private set; } = true;

        public object? Current { get; private set; }

        public void Begin(int gear)
        {
            _gear = gear;
            _step = 0;
            Current = null;
            ended = false;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    bike.changingGear = true;
                    Current = GearChangeTime;
                    _step = 1;
                    return true;
                case 1:
                    bike.changingGear = false;
                    bike.currentGear = _gear;
                    _step = 2;
                    ended = true;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The wheel effects are not driven.</summary>
    internal void Smoke()
    {
    }

    // =====================================================================
    // Frame step
    // =====================================================================

    protected override void Update()
    {
        if (oyunaktif)
        {
            Guncelle();
        }
        else
        {
            oyunbitti();
            if (!kazandi)
            {
                rigid.useGravity = false;
                chassis.SetActive(false);
                diecam.SetActive(true);
            }
            rigid.velocity = Vector3.Zero;
        }

        WheelAlign();
        Lean();
        PedalSound();
    }

    /// <summary>Distance and time counters and their displays.</summary>
    internal void Guncelle()
    {
        // Per frame on purpose: the distance counter does not use the frame time.
        metre += Speed * 0.5f;
        meter.text = Figure(DistanceFigure());
        zaman += Time.deltaTime;
        zamantext.text = Figure(TimeFigure());
    }

    /// <summary>Whole kilometres shown for the distance counter.</summary>
    internal int DistanceFigure() => Mathf.ToInt(metre) / 3000;

    /// <summary>Whole seconds shown for the run time.</summary>
    internal int TimeFigure() => Mathf.ToInt(zaman);

    private static string Figure(int value) => FigureTexts.Of(value);

    /// <summary>Visual wheels on the ground, spun and steered; handlebar, crank and fender.</summary>
    internal void WheelAlign() => BikeVisuals.WheelAlign(this);

    /// <summary>Visual chassis lean from the body's pitch and yaw rates; re-applies the centre of mass.</summary>
    internal void Lean() => BikeVisuals.Lean(this);

    /// <summary>Pedalling, coasting or silence from the pedal key and the speed.</summary>
    internal void PedalSound()
    {
        if (Input.GetKeyDown(PedalKey))
        {
            ses.GetComponent<pedalkontrol>()!.pedalda();
            ok = true;
        }
        if (Input.GetKeyUp(PedalKey))
        {
            ses.GetComponent<pedalkontrol>()!.pedalsizgidiyor();
            ok = false;
        }
        if (Mathf.ToInt(Speed) <= 0 && !ok)
            ses.GetComponent<pedalkontrol>()!.duruyor();
    }

    // =====================================================================
    // Contacts and volumes
    // =====================================================================

    protected override void OnCollisionEnter(Collision collision)
    {
        var parent = transform.parent;
        if (collision.contacts.Length > 0
            && ImpactSpeed(collision) > 3f
            && crashClips.Length > 0
            && (parent == null || collision.contacts[0].thisCollider.gameObject != parent.gameObject))
        {
            var clip = crashClips[Random.Range(0, crashClips.Length)];
            crashAudio = CreateAudioSource("crashSound", 5f, 1f, clip, false, true, true);
            oyunaktif = false;
            kazandi = false;
        }

        if (collision.gameObject.tag == Tags.Obstacle)
        {
            kazandi = false;
            oyunaktif = false;
        }
    }

    /// <summary>
    /// The speed a contact is judged by: the bodies' relative speed, or against a course's side
    /// wall only its part into the wall (<see cref="SideWall"/>).
    /// </summary>
    private static float ImpactSpeed(Collision collision)
    {
        var wall = collision.gameObject.GetComponent<SideWall>();
        return wall == null ? collision.relativeVelocity.Length() : wall.SpeedInto(collision.contacts[0].point, collision.relativeVelocity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var volume = other.gameObject;
        if (volume.tag == Tags.KillVolume)
        {
            kazandi = false;
            oyunaktif = false;
        }

        if (volume.tag == Tags.Checkpoint)
        {
            gecilenpointSayisi++;
            if (gecilenpointSayisi == pointSayisi)
            {
                Won();
                return;
            }

            // A passed checkpoint leaves the minimap; a volume without a marker just counts.
            var marker = volume.GetComponentInParent<MinimapMarker>();
            if (marker == null) return;
            marker.enabled = false;
            volume.GetComponentInParent<MinimapMarker>()?.Hide();
        }
    }

    // =====================================================================
    // End of the run and results
    // =====================================================================

    /// <summary>The run is won where the bike stands: through its last checkpoint.</summary>
    internal void Won()
    {
        kazandi = true;
        oyunaktif = false;
        kazaneffect.SetActive(true);
    }

    /// <summary>Runs once after the run ended: asks for the results, staging the crash first after a loss.</summary>
    internal void oyunbitti()
    {
        if (!oyunaktif2) return;
        oyunaktif2 = false;
        if (kazandi)
        {
            Invoke(nameof(final), ResultsDelayWon);
            return;
        }
        Instantiate(adamragdoll, transform.position, Quaternion.Identity);
        Instantiate(bike1Die, transform.position, Quaternion.Identity);
        Invoke(nameof(final), ResultsDelayLost);
    }

    /// <summary>The results step: panel, progress, distance total and money.</summary>
    internal void final()
    {
        var view = Instantiate(webview, transform.position, transform.rotation);
        view.transform.position = new Vector3(-5000f, -5000f, -5000f);
        view.transform.localScale = Vector3.Zero;

        if (kazandi) RunResults.Won(this);
        else RunResults.Lost(this);
    }

    /// <summary>Money a won course pays: 100 per course up to 3, then 100 more than the figure shown.</summary>
    internal static int RewardAdded(int course) => RunResults.RewardAdded(course);

    /// <summary>The course amount the results panel shows.</summary>
    internal static int RewardShown(int course) => RunResults.RewardShown(course);

    // =====================================================================
    // Navigation
    // =====================================================================

    public void yenidenoyna() => Scenes.LoadScene(Scenes.activeScene.buildIndex);

    public void freeModYenile() => Scenes.LoadScene(Scenes.activeScene.buildIndex);

    public void MainMenu() => Scenes.LoadScene(SceneNames.Menu);

    public void Level2() => Scenes.LoadScene(SceneNames.Course(2));
    public void Level3() => Scenes.LoadScene(SceneNames.Course(3));
    public void Level4() => Scenes.LoadScene(SceneNames.Course(4));
    public void Level5() => Scenes.LoadScene(SceneNames.Course(5));
    public void Level6() => Scenes.LoadScene(SceneNames.Course(6));
    public void Level7() => Scenes.LoadScene(SceneNames.Course(7));
    public void Level8() => Scenes.LoadScene(SceneNames.Course(8));
    public void Level9() => Scenes.LoadScene(SceneNames.Course(9));
    public void Level10() => Scenes.LoadScene(SceneNames.Course(10));
    public void Level11() => Scenes.LoadScene(SceneNames.Course(11));
    public void Level12() => Scenes.LoadScene(SceneNames.Course(12));
    public void Level13() => Scenes.LoadScene(SceneNames.Course(13));
    public void Level14() => Scenes.LoadScene(SceneNames.Course(14));
    public void Level15() => Scenes.LoadScene(SceneNames.Course(15));
    public void Level16() => Scenes.LoadScene(SceneNames.Course(16));
    public void Level17() => Scenes.LoadScene(SceneNames.Course(17));
    public void Level18() => Scenes.LoadScene(SceneNames.Course(18));
    public void Level19() => Scenes.LoadScene(SceneNames.Course(19));
    public void Level20() => Scenes.LoadScene(SceneNames.Course(20));
    public void Level21() => Scenes.LoadScene(SceneNames.Course(21));
    public void Level22() => Scenes.LoadScene(SceneNames.Course(22));
    public void Level23() => Scenes.LoadScene(SceneNames.Course(23));
    public void Level24() => Scenes.LoadScene(SceneNames.Course(24));

    /// <summary>Shows an interstitial ad when one is ready.</summary>
    public void rekam()
    {
        var ads = InterstitialAds.Of(world);
        if (ads.isReady) ads.Show();
    }
}
