using System.Numerics;
using Raylib_cs;
using Torvik.Platform;
using Torvik.Platform.Input;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Input;

/// <summary>
/// Reads the keyboard and the first gamepad each frame into the world's input, through the
/// player's bindings (see <see cref="ControlMapper"/> for the axes and key names raised). A desktop
/// has no tilt: the world's input leans a simulated one with the steering axis
/// (<see cref="InputState.simulateTilt"/>), and while the right mouse button is held the mouse's
/// distance from the middle of the window tilts it directly. The mouse's clicks and touches
/// belong to the on-screen controls.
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
        world.Input.simulateTilt = true;
    }

    public bool gamepadConnected => _gamepad.connected;

    /// <summary>Call once a frame, before the frame runs.</summary>
    public void Poll()
    {
        _keyboard.Poll();
        _gamepad.Poll();
        var bindings = GameSettings.Of(_world).Bindings ?? _defaults;

        float keys = _mapper.Feed(_keyboard, bindings.Keys, InputSources.Keyboard);
        float pad = _mapper.Feed(_gamepad, bindings.Gamepad, InputSources.Gamepad);
        if (keys == 0f && pad == 0f && Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            // Written this frame, the mouse's tilt wins over the simulated one.
            var input = _world.Input;
            float x = input.steering.Tilt(MouseSteer());
            input.acceleration = new Vector3(x, -MathF.Sqrt(1f - x * x), 0f);
        }
    }

    private static float MouseSteer()
    {
        float half = Raylib.GetScreenWidth() * 0.5f;
        if (half <= 0f) return 0f;
        return Math.Clamp((Raylib.GetMouseX() - half) / half, -1f, 1f);
    }
}
