namespace Torvik.Platform;

/// <summary>
/// The world's clock. Game time only moves when the host runs a frame; nothing here reads a
/// wall clock. Inside a physics step <see cref="deltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    private float _frameDelta;

    /// <summary>The physics step, 0.02 s (50 steps per second of game time).</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the clock accepts; a longer gap (a stall, a debugger) counts as this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale of game time against real time; 0 freezes it.</summary>
    public float timeScale { get; set; } = 1f;

    public bool inFixedTimeStep { get; internal set; }

    /// <summary>The frame's duration in game seconds (the fixed step inside a physics step).</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDelta;

    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world started, at the start of this frame.</summary>
    public double timeAsDouble { get; internal set; }
    public float time => (float)timeAsDouble;

    /// <summary>Game time of the current or latest physics step.</summary>
    public double fixedTimeAsDouble { get; internal set; }
    public float fixedTime => (float)fixedTimeAsDouble;

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long fixedStepCount { get; internal set; }

    /// <summary>How far the clock is between the last physics step and the next one, 0..1.</summary>
    public float interpolationAlpha { get; internal set; }

    internal void SetFrameDelta(float dt) => _frameDelta = dt;

    /// <summary>
    /// Sets the clock to a moment another world's clock read, so that a run played again here
    /// meets every timed thing (moving hazards, delayed calls) exactly as it did there. Call it
    /// between frames, before the scene to be played is loaded.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A time that is negative or not a finite number.</exception>
    public void SetClock(double time, double fixedTime)
    {
        if (!double.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), time, "Game time is a finite number of seconds, 0 or more.");
        if (!double.IsFinite(fixedTime) || fixedTime < 0) throw new ArgumentOutOfRangeException(nameof(fixedTime), fixedTime, "Game time is a finite number of seconds, 0 or more.");
        timeAsDouble = time;
        fixedTimeAsDouble = fixedTime;
    }
}
