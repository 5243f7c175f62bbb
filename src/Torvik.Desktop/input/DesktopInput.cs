using Raylib_cs;
using Torvik.Platform;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Input;

/// <summary>
/// Reads the keyboard and the first gamepad each frame into the world's input, through the
/// player's bindings (see <see cref="ControlMapper"/> for the axes and key names raised), and
/// stands in for the phone's tilt with a <see cref="TiltSimulator"/> led by the held steering,
/// or by the mouse's distance from the middle of the window while the right button is held.
/// The mouse's clicks and touches belong to the on-screen controls.
/// </summary>
public sealed class DesktopInput
{
    private readonly GameWorld _world;
    private readonly ControlMapper _mapper;
    private readonly InputKeyboard _keyboard = new();
    private readonly InputGamepad _gamepad;
    private readonly InputBindings _defaults = new();

    public DesktopInput(GameWorld world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _mapper = new ControlMapper(world.Input);
        _gamepad = new InputGamepad(world.Log);
    }

    public TiltSimulator tilt { get; } = new();

    public bool gamepadConnected => _gamepad.connected;

    /// <summary>Call once a frame, before the frame runs.</summary>
    public void Poll()
    {
        _keyboard.Poll();
        _gamepad.Poll();
        var settings = _world.Services.Get<SettingsStore>()?.Current ?? _world.Services.Get<GameSettings>();
        var bindings = settings?.Bindings ?? _defaults;

        float keys = _mapper.Feed(_keyboard, bindings.Keys, InputSources.Keyboard);
        float pad = _mapper.Feed(_gamepad, bindings.Gamepad, InputSources.Gamepad);
        float steer = MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;
        if (steer == 0f && Raylib.IsMouseButtonDown(MouseButton.Right)) steer = MouseSteer();

        // The frame about to run lasts about as long as the last one did.
        float dt = _world.Time.unscaledDeltaTime;
        if (dt <= 0f) dt = 1f / 60f;
        tilt.Update(_world.Input, steer, dt, (float)(settings?.TiltSensitivity ?? 1.0));
    }

    private static float MouseSteer()
    {
        float half = Raylib.GetScreenWidth() * 0.5f;
        if (half <= 0f) return 0f;
        return Math.Clamp((Raylib.GetMouseX() - half) / half, -1f, 1f);
    }
}
