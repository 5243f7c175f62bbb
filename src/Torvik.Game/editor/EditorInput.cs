using System.Numerics;
using Torvik.Platform;

namespace Torvik.Game.Editor;

/// <summary>
/// What the editor reads of the keyboard and mouse beyond the game's own input: every key pressed
/// this frame by its name (held keys repeat), the modifier keys, the text typed, the mouse's place
/// and buttons and the wheel. A world service: the window feeds it before each frame while the
/// editor is open; tests feed it by hand.
/// </summary>
public sealed class EditorInput
{
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The world's editor input, made and installed on first use.</summary>
    public static EditorInput Of(GameWorld world)
    {
        var input = world.Services.Get<EditorInput>();
        if (input != null) return input;
        input = new EditorInput();
        world.Services.Set(input);
        return input;
    }

    // ---- This frame, as the editor reads it ----

    public bool Ctrl { get; private set; }
    public bool Shift { get; private set; }
    public bool Alt { get; private set; }

    /// <summary>The text typed this frame (printable characters only).</summary>
    public string Typed => _typed.ToString();

    /// <summary>The mouse in window pixels, y down.</summary>
    public Vector2 Mouse { get; private set; }

    /// <summary>How far the mouse moved since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public bool LeftHeld { get; private set; }
    public bool RightHeld { get; private set; }
    public bool MiddleHeld { get; private set; }
    public bool LeftPressed { get; private set; }

    /// <summary>Wheel notches turned this frame, + away from the player.</summary>
    public float Wheel { get; private set; }

    /// <summary>The key (a <see cref="Torvik.Platform.Input.KeyNames"/> name) went down this frame, or repeats as it is held.</summary>
    public bool Pressed(string key) => _pressed.Contains(key);

    // ---- Feeding (before the frame; the editor lets go of it all as the frame ends) ----

    public void Press(string key) => _pressed.Add(key);

    public void Type(string text)
    {
        foreach (char c in text) if (!char.IsControl(c)) _typed.Append(c);
    }

    public void Modifiers(bool ctrl, bool shift, bool alt)
    {
        Ctrl = ctrl;
        Shift = shift;
        Alt = alt;
    }

    public void Pointer(Vector2 position, bool left, bool right, bool middle, float wheel)
    {
        MouseDelta += position - Mouse;
        Mouse = position;
        LeftPressed |= left && !LeftHeld;
        LeftHeld = left;
        RightHeld = right;
        MiddleHeld = middle;
        Wheel += wheel;
    }

    /// <summary>Ends the frame's reading: presses, text, wheel and movement have been seen.</summary>
    public void Consume()
    {
        _pressed.Clear();
        _typed.Clear();
        Wheel = 0f;
        LeftPressed = false;
        MouseDelta = Vector2.Zero;
    }
}
