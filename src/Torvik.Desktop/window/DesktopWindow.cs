using Raylib_cs;
using Torvik.Desktop.Input;
using Torvik.Game.Ports;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Desktop.Window;

/// <summary>
/// The window and the devices as the options screen sees them: full screen (a borderless window
/// over the monitor, as F11 makes it), window size, vsync, the key or gamepad control just
/// pressed, for rebinding, and the connected gamepad's name. Set as world services by <see cref="Register"/>.
/// </summary>
internal sealed class DesktopWindow : IWindowControl, IPressCapture, IGamepadInfo
{
    private const int MaxPads = 4;

    /// <summary>How far a trigger or stick must go to count as pressed when rebinding.</summary>
    private const float AxisPress = 0.6f;

    private static readonly (string Name, GamepadButton Button)[] Buttons =
    [
        ("A", GamepadButton.RightFaceDown), ("B", GamepadButton.RightFaceRight), ("X", GamepadButton.RightFaceLeft),
        ("Y", GamepadButton.RightFaceUp), ("LB", GamepadButton.LeftTrigger1), ("RB", GamepadButton.RightTrigger1),
        ("Back", GamepadButton.MiddleLeft), ("Start", GamepadButton.MiddleRight), ("LeftThumb", GamepadButton.LeftThumb),
        ("RightThumb", GamepadButton.RightThumb), ("DPadUp", GamepadButton.LeftFaceUp), ("DPadDown", GamepadButton.LeftFaceDown),
        ("DPadLeft", GamepadButton.LeftFaceLeft), ("DPadRight", GamepadButton.LeftFaceRight),
    ];

    /// <summary>Trigger and stick directions: the axis and the sign that presses it (triggers rest at −1).</summary>
    private static readonly (string Name, GamepadAxis Axis, float Sign, bool Trigger)[] Axes =
    [
        ("LeftTrigger", GamepadAxis.LeftTrigger, 1f, true), ("RightTrigger", GamepadAxis.RightTrigger, 1f, true),
        ("LeftStickLeft", GamepadAxis.LeftX, -1f, false), ("LeftStickRight", GamepadAxis.LeftX, 1f, false),
        ("LeftStickUp", GamepadAxis.LeftY, -1f, false), ("LeftStickDown", GamepadAxis.LeftY, 1f, false),
        ("RightStickLeft", GamepadAxis.RightX, -1f, false), ("RightStickRight", GamepadAxis.RightX, 1f, false),
        ("RightStickUp", GamepadAxis.RightY, -1f, false), ("RightStickDown", GamepadAxis.RightY, 1f, false),
    ];

    private readonly bool[] _axisHeld = new bool[Axes.Length];
    private int _width = 1280, _height = 720;

    public static DesktopWindow Register(GameWorld world)
    {
        var w = new DesktopWindow();
        world.Services.Set<IWindowControl>(w);
        world.Services.Set<IPressCapture>(w);
        world.Services.Set<IGamepadInfo>(w);
        return w;
    }

    /// <summary>The game asked to close (its QUIT); the frame loop ends as for the close button.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The first connected gamepad's name (the one the input reads), or null.</summary>
    public string? ConnectedGamepad
    {
        get
        {
            for (int i = 0; i < MaxPads; i++)
                if (Raylib.IsGamepadAvailable(i)) return Raylib.GetGamepadName_(i) is { Length: > 0 } name ? name : $"Gamepad {i + 1}";
            return null;
        }
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        if (!fullscreen) Resize();
    }

    public void SetSize(int width, int height)
    {
        _width = width;
        _height = height;
        if (!IsFullscreen) Resize();
    }

    public void SetVsync(bool vsync)
    {
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The asked size, no larger than the monitor, centred on it.</summary>
    private void Resize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = mw > 0 ? Math.Min(_width, mw) : _width, h = mh > 0 ? Math.Min(_height, mh) : _height;
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    public string? TakeKey()
    {
        foreach (var name in KeyNames.Names)
            if (KeyCodes.TryGetKey(name, out var key) && Raylib.IsKeyPressed(key)) return name;
        return null;
    }

    public string? TakeButton()
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad < 0) return null;
        string? found = null;
        foreach (var (name, button) in Buttons)
            if (found == null && Raylib.IsGamepadButtonPressed(pad, button)) found = name;
        // Axes count when they cross the press line since the last call; every axis is followed.
        for (int i = 0; i < Axes.Length; i++)
        {
            var (name, axis, sign, trigger) = Axes[i];
            float v = Raylib.GetGamepadAxisMovement(pad, axis);
            bool held = trigger ? (v + 1f) * 0.5f >= AxisPress && v != 0f : v * sign >= AxisPress;
            if (held && !_axisHeld[i] && found == null) found = name;
            _axisHeld[i] = held;
        }
        return found;
    }
}
