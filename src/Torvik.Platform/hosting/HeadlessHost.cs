using System.Numerics;
using Torvik.Platform.Input;

namespace Torvik.Platform.Hosting;

/// <summary>
/// Runs a game with no window: every frame lasts a fixed time (1/60 s unless told), input is
/// scripted, and the same seed and inputs give the same run, bit for bit.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions options, float frameTime = 1f / 60f) : base(options)
    {
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }
    public InputState Input => World.Input;
    public int Frame => World.Time.frameCount;

    /// <summary>Called before each frame, with the number of the frame about to run (scripted input).</summary>
    public Action<HeadlessHost, int>? BeforeFrame { get; set; }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>
    /// Sets the game time (and the fixed-step time with it) before the first frame, for a run that
    /// should begin where a session would have reached (moving hazards are timed by game time).
    /// </summary>
    public void StartAt(double seconds)
    {
        World.Time.timeAsDouble = seconds;
        World.Time.fixedTimeAsDouble = seconds;
    }

    public void Step()
    {
        BeforeFrame?.Invoke(this, World.Time.frameCount + 1);
        World.RunFrame(FrameTime);
    }

    public void Press(string key) => Input.Press(key, InputSources.Script);
    public void Release(string key) => Input.Release(key, InputSources.Script);
    public void SetAxis(string axis, float value) => Input.SetAxis(axis, value);
    public void SetAccelerometer(float x) => Input.acceleration = new Vector3(x, Input.acceleration.Y, Input.acceleration.Z);

    public GameObject? Find(string name) => World.Find(name);
    public T? FindFirst<T>() where T : class => World.FindFirst<T>();
}
