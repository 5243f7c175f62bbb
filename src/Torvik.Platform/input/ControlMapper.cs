using Torvik.Platform.Services;

namespace Torvik.Platform.Input;

/// <summary>
/// Turns a device's controls into the game's input through the player's bindings. For each device
/// (its own source number) it raises:
/// <list type="bullet">
/// <item>"Horizontal": steerRight − steerLeft; "Vertical": pedal − brake. Keys and buttons feed the
/// axis as a digital source (ramped by the input's <see cref="SteeringResponse"/> or smoothed),
/// sticks and triggers as an analog one: past the response's dead zone, and for steering through
/// its response curve.</item>
/// <item>Key "W" while pedal is held (an analog control counts past <see cref="PressThreshold"/>),
/// key "Pause" for pause and key "Restart" for restart.</item>
/// <item>The <see cref="RawKeys"/> under their own names, read from the device directly, for menus.</item>
/// </list>
/// A press and release between two polls still gives that frame both its went-down and went-up.
/// </summary>
public sealed class ControlMapper
{
    /// <summary>How far an analog control must be pressed to count as held.</summary>
    public const float PressThreshold = 0.3f;

    public const string PedalKey = "W";
    public const string PauseKey = "Pause";
    public const string RestartKey = "Restart";

    /// <summary>Keys raised under the device's own names, whatever the bindings say.</summary>
    public static IReadOnlyList<string> RawKeys { get; } = ["Escape", "Enter", "Space", "Up", "Down", "Left", "Right", "R", "Tab", "Comma", "Period", "Q", "E"];

    private readonly InputState _input;

    public ControlMapper(InputState input)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    private struct Reading
    {
        public float Digital;
        public float Analog;
        public bool Held;
        public bool Tapped;
    }

    /// <summary>
    /// Feeds one device's controls, looked up in an action → names map (the bindings' Keys or
    /// Gamepad table). Returns the steering the device holds, −1..1.
    /// </summary>
    public float Feed(IControlDevice device, IReadOnlyDictionary<string, List<string>> actions, int source)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(actions);
        var response = _input.steering;
        var left = ReadAction(device, actions, InputBindings.SteerLeft, response);
        var right = ReadAction(device, actions, InputBindings.SteerRight, response);
        var pedal = ReadAction(device, actions, InputBindings.Pedal, response);
        var brake = ReadAction(device, actions, InputBindings.Brake, response);

        float steerDigital = right.Digital - left.Digital;
        float steerAnalog = response.StickCurve(right.Analog) - response.StickCurve(left.Analog);
        _input.SetDigital(InputState.Horizontal, source, steerDigital);
        _input.SetAnalog(InputState.Horizontal, source, steerAnalog);
        _input.SetDigital(InputState.Vertical, source, pedal.Digital - brake.Digital);
        _input.SetAnalog(InputState.Vertical, source, pedal.Analog - brake.Analog);

        Raise(PedalKey, source, pedal);
        Raise(PauseKey, source, ReadAction(device, actions, InputBindings.Pause, response));
        Raise(RestartKey, source, ReadAction(device, actions, InputBindings.Restart, response));
        var raw = RawKeys;
        for (int i = 0; i < raw.Count; i++)
        {
            var r = default(Reading);
            Add(ref r, device, raw[i], response);
            Raise(raw[i], source, r);
        }

        return MathF.Abs(steerAnalog) > MathF.Abs(steerDigital) ? steerAnalog : steerDigital;
    }

    private static Reading ReadAction(IControlDevice device, IReadOnlyDictionary<string, List<string>> actions, string action, SteeringResponse response)
    {
        var r = default(Reading);
        if (actions.TryGetValue(action, out var names))
            for (int i = 0; i < names.Count; i++) Add(ref r, device, names[i], response);
        return r;
    }

    /// <summary>
    /// One control into a reading. Analog travel keeps what lies past the dead zone (rescaled to
    /// 0..1); for steering the response curve comes on top, in <see cref="Feed"/>.
    /// </summary>
    private static void Add(ref Reading r, IControlDevice device, string name, SteeringResponse response)
    {
        float v = device.Read(name);
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (device.IsAnalog(name))
        {
            v = response.PastDeadZone(v);
            r.Analog = MathF.Max(r.Analog, v);
            r.Held |= v >= PressThreshold;
        }
        else if (v >= 0.5f)
        {
            r.Digital = 1f;
            r.Held = true;
        }
        r.Tapped |= device.WasTapped(name);
    }

    private void Raise(string key, int source, in Reading r)
    {
        if (r.Held)
        {
            _input.SetHeld(key, source, true);
            return;
        }
        _input.SetHeld(key, source, false);
        if (r.Tapped)
        {
            _input.Press(key, source);
            _input.Release(key, source);
        }
    }
}
