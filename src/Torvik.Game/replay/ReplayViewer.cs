using System.Globalization;
using System.Numerics;
using Torvik.Game.Courses;
using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;
using Torvik.Platform.Input;
using Torvik.Platform.Rendering;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Replay;

/// <summary>
/// Watching a recorded run in the window: the run plays in a world of its own
/// (<see cref="ReplayWatch"/>), which the host draws in place of its own while the viewer is open;
/// the host world stands paused under the viewer's controls and hands them its keys and pointer.
/// <para>
/// Keys: Space plays and pauses; Left and Right go back and on 5 s; Comma and Period a frame
/// (pausing first); Up and Down change the speed (0.25×, 0.5×, 1×, 2×); Tab changes the camera;
/// Escape closes. In the free camera the riding keys move it instead (W A S D or the arrows,
/// Q and E down and up). The mouse: the buttons, the timeline (click or drag, let go to go
/// there), and dragging anywhere else turns the orbit camera or the free one.
/// </para>
/// </summary>
public sealed class ReplayViewer : IFrameSystem
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    /// <summary>How far the back and on buttons jump, seconds of the run.</summary>
    public const double JumpSeconds = 5;

    public const string CameraName = "Replay Camera";

    /// <summary>Degrees the orbit and free cameras turn per pixel the mouse is dragged.</summary>
    public const float DegreesPerPixel = 0.3f;

    /// <summary>Metres a second the free camera moves.</summary>
    public const float FreeSpeed = 10f;

    private const int NormalSpeed = 2;

    private readonly GameWorld _host;
    private readonly List<GameObject> _hidden = new();
    private ReplayWatch? _watch;
    private ReplayViewerOverlay? _overlay;
    private Camera? _camera;
    private bool _hostWasPaused;
    private int _openedAt = -1;
    private double _owed;
    private int _speed = NormalSpeed;
    private float _messageLeft;

    // The cameras' own state, kept across going back (which builds the run's world anew).
    private float _orbitYaw = 200f, _orbitPitch = 18f, _orbitDistance = 6.5f;
    private Vector3 _freeAt;
    private float _freeYaw, _freePitch = 12f;
    private bool _freePlaced;

    // The pointer: a drag on the scene turns a camera; one on the timeline moves the playhead.
    private bool _pointerWasDown;
    private Vector2 _pointerFrom;
    private bool _turning, _scrubbing;
    private float _scrubAt;

    private ReplayViewer(GameWorld host) => _host = host;

    /// <summary>The host world's viewer, installed on first use.</summary>
    public static ReplayViewer Of(GameWorld world)
    {
        var v = world.GetSystem<ReplayViewer>();
        if (v != null) return v;
        v = new ReplayViewer(world);
        world.AddSystem(v, FrameStage.Game);
        return v;
    }

    /// <summary>True while a viewer of this world is open.</summary>
    public static bool IsOpen(GameWorld world) => world.GetSystem<ReplayViewer>()?.isOpen == true;

    public bool isOpen => _watch != null;

    public ReplayWatch? watch => _watch;

    /// <summary>The world to draw in place of the host's while the viewer is open.</summary>
    public GameWorld? shownWorld => _watch?.World;

    public bool playing { get; private set; }

    public float speed => Speeds[_speed];

    public ViewerCamera cameraMode { get; private set; }

    /// <summary>The viewer's camera in the run's world (off in the chase view, where the run's own cameras draw).</summary>
    public Camera? camera => _camera;

    /// <summary>The frame the timeline's playhead shows: the frame played, or where a drag along it would go.</summary>
    public int shownFrame => _scrubbing && _watch != null ? FrameOfFraction(_scrubAt) : _watch?.frame ?? 0;

    /// <summary>Raised when the viewer closes.</summary>
    public event Action? Closed;

    internal ReplayViewerOverlay? overlay => _overlay;

    /// <summary>Why a recording cannot be watched here, or null: its course must be the one it was ridden on.</summary>
    public string? Problem(ReplayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var lang = Lang.Of(_host);
        if (_host.Scenes.IndexOf(data.SceneName) < 0) return lang.Format(Tx.Replay.NoSuchCourse, data.SceneName);
        if (data.CourseHash is { } recorded && CourseLibrary.FileHash(data.SceneName) is { } now && recorded != now)
            return lang.Format(Tx.Replay.CourseChanged, Label(lang, data.SceneName));
        return null;
    }

    /// <summary>
    /// Opens the viewer on a recording and starts playing it; returns why it could not (the course
    /// has changed, or the run cannot be played), with nothing opened.
    /// </summary>
    public string? Open(ReplayData data)
    {
        if (Problem(data) is { } problem) return problem;
        ReplayWatch w;
        try
        {
            w = new ReplayWatch(data, _host.Services.Get<GhostSetup>()?.Configure);
        }
        catch (Exception e)
        {
            _host.Log.Warn($"A recording of course {data.SceneName} could not be played: {e.GetType().Name}: {e.Message}");
            return Lang.Of(_host).Format(Tx.Replay.Unplayable, Label(Lang.Of(_host), data.SceneName));
        }
        if (isOpen) Close();
        _watch = w;
        _openedAt = _host.Time.frameCount;
        _hostWasPaused = _host.paused;
        _host.paused = true;
        // The host's own screens go while the run is shown; they come back as they were.
        foreach (var c in UISystem.Of(_host).canvases.ToList())
        {
            if (!c.gameObject.activeSelf) continue;
            c.gameObject.SetActive(false);
            _hidden.Add(c.gameObject);
        }
        float length = (float)Math.Max(w.duration, 1e-6);
        var marks = w.checkpoints.Where(c => w.endFrame == null || c.Frame < w.endFrame).Select(c => (float)(w.TimeAt(c.Frame) / length));
        float? end = w.endFrame is { } ended ? (float)(w.TimeAt(ended) / length) : null;
        bool crashed = w.endFrame != null && !Won(w);
        _overlay = ReplayViewerOverlay.Build(_host, this, Title(Lang.Of(_host), data), marks, end, crashed);
        w.Loaded += OnLoaded;
        OnLoaded();
        _speed = NormalSpeed;
        _owed = 0;
        playing = true;
        _freePlaced = false;
        Refresh();
        _host.Log.Info($"Watching a run of course {data.SceneName}: {data.FrameCount} frames, {Seconds(w.duration)} s.");
        return null;
    }

    /// <summary>Closes the viewer: the host's screens come back and it runs again as it was.</summary>
    public void Close()
    {
        if (_watch == null) return;
        _watch.Loaded -= OnLoaded;
        _watch = null;
        _camera = null;
        playing = false;
        if (_overlay != null && EngineObject.IsAlive(_overlay.root)) _host.Destroy(_overlay.root);
        _overlay = null;
        foreach (var go in _hidden) if (EngineObject.IsAlive(go)) go.SetActive(true);
        _hidden.Clear();
        _host.paused = _hostWasPaused;
        _turning = _scrubbing = false;
        Closed?.Invoke();
    }

    // ---- Controls ----

    public void TogglePlay()
    {
        if (_watch == null) return;
        if (!playing && _watch.atEnd) Seek(0);
        playing = !playing;
        _owed = 0;
        if (!playing) Stood();
        Refresh();
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        Stood();
        Refresh();
    }

    /// <summary>A frame on, pausing first.</summary>
    public void StepForward()
    {
        if (_watch == null) return;
        Pause();
        _watch.Step();
        Stood();
        Refresh();
    }

    /// <summary>A frame back (the run played again from its start up to there), pausing first.</summary>
    public void StepBack()
    {
        if (_watch == null) return;
        Pause();
        Seek(_watch.frame - 1);
    }

    public void JumpBack() => Jump(-JumpSeconds);

    public void JumpOn() => Jump(JumpSeconds);

    /// <summary>Moves by <paramref name="seconds"/> of the run, to the nearest frame.</summary>
    public void Jump(double seconds)
    {
        if (_watch == null) return;
        Seek(_watch.NearestFrame(_watch.time + seconds));
    }

    /// <summary>Moves to the state after <paramref name="frame"/> frames, exactly.</summary>
    public void Seek(int frame)
    {
        if (_watch == null) return;
        _watch.Seek(frame);
        _owed = 0;
        if (!playing) Stood();
        Refresh();
    }

    public void NextSpeed() => SetSpeed((_speed + 1) % Speeds.Length);

    public void Faster() => SetSpeed(Math.Min(_speed + 1, Speeds.Length - 1));

    public void Slower() => SetSpeed(Math.Max(_speed - 1, 0));

    private void SetSpeed(int index)
    {
        _speed = index;
        Refresh();
    }

    public void NextCamera() => SetCamera((ViewerCamera)(((int)cameraMode + 1) % 4));

    public void SetCamera(ViewerCamera mode)
    {
        if (mode == ViewerCamera.Free && cameraMode != ViewerCamera.Free) PlaceFreeAtView();
        cameraMode = mode;
        PlaceCamera(0f);
        Refresh();
    }

    // ---- Frame ----

    void IFrameSystem.LateFrame(bool paused)
    {
        if (_watch == null) return;
        float real = _host.Time.unscaledDeltaTime;
        // The key that opened the viewer (the course list's Tab) is the opener's, not a camera change.
        if (_host.Time.frameCount != _openedAt) Keys(_host.Input, real);
        Pointer();
        if (_watch == null) return;   // closed by a key or a button

        if (playing)
        {
            _owed += real * speed;
            // At most a few frames of the run per frame of the window, so a slow frame does not snowball.
            for (int n = 0; n < 8 && !_watch.atEnd; n++)
            {
                double next = _watch.TimeAt(_watch.frame + 1) - _watch.time;
                if (next > _owed + 1e-9) break;
                _owed -= next;
                _watch.Step();
            }
            if (_watch.atEnd)
            {
                playing = false;
                Stood();
            }
        }
        if (_messageLeft > 0f) _messageLeft -= real;
        PlaceCamera(real);
        Refresh();
    }

    void IFrameSystem.SceneCleared()
    {
        // The overlay was the host scene's: the viewer goes with it.
        if (_watch == null) return;
        _overlay = null;
        _hidden.Clear();
        Close();
    }

    private void Keys(InputState input, float real)
    {
        bool free = cameraMode == ViewerCamera.Free;
        if (input.GetKeyDown("Escape")) { Close(); return; }
        if (input.GetKeyDown("Space")) TogglePlay();
        if (input.GetKeyDown("Period")) StepForward();
        if (input.GetKeyDown("Comma")) StepBack();
        if (input.GetKeyDown("Tab")) NextCamera();
        if (!free)
        {
            if (input.GetKeyDown("Left")) JumpBack();
            if (input.GetKeyDown("Right")) JumpOn();
            if (input.GetKeyDown("Up")) Faster();
            if (input.GetKeyDown("Down")) Slower();
            return;
        }
        // The free camera moves on the riding keys, whatever they are bound to.
        var rotation = FreeRotation();
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float up = (input.GetKey("E") ? 1f : 0f) - (input.GetKey("Q") ? 1f : 0f);
        var move = forward * input.GetAxisRaw(InputState.Vertical) + right * input.GetAxisRaw(InputState.Horizontal) + Vector3.UnitY * up;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        _freeAt += move * FreeSpeed * real;
    }

    private void Pointer()
    {
        var ui = UISystem.Of(_host);
        var (at, down) = ui.PointerAt(0);
        if (_overlay == null) return;
        if (down && !_pointerWasDown)
        {
            var line = _overlay.timeline.rect.Inflate(10f);
            if (line.Contains(at))
            {
                _scrubbing = true;
                Pause();
            }
            else if (!_overlay.bar.rect.Contains(at) && ui.HandlerAt(at) == null && cameraMode is ViewerCamera.Orbit or ViewerCamera.Free)
                _turning = true;
        }
        if (_scrubbing)
        {
            var r = _overlay.timeline.rect;
            _scrubAt = r.width > 0 ? Math.Clamp((at.X - r.x) / r.width, 0f, 1f) : 0f;
            if (!down)
            {
                _scrubbing = false;
                Seek(FrameOfFraction(_scrubAt));
            }
        }
        // The press itself turns nothing: the pointer may have jumped there since the last frame.
        else if (_turning && down && _pointerWasDown)
        {
            var d = at - _pointerFrom;
            if (cameraMode == ViewerCamera.Orbit)
            {
                _orbitYaw += d.X * DegreesPerPixel;
                _orbitPitch = Math.Clamp(_orbitPitch + d.Y * DegreesPerPixel, -5f, 80f);
            }
            else
            {
                _freeYaw += d.X * DegreesPerPixel;
                _freePitch = Math.Clamp(_freePitch + d.Y * DegreesPerPixel, -85f, 85f);
            }
        }
        if (!down) _turning = false;
        _pointerFrom = at;
        _pointerWasDown = down;
    }

    private int FrameOfFraction(float f) => _watch == null ? 0 : _watch.NearestFrame(f * _watch.duration);

    /// <summary>After each load of the run's course: the viewer's camera and what the run's world shows of its own screens.</summary>
    private void OnLoaded()
    {
        var w = _watch!;
        var world = w.World;
        // What is the player's to press has no place in a run being watched.
        world.Find("Controls")?.SetActive(false);
        world.Find("Results")?.SetActive(false);
        if (_host.Services.Get<GameSettings>() is { } settings) world.Services.Set(settings);
        else if (_host.Services.Get<SettingsStore>() is { } store) world.Services.Set(store.Current);
        // The splits against the player's best, as they were shown in play.
        var display = world.FindFirst<SplitDisplay>();
        if (display != null && CourseRecords.Of(_host).TryGet(w.Data.SceneName, out var best)) display.best = best.Splits;

        var go = new GameObject(world, CameraName);
        _camera = go.AddComponent<Camera>();
        _camera.fieldOfView = 60f;
        _camera.nearClip = 0.2f;
        _camera.farClip = 700f;
        _camera.priority = 100;
        go.AddComponent<ColorGrading>();
        PlaceCamera(0f);
    }

    /// <summary>Puts the viewer's camera where its mode says, after the run's frame; the chase view leaves it off.</summary>
    private void PlaceCamera(float real)
    {
        if (_watch == null || _camera == null || !EngineObject.IsAlive(_camera)) return;
        bool on = cameraMode != ViewerCamera.Chase;
        if (_camera.gameObject.activeSelf != on) _camera.gameObject.SetActive(on);
        if (!on) return;
        var t = _camera.transform;
        var bike = RenderPose.Position(_watch.bike.transform) + new Vector3(0f, 0.9f, 0f);
        switch (cameraMode)
        {
            case ViewerCamera.Orbit:
            {
                float yaw = _orbitYaw * Mathf.Deg2Rad, pitch = _orbitPitch * Mathf.Deg2Rad;
                var dir = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
                t.position = bike + dir * _orbitDistance;
                t.LookAt(bike);
                break;
            }
            case ViewerCamera.Side:
            {
                var m = RenderPose.WorldMatrix(_watch.bike.transform);
                var right = new Vector3(m.M11, 0f, m.M13);
                right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
                t.position = bike + right * 7f + new Vector3(0f, 0.6f, 0f);
                t.LookAt(bike);
                break;
            }
            case ViewerCamera.Free:
            {
                if (!_freePlaced) PlaceFreeAtView();
                t.position = _freeAt;
                t.rotation = FreeRotation();
                break;
            }
        }
    }

    private Quaternion FreeRotation() => Mathf.Euler(_freePitch, _freeYaw, 0f);

    /// <summary>The free camera starts where the view is now, looking the same way.</summary>
    private void PlaceFreeAtView()
    {
        if (_watch == null) return;
        var current = Camera.Current(_watch.World);
        if (current == null) return;
        var m = RenderPose.WorldMatrix(current.transform);
        _freeAt = m.Translation;
        var f = new Vector3(m.M31, m.M32, m.M33);
        if (f.LengthSquared() > 1e-6f)
        {
            f = Vector3.Normalize(f);
            _freeYaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            _freePitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        }
        _freePlaced = true;
    }

    /// <summary>Logs where the run stands when it stops, so what the window shows can be set beside a headless replay.</summary>
    private void Stood()
    {
        if (_watch == null) return;
        var p = _watch.bike.transform.position;
        _host.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"The replay stands at frame {_watch.frame} of {_watch.frameCount} ({Seconds(_watch.time)} s): the bike at ({p.X:R}, {p.Y:R}, {p.Z:R})."));
    }

    /// <summary>Shows a line over the run for a few seconds.</summary>
    public void Say(string text)
    {
        if (_overlay == null) return;
        _overlay.message.text = text;
        _messageLeft = 3f;
    }

    private void Refresh()
    {
        var o = _overlay;
        var w = _watch;
        if (o == null || w == null) return;
        int frame = shownFrame;
        o.Show(w.duration > 0 ? (float)(w.TimeAt(frame) / w.duration) : 0f);
        var lang = Lang.Of(_host);
        o.clock.text = lang.Format(Tx.Replay.Clock, lang.Decimal(Cut(w.TimeAt(frame)), 2), lang.Decimal(Cut(w.duration), 2));
        o.frameText.text = lang.Format(Tx.Replay.Frame, lang.Whole(frame), lang.Whole(w.frameCount));
        ((Image)o.playButton.targetGraphic!).icon = playing ? IconKind.Pause : IconKind.Play;
        o.speedText.text = SpeedText(lang, speed);
        o.cameraText.text = lang[cameraMode switch
        {
            ViewerCamera.Orbit => Tx.Replay.Orbit,
            ViewerCamera.Side => Tx.Replay.Side,
            ViewerCamera.Free => Tx.Replay.Free,
            _ => Tx.Replay.Chase,
        }];
        o.hint.text = lang[cameraMode switch
        {
            ViewerCamera.Free => Tx.Replay.KeysFree,
            ViewerCamera.Orbit => Tx.Replay.KeysOrbit,
            _ => Tx.Replay.Keys,
        }];
        if (o.message.gameObject.activeSelf != _messageLeft > 0f) o.message.gameObject.SetActive(_messageLeft > 0f);
    }

    public static string SpeedText(Lang lang, float s) => lang.Format(Tx.Replay.Speed, s.ToString("0.##", lang.Numbers));

    private static string Seconds(double t) => ReplayViewerOverlay.Seconds(t);

    /// <summary>Seconds cut to the hundredth, as the riding display cuts the run's time (16.866 shows 16.86, not 16.87).</summary>
    private static double Cut(double t) => Math.Floor(t * 100.0 + 1e-6) / 100.0;

    private static bool Won(ReplayWatch w)
    {
        // The watch is back at the start after learning; the end's outcome is read from a pass to it.
        return w.wonAtEnd;
    }

    private static string Label(Lang lang, string scene)
    {
        int n = SceneNames.CourseNumber(scene);
        return n > 0 ? lang.Format(Tx.Replay.OfCourse, scene) : scene == SceneNames.Free ? lang[Tx.Replay.OfFreeRide] : scene;
    }

    private static string Title(Lang lang, ReplayData data)
    {
        int n = SceneNames.CourseNumber(data.SceneName);
        string label = n > 0 ? lang.Format(Tx.Replay.Course, data.SceneName) : data.SceneName.ToUpperInvariant();
        string title = CourseTitles.Of(lang, data.SceneName);
        string practice = data.PracticeFrom is { } p ? "  ·  " + lang.Format(Tx.Replay.Practice, p.Gate) : "";
        return (title.Length > 0 ? label + "  ·  " + lang.Upper(title) : label) + practice;
    }
}
