using Torvik.Game.Courses;
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Replay;
using Torvik.Game.Ride;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Input;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Session;

/// <summary>
/// The desktop extras of a course run: pause and instant restart, the recording of the run's input
/// and, when the run is won, its best time, medal and ghost. A frame system, because a paused frame
/// runs no game hooks: its <see cref="IFrameSystem.LateFrame"/> runs every frame, paused or not.
/// <para>
/// Pause takes effect between frames: the frame in which it is asked for has run in full, and the
/// one in which the game resumes runs none of the game, so the run goes on exactly where it stopped.
/// The session runs in the game's stage, after the figures' animation system, so a toggle made
/// here reaches that system only from the next frame as well.
/// </para>
/// </summary>
public sealed class RunSession : IFrameSystem
{
    private readonly GameWorld _world;
    private TorvikController? _bike;
    private PauseScreen? _screen;
    private ResultsBadge? _badge;
    private CourseDefinition? _course;
    private InputRecorder? _recorder;
    private bool _recording;
    private bool _submitted;
    private RecordsSlot? _slot;
    private bool _trial;
    private bool _otherFile;
    private CheckpointStart? _practice;
    private Button? _practiceButton;
    private ulong? _courseHash;
    private double _runStart;
    private PaceKind? _pendingPace;
    private SplitTimes? _splits;
    private ResultsSplits? _splitsPanel;
    private bool _splitsShown;

    private RunSession(GameWorld world) => _world = world;

    /// <summary>The world's session: <see cref="GameSetup"/> installs it; a world set up without it (a test's own build list) gets one on first use.</summary>
    public static RunSession Of(GameWorld world) => world.GetSystem<RunSession>() ?? Install(world);

    /// <summary>Adds the session to a world's frame systems, in the game's stage.</summary>
    public static RunSession Install(GameWorld world)
    {
        var s = new RunSession(world);
        world.AddSystem(s, FrameStage.Game);
        return s;
    }

    /// <summary>The run's bike, while a course with the extras is loaded.</summary>
    public TorvikController? bike => EngineObject.IsAlive(_bike) ? _bike : null;

    public PauseScreen? screen => _screen;

    /// <summary>The recording of the run so far (null when the run is not recorded).</summary>
    public ReplayData? recording => _recorder?.Data;

    /// <summary>What the won run did to the records; null until the results of a won run show.</summary>
    public RunResult? result { get; private set; }

    /// <summary>The run's split times so far (its time at each checkpoint counted); empty outside a course.</summary>
    public IReadOnlyList<float> splits => _splits != null && EngineObject.IsAlive(_splits) ? _splits.times : [];

    /// <summary>The results' list of splits beside the best's.</summary>
    public ResultsSplits? splitsPanel => _splitsPanel;

    /// <summary>The splits of the course's best run as it stood when this run began; null when it has none.</summary>
    public IReadOnlyList<float>? bestSplits { get; private set; }

    public bool paused => _world.paused;

    /// <summary>A run is in progress, or has just crashed, and its results are not showing: pause is allowed.</summary>
    public bool canPause
    {
        get
        {
            var b = bike;
            return b != null && (b.oyunaktif || !b.kazandi) && !b.finalmenu.activeSelf && !_world.Scenes.loadPending;
        }
    }

    /// <summary>The run is a practice run from a checkpoint (none of it counts).</summary>
    public bool practicing => _practice != null && bike != null;

    /// <summary>The checkpoint a practice run now would start from: the last one passed, unless the run was won.</summary>
    public CheckpointStart? lastCheckpoint
    {
        get
        {
            var b = bike;
            var s = _splits;
            if (b == null || s == null || !EngineObject.IsAlive(s) || _world.Prefs.GetInt(SaveKeys.FreeRide) != 0) return null;
            if (s.lastGate < 1 || s.lastCount < 1 || s.lastCount >= b.pointSayisi || s.lastCount > s.times.Count) return null;
            if (!b.oyunaktif && b.kazandi) return null;
            var start = new CheckpointStart(s.lastGate, s.lastCount, s.times[s.lastCount - 1]);
            return start.Problem() == null ? start : null;
        }
    }

    /// <summary>Practice from the last checkpoint is on offer: one has been passed and the course is not being left.</summary>
    public bool canPractice => lastCheckpoint != null && !_world.Scenes.loadPending;

    /// <summary>Restart is allowed in a course, except between a win and its results (the record is taken then).</summary>
    public bool canRestart
    {
        get
        {
            var b = bike;
            if (b == null || _world.Scenes.loadPending) return false;
            return b.oyunaktif || !b.kazandi || b.finalmenu.activeSelf;
        }
    }

    /// <summary>
    /// Starts the session of a freshly built course scene. A won run's time goes to
    /// <paramref name="slot"/> (see <see cref="CourseRecords.For"/>; the player's records under the
    /// scene's name when not given). A <paramref name="trial"/> run is not the
    /// player's: nothing it changes in the preferences (progress, money) outlives the scene.
    /// </summary>
    internal void Begin(TorvikController bike, PauseScreen screen, ResultsBadge badge, CourseDefinition? course, bool record,
        ulong? courseHash = null, RecordsSlot? slot = null, bool trial = false, ResultsSplits? splitsPanel = null)
    {
        // A practice run from a checkpoint is not a run for money, keys or records either.
        _practice = bike.GetComponent<PracticeStart>()?.start;
        if (_trial) _world.Prefs.EndTrial();
        _trial = (trial || _practice != null) && _world.Prefs.BeginTrial();
        _otherFile = trial;
        _slot = slot;
        _bike = bike;
        _screen = screen;
        _badge = badge;
        _course = course;
        _recorder = record ? new InputRecorder(_world, courseHash: courseHash, expectedFrames: ExpectedFrames(course), practiceFrom: _practice) : null;
        _recording = record;
        _submitted = false;
        result = null;
        _courseHash = courseHash;
        _runStart = _world.Time.timeAsDouble;
        _pendingPace = null;
        _splits = bike.GetComponent<SplitTimes>();
        _splitsPanel = splitsPanel;
        _splitsShown = false;
        var (store, key) = slot ?? new RecordsSlot(CourseRecords.Of(_world), _world.Scenes.activeScene.name);
        bestSplits = store.TryGet(key, out var best) ? best.Splits : null;
        var display = _world.FindFirst<SplitDisplay>();
        if (display != null) display.best = bestSplits;
    }

    /// <summary>
    /// Frames a run of the course is expected to take, at 60 a second: twice the bronze time (at
    /// least a minute), so a ride records without growing its buffer.
    /// </summary>
    internal static int ExpectedFrames(CourseDefinition? course) => 60 * 2 * Math.Max(60, course?.Bronze ?? 0);

    // ---- Operations (the keys and the overlay's buttons) ----

    /// <summary>Freezes the game and shows the overlay; with <paramref name="showFocus"/> the keyboard focus ring too.</summary>
    public void Pause(bool showFocus)
    {
        if (_world.paused || !canPause || _screen == null) return;
        _world.paused = true;
        _screen.pauseButton.SetActive(false);
        _screen.Show();
        var ui = UISystem.Of(_world);
        ui.Focus(_screen.resume);
        if (showFocus) ui.Navigate(0, 0);
    }

    /// <summary>
    /// The window lost the focus: a run in progress pauses with its overlay, as the pause key does
    /// (without the focus ring). Nothing happens in a scene without a run, or while one is paused already.
    /// </summary>
    public static void FocusLost(GameWorld world)
    {
        var session = world.GetSystem<RunSession>();
        if (session != null && !session.paused && session.canPause) session.Pause(false);
    }

    public void Resume()
    {
        if (!_world.paused) return;
        _world.paused = false;
        _screen?.Hide();
        UISystem.Of(_world).Focus(null);
        RefreshPauseButton();
    }

    /// <summary>Loads the course again by its build index.</summary>
    public void Restart()
    {
        if (bike == null || _world.Scenes.loadPending) return;
        _world.paused = false;
        _world.Scenes.LoadScene(_world.Scenes.activeScene.buildIndex);
    }

    /// <summary>The ghost riding beside the player, if any.</summary>
    public GhostRider? ghost => _world.FindFirst<GhostRider>();

    /// <summary>A pace ghost asked for that is still being ridden (it joins the run when ready).</summary>
    public PaceKind? pendingPace => _pendingPace;

    /// <summary>The pause screen's ghost button: the next of none, my best, gold pace, autopilot, kept in the settings and put on the course at once.</summary>
    public void NextGhost()
    {
        var options = Options.PlayerOptions.Of(_world);
        GhostChoice.Next(options.Current);
        options.Store.Save();
        ShowGhost();
        RefreshGhostButton();
    }

    /// <summary>
    /// Puts the chosen ghost on the course in step with the run (the one there goes): the best
    /// run's, or a pace ghost, which is ridden first when it has not been (it joins when ready).
    /// A free ride has none.
    /// </summary>
    internal void ShowGhost()
    {
        foreach (var r in _world.FindAll<GhostRider>(includeInactive: true)) _world.DestroyImmediate(r.gameObject);
        _pendingPace = null;
        var b = bike;
        if (b == null || _world.Prefs.GetInt(SaveKeys.FreeRide) != 0) return;
        var s = GhostChoice.Settings(_world);
        if (!s.Ghosts) return;
        string scene = _world.Scenes.activeScene.name;
        double at = RunTime();
        if (GhostChoice.PaceOf(s) is { } kind)
        {
            var pace = PaceGhosts.Of(_world);
            pace.configure ??= _world.Services.Get<GhostSetup>()?.Configure;
            // A course played from another file than the game's own keeps its pace ghosts in memory only.
            if (pace.Request(scene, kind, onDisk: !_otherFile) is { } ride) GhostChoice.Put(_world, ride, GhostChoice.NameOf(_world, s.GhostPace), b.transform, at);
            else _pendingPace = kind;
            return;
        }
        var (store, key) = _slot ?? new RecordsSlot(CourseRecords.Of(_world), scene);
        if (!store.TryGetGhost(key, out var best) || best.SceneName != scene) return;
        // A ghost recorded on another version of the course file would ride off the track.
        if (_courseHash.HasValue && best.CourseHash.HasValue && _courseHash != best.CourseHash) return;
        GhostChoice.Put(_world, best, GhostChoice.NameOf(_world, GhostPace.Best), b.transform, at);
    }

    /// <summary>A pace ghost that has been ridden meanwhile joins the run.</summary>
    private void JoinPaceGhost()
    {
        var pace = _world.Services.Get<PaceGhosts>();
        if (pace == null) return;
        pace.Poll();
        if (_pendingPace is not { } kind || bike is not { } b) return;
        string scene = _world.Scenes.activeScene.name;
        if (pace.Riding(scene, kind)) return;
        _pendingPace = null;
        var s = GhostChoice.Settings(_world);
        if (GhostChoice.PaceOf(s) != kind) return;
        if (pace.Kept(scene, kind, onDisk: !_otherFile) is { } ride) GhostChoice.Put(_world, ride, GhostChoice.NameOf(_world, s.GhostPace), b.transform, RunTime());
    }

    private (bool, GhostPace, PaceKind?, PauseScreen?) _ghostShown;

    /// <summary>The ghost button's label, written anew only when what it says has changed (riding frames make no text).</summary>
    private void RefreshGhostButton()
    {
        if (_screen == null) return;
        var settings = GhostChoice.Settings(_world);
        var now = (settings.Ghosts, settings.GhostPace, _pendingPace, _screen);
        if (now == _ghostShown) return;
        _ghostShown = now;
        var lang = Languages.Lang.Of(_world);
        string name = GhostChoice.NameOf(_world, GhostChoice.Settings(_world));
        string text = lang.Format(Languages.Tx.Ghost.Choice, _pendingPace != null ? lang.Format(Languages.Tx.Ghost.Riding, name) : name);
        if (_screen.ghostText.text != text) _screen.ghostText.text = text;
    }

    /// <summary>
    /// PRACTICE FROM LAST CHECKPOINT: the course again, the bike at rest just past the last
    /// checkpoint passed, facing along the track, with the run's time as it was there; after a
    /// crash or at any time. Such a run pays nothing and writes no key, record or ghost.
    /// </summary>
    public void PracticeFromLastCheckpoint()
    {
        if (lastCheckpoint is not { } start || _world.Scenes.loadPending) return;
        PracticeStartRequest.Set(_world, start);
        _world.paused = false;
        _world.Scenes.LoadScene(_world.Scenes.activeScene.buildIndex);
    }

    /// <summary>Game seconds of the run so far: from its start line, or from the practice checkpoint's time.</summary>
    private double RunTime() => (_practice?.Time ?? 0f) + _world.Time.timeAsDouble - _runStart;

    /// <summary>Opens the replay viewer on the run ridden so far (a copy: the recording of a run still going goes on).</summary>
    public void Watch()
    {
        if (_recorder == null || _recorder.Data.FrameCount == 0) return;
        var copy = ReplayData.Read(new MemoryStream(_recorder.Data.ToArray()));
        if (ReplayViewer.Of(_world).Open(copy) is { } problem) _world.Log.Warn(problem);
    }

    public void ToMenu()
    {
        if (_world.Scenes.loadPending) return;
        _world.paused = false;
        _world.Scenes.LoadScene(SceneNames.Menu);
    }

    // ---- Frame ----

    void IFrameSystem.LateFrame(bool paused)
    {
        CourseRecords.FlushIfDirty(_world);
        if (bike == null || _screen == null) return;
        JoinPaceGhost();
        RefreshGhostButton();
        RefreshPracticeButton();
        // The replay viewer has the keys while it is open over the course.
        if (ReplayViewer.IsOpen(_world)) return;

        var input = _world.Input;
        bool pauseKey = input.GetKeyDown(ControlMapper.PauseKey) || input.GetKeyDown("Escape");
        bool restartKey = input.GetKeyDown(ControlMapper.RestartKey);
        if (paused)
        {
            _screen.Tick(_world.Time.unscaledDeltaTime);
            if (pauseKey) Resume();
            else if (restartKey) Restart();
            else Navigate(input);
            return;
        }

        // The game ran this frame.
        Record();
        TakeResult();
        ShowSplits();
        if (pauseKey && canPause) Pause(true);
        else if (restartKey && canRestart) Restart();
        RefreshPauseButton();
    }

    void IFrameSystem.SceneCleared()
    {
        if (_trial) _world.Prefs.EndTrial();
        _trial = false;
        _slot = null;
        _world.paused = false;
        _bike = null;
        _screen = null;
        _badge = null;
        _course = null;
        _recorder = null;
        _recording = false;
        result = null;
        _splits = null;
        _splitsPanel = null;
        bestSplits = null;
        _practice = null;
        _practiceButton = null;
    }

    private void RefreshPracticeButton()
    {
        if (_screen == null) return;
        bool live = canPractice;
        if (_screen.practice.interactable != live) _screen.practice.interactable = live;
    }

    private void RefreshPauseButton()
    {
        if (_screen == null) return;
        bool show = canPause && !_world.paused;
        if (_screen.pauseButton.activeSelf != show) _screen.pauseButton.SetActive(show);
    }

    /// <summary>The overlay's keys: arrows move the focus (the first press only shows it), Enter or Space presses.</summary>
    private void Navigate(InputState input)
    {
        var ui = UISystem.Of(_world);
        if (input.GetKeyDown("Enter") || input.GetKeyDown("Space"))
        {
            ui.SubmitFocused();
            return;
        }
        int dx = (input.GetKeyDown("Right") ? 1 : 0) - (input.GetKeyDown("Left") ? 1 : 0);
        int dy = (input.GetKeyDown("Down") ? 1 : 0) - (input.GetKeyDown("Up") ? 1 : 0);
        if (dx == 0 && dy == 0) return;
        ui.Layout(ui.screenWidth, ui.screenHeight); // what is on screen now
        if (!ui.focusVisible && ui.focused != null) ui.Navigate(0, 0);
        else ui.Navigate(dx, dy);
    }

    /// <summary>
    /// Keeps the frame that just ran; the run is kept past its end (the finish, or the crash with
    /// its fallen rider) up to the frame in which its results come up, so watching it shows that too.
    /// </summary>
    private void Record()
    {
        if (!_recording || _recorder == null) return;
        _recorder.Capture(_world);
        if (_bike!.finalmenu.activeSelf || _recorder.Stopped) _recording = false;
    }

    /// <summary>
    /// When the results come up, whatever the outcome: the run's splits beside the best's, and for
    /// a crash PRACTICE beside WATCH. A practice run's card earns nothing and offers no next course
    /// (what the results step wrote to the preferences goes with the scene).
    /// </summary>
    private void ShowSplits()
    {
        if (_splitsShown || !_bike!.finalmenu.activeSelf) return;
        _splitsShown = true;
        if (_splitsPanel != null && _splits != null) _splitsPanel.Show(_splits.times, bestSplits, _bike.pointSayisi);
        if (_practice != null)
        {
            _bike.menuParaText.text = "0";
            _bike.next.SetActive(false);
        }
        WatchButton.Arrange(_bike, _practiceButton, !_bike.kazandi && canPractice);
    }

    /// <summary>The crashed results card's PRACTICE button.</summary>
    internal void UsePracticeButton(Button? button) => _practiceButton = button;

    /// <summary>When the results of a won run come up: the time, medal and recording go to the records.</summary>
    private void TakeResult()
    {
        var b = _bike!;
        if (_submitted || !b.kazandi || !b.finalmenu.activeSelf) return;
        _submitted = true;
        if (_world.Prefs.GetInt(SaveKeys.FreeRide) != 0) return;
        if (_practice != null) return;   // a practice run makes no record and no ghost

        string scene = _world.Scenes.activeScene.name;
        float time = b.zaman;
        var medal = _course != null ? MedalRules.For(time, _course.Gold, _course.Silver, _course.Bronze) : Medal.None;
        var replay = _recorder != null && !_recorder.Stopped ? _recorder.Data : null;
        var (store, key) = _slot ?? new RecordsSlot(CourseRecords.Of(_world), scene);
        bool had = store.TryGet(key, out var before);
        store.Submit(key, time, medal, replay, _splits?.times);
        if (!store.TryGet(key, out var record)) return;   // the store refused the time
        // A new best is one the player can see: its time, as shown, lower than the old best as shown.
        bool best = !had || CourseRecords.ShownHundredths(time) < CourseRecords.ShownHundredths(before.Time);
        result = new RunResult(time, medal, best, record);
        _badge?.Show(result);
    }
}
