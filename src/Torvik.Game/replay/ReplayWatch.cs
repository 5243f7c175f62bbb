using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Replay;

/// <summary>
/// A recorded run played again in a world of its own, to be watched: frame by frame, at any
/// speed, and from any frame. Going back plays the run again from its start (the course loaded
/// afresh with the random source and the clock put back, the input forgotten) up to the frame
/// asked for, with no window, so every frame shown is the run itself, never a guess.
/// <para>
/// What it learns on the way is kept: the frame and game time of each checkpoint passed, of the
/// end of the run and of its results, for the timeline.
/// </para>
/// </summary>
public sealed class ReplayWatch
{
    private readonly InputPlayer _player;
    private readonly double[] _timeAt;
    private readonly List<(int Frame, int Split)> _checkpoints = new();
    private TorvikController? _bike;
    private int _counted;
    private bool _learning;

    /// <summary>Builds the world and plays the recording through once, to learn where its checkpoints, end and results fall.</summary>
    /// <exception cref="InvalidOperationException">The recording's course is not in the build list, or it builds no bike.</exception>
    public ReplayWatch(ReplayData data, Action<GameWorld>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var log = new Log(256) { KeepDebug = false };
        World = new GameWorld(log, new PreferencesStore(null, log));
        World.Services.Set(new ReplayWorldMark());
        (configure ?? GameSetup.Configure)(World);
        if (World.Scenes.IndexOf(data.SceneName) < 0)
            throw new InvalidOperationException($"The recording's course '{data.SceneName}' is not in the build list.");
        World.Prefs.SetInt(SaveKeys.Selected, data.BikeNumber);
        World.Prefs.SetInt(SaveKeys.Tilt, data.Tilt);
        World.Prefs.SetInt(SaveKeys.FreeRide, 0);
        _player = new InputPlayer(data);

        _timeAt = new double[data.FrameCount + 1];
        for (int i = 0; i < data.FrameCount; i++) _timeAt[i + 1] = _timeAt[i] + data.Frames[i].DeltaTime;

        Restart();
        // One pass through the whole run finds its checkpoints, its end and its results.
        _learning = true;
        while (!atEnd) Step();
        wonAtEnd = _bike!.kazandi;
        _learning = false;
        Restart();
    }

    public ReplayData Data { get; }

    /// <summary>The world the run is played in (draw this one).</summary>
    public GameWorld World { get; }

    /// <summary>Raised after each load of the course (the first, and each going back), before any frame of it.</summary>
    public event Action? Loaded;

    /// <summary>Frames played since the run's start: 0 before the first.</summary>
    public int frame => _player.Position;

    public int frameCount => Data.FrameCount;

    public bool atEnd => _player.Finished;

    /// <summary>Game seconds of the run played so far.</summary>
    public double time => _timeAt[frame];

    /// <summary>Game seconds the whole recording lasts.</summary>
    public double duration => _timeAt[^1];

    /// <summary>The run's bike in the world.</summary>
    public TorvikController bike => _bike!;

    /// <summary>Where checkpoints were passed: the frame after which split n (1 for the first) was counted.</summary>
    public IReadOnlyList<(int Frame, int Split)> checkpoints => _checkpoints;

    /// <summary>The frame in which the run ended (crash or finish); null when it ran on to the recording's end.</summary>
    public int? endFrame { get; private set; }

    /// <summary>The run was won by the recording's end.</summary>
    public bool wonAtEnd { get; private set; }

    /// <summary>The frame in which the results came up; null when they did not within the recording.</summary>
    public int? resultsFrame { get; private set; }

    /// <summary>Game seconds after <paramref name="frames"/> frames of the run.</summary>
    public double TimeAt(int frames) => _timeAt[Math.Clamp(frames, 0, frameCount)];

    /// <summary>The last frame that ends no later than <paramref name="seconds"/> of game time.</summary>
    public int FrameAt(double seconds)
    {
        int i = Array.BinarySearch(_timeAt, seconds + 1e-9);
        return Math.Clamp(i >= 0 ? i : ~i - 1, 0, frameCount);
    }

    /// <summary>The frame whose end lies nearest to <paramref name="seconds"/> of game time.</summary>
    public int NearestFrame(double seconds)
    {
        int before = FrameAt(seconds);
        if (before >= frameCount) return frameCount;
        return seconds - _timeAt[before] <= _timeAt[before + 1] - seconds ? before : before + 1;
    }

    /// <summary>Plays one more frame; false at the end.</summary>
    public bool Step()
    {
        if (atEnd) return false;
        World.RunFrame(_player.Next(World));
        if (_learning) Learn();
        return true;
    }

    /// <summary>Moves to the state after <paramref name="target"/> frames: on from here, or from the start when that lies behind.</summary>
    public void Seek(int target)
    {
        target = Math.Clamp(target, 0, frameCount);
        if (target < frame) Restart();
        while (frame < target) Step();
    }

    /// <summary>Back to the run's start: the course loaded again, before its first frame.</summary>
    public void Restart()
    {
        World.paused = false;
        World.Input.Clear();
        _player.Begin(World);
        World.Scenes.LoadNow(Data.SceneName);
        _bike = World.Scenes.activeScene.name == Data.SceneName ? World.FindFirst<TorvikController>() : null;
        if (_bike == null) throw new InvalidOperationException($"The recording's course '{Data.SceneName}' did not build a bike.");
        _counted = 0;
        var splits = _bike.GetComponent<SplitTimes>();
        if (splits != null) splits.Passed += OnPassed;
        Loaded?.Invoke();
    }

    private void OnPassed(int split)
    {
        // Heard during the frame being played: it is counted once that frame has run.
        _counted = split;
    }

    private void Learn()
    {
        var b = _bike!;
        if (_counted > 0 && (_checkpoints.Count == 0 || _checkpoints[^1].Split < _counted)) _checkpoints.Add((frame, _counted));
        if (endFrame == null && !b.oyunaktif) endFrame = frame;   // the bike has started by the end of any frame
        if (resultsFrame == null && EngineObject.IsAlive(b.finalmenu) && b.finalmenu.activeSelf) resultsFrame = frame;
    }
}
