using Raylib_cs;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Input;

/// <summary>
/// The first connected gamepad as a control device. Buttons: A B X Y (the face buttons by place:
/// A is the bottom one, cross), LB RB, Back Start Guide, LeftThumb RightThumb, DPadUp/Down/Left/Right.
/// Ranges: LeftTrigger RightTrigger (0..1), LeftStickLeft/Right/Up/Down and RightStick… (0..1 per
/// direction, as the stick reports it: the dead zone and the response curve are the input
/// mapper's, see <see cref="SteeringResponse"/>). For menus A also answers "Space" and "Enter", Start "Escape", X "Tab"
/// (the course list's watch key, the viewer's next camera) and the pad's arrows "Up" "Down" "Left" "Right". With no gamepad everything reads 0.
/// </summary>
internal sealed class InputGamepad : IControlDevice
{
    private const int MaxPads = 4;
    private const float TriggerDeadZone = 0.05f;

    private enum Kind { Button, Trigger, StickMinus, StickPlus }

    private readonly record struct Control(Kind Kind, int Id);

    private static readonly Dictionary<string, Control> Controls = Build();

    private readonly Log _log;
    private readonly bool[] _triggerLive = new bool[6];
    private int _pad = -1;

    public InputGamepad(Log log) => _log = log;

    public bool connected => _pad >= 0;

    /// <summary>Keeps to the gamepad in use while it stays connected, else takes the first one there is.</summary>
    public void Poll()
    {
        int was = _pad;
        _pad = Choose(_pad, i => Raylib.IsGamepadAvailable(i));
        if (_pad == was) return;
        Array.Clear(_triggerLive);
        if (_pad >= 0) _log.Info($"Gamepad {_pad} connected: {Raylib.GetGamepadName_(_pad)}.");
        else _log.Info("Gamepad disconnected.");
    }

    /// <summary>
    /// The pad to read this frame: the one in use while it stays connected, else the first connected
    /// one (so a pad plugged in mid-run is taken up at once, and a pulled one let go), else -1.
    /// </summary>
    internal static int Choose(int current, Func<int, bool> available)
    {
        if (current >= 0 && available(current)) return current;
        for (int i = 0; i < MaxPads; i++) if (available(i)) return i;
        return -1;
    }

    public float Read(string name)
    {
        if (_pad < 0 || !Controls.TryGetValue(name, out var c)) return 0f;
        switch (c.Kind)
        {
            case Kind.Button:
                return Raylib.IsGamepadButtonDown(_pad, (GamepadButton)c.Id) ? 1f : 0f;
            case Kind.Trigger:
            {
                // Triggers rest at −1. Some drivers report 0 until a trigger is first moved, which
                // would read as half pressed: a trigger counts once it has reported anything else.
                float raw = Raylib.GetGamepadAxisMovement(_pad, (GamepadAxis)c.Id);
                if (raw != 0f) _triggerLive[c.Id] = true;
                if (!_triggerLive[c.Id]) return 0f;
                float v = (raw + 1f) * 0.5f;
                return v < TriggerDeadZone ? 0f : Math.Clamp((v - TriggerDeadZone) / (1f - TriggerDeadZone), 0f, 1f);
            }
            default:
            {
                float raw = Raylib.GetGamepadAxisMovement(_pad, (GamepadAxis)c.Id);
                float v = c.Kind == Kind.StickPlus ? raw : -raw;
                return Math.Clamp(v, 0f, 1f);
            }
        }
    }

    public bool IsAnalog(string name) => Controls.TryGetValue(name, out var c) && c.Kind != Kind.Button;

    public bool WasTapped(string name) => false;

    private static Dictionary<string, Control> Build()
    {
        var d = new Dictionary<string, Control>(StringComparer.OrdinalIgnoreCase);
        void Button(GamepadButton b, params string[] names) { foreach (var n in names) d[n] = new Control(Kind.Button, (int)b); }
        void Stick(GamepadAxis a, string minus, string plus)
        {
            d[minus] = new Control(Kind.StickMinus, (int)a);
            d[plus] = new Control(Kind.StickPlus, (int)a);
        }

        Button(GamepadButton.RightFaceDown, "A", "Cross", "Space", "Enter");
        Button(GamepadButton.RightFaceRight, "B", "Circle");
        Button(GamepadButton.RightFaceLeft, "X", "Square", "Tab");
        Button(GamepadButton.RightFaceUp, "Y", "Triangle");
        Button(GamepadButton.LeftTrigger1, "LB", "LeftBumper", "LeftShoulder");
        Button(GamepadButton.RightTrigger1, "RB", "RightBumper", "RightShoulder");
        Button(GamepadButton.MiddleLeft, "Back", "Select");
        Button(GamepadButton.MiddleRight, "Start", "Escape");
        Button(GamepadButton.Middle, "Guide");
        Button(GamepadButton.LeftThumb, "LeftThumb");
        Button(GamepadButton.RightThumb, "RightThumb");
        Button(GamepadButton.LeftFaceUp, "DPadUp", "Up");
        Button(GamepadButton.LeftFaceDown, "DPadDown", "Down");
        Button(GamepadButton.LeftFaceLeft, "DPadLeft", "Left");
        Button(GamepadButton.LeftFaceRight, "DPadRight", "Right");
        d["LeftTrigger"] = new Control(Kind.Trigger, (int)GamepadAxis.LeftTrigger);
        d["RightTrigger"] = new Control(Kind.Trigger, (int)GamepadAxis.RightTrigger);
        Stick(GamepadAxis.LeftX, "LeftStickLeft", "LeftStickRight");
        Stick(GamepadAxis.LeftY, "LeftStickUp", "LeftStickDown");
        Stick(GamepadAxis.RightX, "RightStickLeft", "RightStickRight");
        Stick(GamepadAxis.RightY, "RightStickUp", "RightStickDown");
        return d;
    }
}
