using System.Numerics;
using Raylib_cs;
using Torvik.Game.Editor;
using Torvik.Platform;
using Torvik.Platform.Input;

namespace Torvik.Desktop.Input;

/// <summary>
/// Feeds the course editor's input from the window while the editor is open: every named key
/// pressed (or repeating) since the last frame, the modifiers, the typed text and the mouse.
/// Reads raylib's key states and its character queue, not its queue of pressed keys, which
/// belongs to <see cref="InputKeyboard"/>.
/// </summary>
internal sealed class EditorInputFeed
{
    private readonly GameWorld _world;
    private readonly Task<(string Name, KeyboardKey Key)[]> _keys;

    public EditorInputFeed(GameWorld world)
    {
        _world = world;
        // The table of named keys is made on a worker: the game's first frame does not wait for it.
        _keys = Task.Run(() => KeyNames.Names.Select(n => KeyCodes.TryGetKey(n, out var k) ? (n, k) : (n, KeyboardKey.Null)).Where(p => p.Item2 != KeyboardKey.Null).ToArray());
    }

    /// <summary>Call once a frame before the frame runs; nothing happens unless the editor's scene is open.</summary>
    public void Poll()
    {
        if (_world.Services.Get<EditorInput>() is not { } input || _world.Scenes.activeScene.name != Torvik.Game.Scenes.Editor.EditorScenes.Editor)
        {
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        foreach (var (name, key) in _keys.Result)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) input.Press(name);
        input.Modifiers(
            Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
            Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        var text = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(), n = 0; c != 0 && n < 64; c = Raylib.GetCharPressed(), n++)
            if (c < 0x110000 && !(c is >= 0xD800 and <= 0xDFFF)) text.Append(char.ConvertFromUtf32(c));
        // With Ctrl held the letters are commands (Ctrl+Z), not text.
        if (text.Length > 0 && !input.Ctrl) input.Type(text.ToString());
        var mouse = Raylib.GetMousePosition();
        input.Pointer(new Vector2(mouse.X, mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle), Raylib.GetMouseWheelMove());
    }
}
