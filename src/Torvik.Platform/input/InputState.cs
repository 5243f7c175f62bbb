using System.Numerics;

namespace Torvik.Platform.Input;

/// <summary>
/// This frame's input, independent of devices: axes "Horizontal" and "Vertical" (−1..1), keys with
/// went-down / went-up flags, and the accelerometer. Devices and scripts feed it between frames.
/// Digital sources (keys, on-screen buttons) are smoothed: the steering axis "Horizontal" by
/// <see cref="steering"/>, any other like a keyboard axis; analog sources (sticks, scripted values)
/// pass straight through; the axis reads the stronger of the two. With <see cref="simulateTilt"/>
/// the steering axis also leans the accelerometer, as a phone tilted toward the steering would.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Units per second an axis other than the steering one moves toward a held digital direction.</summary>
    public float sensitivity = 3f;
    /// <summary>Units per second an axis other than the steering one falls back to 0 when released.</summary>
    public float gravity = 3f;

    /// <summary>How the steering axis answers held keys and sticks, and leans the simulated tilt.</summary>
    public SteeringResponse steering { get; } = new();

    /// <summary>
    /// Stands in for a device's tilt (a desktop has none): at the start of each frame the
    /// accelerometer is set from the steering axis through <see cref="steering"/>, unless
    /// something wrote <see cref="acceleration"/> since the last frame began (a replay, a script,
    /// the autopilot, a mouse drag); what was written then holds for that frame.
    /// </summary>
    public bool simulateTilt { get; set; }

    private Vector3 _acceleration;
    private bool _accelerationFed;

    private sealed class Axis
    {
        public float DigitalTarget;       // sum of digital sources, clamped
        public readonly float[] Digital = new float[8];
        public readonly float[] Analog = new float[8];
        public float Smoothed;
        public float Value;
        public float Override = float.NaN;
    }

    private sealed class Key
    {
        public uint Holders;
        public bool Down, Up;           // this frame (as read by the game)
        public bool PendingDown, PendingUp;
    }

    private readonly Dictionary<string, Axis> _axes = new();
    private readonly Dictionary<string, Key> _keys = new();

    public InputState()
    {
        _axes[Horizontal] = new Axis();
        _axes[Vertical] = new Axis();
    }

    /// <summary>The device's acceleration in g; x is the sideways tilt.</summary>
    public Vector3 acceleration
    {
        get => _acceleration;
        set
        {
            _acceleration = value;
            _accelerationFed = true;
        }
    }

    /// <summary>The acceleration as it stood when this frame began, which is what the frame's first physics step reads.</summary>
    public Vector3 frameAcceleration { get; private set; }

    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    public float GetAxisRaw(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) return 0f;
        if (!float.IsNaN(a.Override)) return a.Override;
        float best = a.DigitalTarget;
        foreach (var v in a.Analog) if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        return best;
    }

    public bool GetKey(string key) => _keys.TryGetValue(key, out var k) && k.Holders != 0;
    public bool GetKeyDown(string key) => _keys.TryGetValue(key, out var k) && k.Down;
    public bool GetKeyUp(string key) => _keys.TryGetValue(key, out var k) && k.Up;

    // ---- Feeding ----

    /// <summary>A digital source's direction for an axis (−1, 0, 1), smoothed into the axis. Source 0..7.</summary>
    public void SetDigital(string axis, int source, float value) => GetAxisEntry(axis).Digital[source] = Math.Clamp(value, -1f, 1f);

    /// <summary>An analog source's value for an axis, taken as it is. Source 0..7.</summary>
    public void SetAnalog(string axis, int source, float value) => GetAxisEntry(axis).Analog[source] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Pins an axis to an exact value (scripts and tests); NaN releases it.</summary>
    public void SetAxis(string axis, float value)
    {
        var a = GetAxisEntry(axis);
        a.Override = value;
        if (!float.IsNaN(value)) a.Value = value;
    }

    /// <summary>A source starts holding a key. Source 0..31; the key goes down when the first source holds it.</summary>
    public void Press(string key, int source = 0)
    {
        var k = GetKeyEntry(key);
        if (k.Holders == 0) k.PendingDown = true;
        k.Holders |= 1u << source;
    }

    /// <summary>A source lets go of a key; it goes up when the last holder lets go.</summary>
    public void Release(string key, int source = 0)
    {
        var k = GetKeyEntry(key);
        if (k.Holders == 0) return;
        k.Holders &= ~(1u << source);
        if (k.Holders == 0) k.PendingUp = true;
    }

    /// <summary>Level-style feeding: a source says whether it holds the key now.</summary>
    public void SetHeld(string key, int source, bool held)
    {
        var k = GetKeyEntry(key);
        bool has = (k.Holders & (1u << source)) != 0;
        if (held && !has) Press(key, source);
        else if (!held && has) Release(key, source);
    }

    /// <summary>Releases everything every source holds (focus lost, scene change).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _keys.Values) if (k.Holders != 0) { k.Holders = 0; k.PendingUp = true; }
        foreach (var a in _axes.Values) { Array.Clear(a.Digital); Array.Clear(a.Analog); }
    }

    /// <summary>
    /// Forgets every key, axis, pin and edge, and the accelerometer, as a new input would have
    /// them: for a world that plays a recording again from its start.
    /// </summary>
    public void Clear()
    {
        _keys.Clear();
        _axes.Clear();
        _axes[Horizontal] = new Axis();
        _axes[Vertical] = new Axis();
        _acceleration = default;
        _accelerationFed = false;
        frameAcceleration = default;
    }

    /// <summary>Start of a frame: fed key edges become this frame's flags and axes move.</summary>
    internal void Advance(float unscaledDt)
    {
        foreach (var k in _keys.Values)
        {
            k.Down = k.PendingDown; k.Up = k.PendingUp;
            k.PendingDown = false; k.PendingUp = false;
        }
        foreach (var (name, a) in _axes)
        {
            float target = 0f;
            foreach (var v in a.Digital) target += v;
            target = Math.Clamp(target, -1f, 1f);
            a.DigitalTarget = target;
            if (name == Horizontal) a.Smoothed = steering.Step(a.Smoothed, target, unscaledDt);
            else if (target != 0f)
            {
                // Snap through zero when the direction reverses, as keyboard axes do.
                if (a.Smoothed != 0f && MathF.Sign(a.Smoothed) != MathF.Sign(target)) a.Smoothed = 0f;
                a.Smoothed = Mathf.MoveTowards(a.Smoothed, target, sensitivity * unscaledDt);
            }
            else a.Smoothed = Mathf.MoveTowards(a.Smoothed, 0f, gravity * unscaledDt);

            if (!float.IsNaN(a.Override)) { a.Value = a.Override; continue; }
            float best = a.Smoothed;
            foreach (var v in a.Analog) if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            a.Value = best;
        }

        if (simulateTilt && !_accelerationFed)
        {
            float x = steering.Tilt(GetAxis(Horizontal));
            _acceleration = new Vector3(x, -MathF.Sqrt(1f - x * x), 0f);
        }
        _accelerationFed = false;
        frameAcceleration = _acceleration;
    }

    private Axis GetAxisEntry(string name)
    {
        if (!_axes.TryGetValue(name, out var a)) _axes[name] = a = new Axis();
        return a;
    }

    private Key GetKeyEntry(string name)
    {
        if (!_keys.TryGetValue(name, out var k)) _keys[name] = k = new Key();
        return k;
    }
}
