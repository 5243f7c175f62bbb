namespace Torvik.Game.Options;

/// <summary>Which table of the bindings a control belongs to.</summary>
public enum BindingDevice
{
    Keyboard,
    Gamepad,
}
