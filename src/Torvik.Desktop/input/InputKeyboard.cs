using Raylib_cs;
using Torvik.Platform.Input;

namespace Torvik.Desktop.Input;

/// <summary>The keyboard as a control device: keys by their <see cref="KeyNames"/> names.</summary>
internal sealed class InputKeyboard : IControlDevice
{
    private readonly HashSet<int> _pressedSincePoll = new();

    /// <summary>
    /// Takes the keys pressed since the last poll off raylib's queue, so a tap that was let go
    /// before this frame still counts. Nothing else in the program reads that queue.
    /// </summary>
    public void Poll()
    {
        _pressedSincePoll.Clear();
        for (int i = 0; i < 64; i++)
        {
            int key = Raylib.GetKeyPressed();
            if (key == 0) break;
            _pressedSincePoll.Add(key);
        }
    }

    public float Read(string name) => KeyCodes.TryGetKey(name, out var key) && Raylib.IsKeyDown(key) && !WindowKey(key) ? 1f : 0f;

    public bool IsAnalog(string name) => false;

    public bool WasTapped(string name) =>
        KeyCodes.TryGetKey(name, out var key) && _pressedSincePoll.Contains((int)key) && !Raylib.IsKeyDown(key) && !WindowKey(key);

    /// <summary>Enter with Alt held switches full screen; the game never sees it (it would press the focused button too).</summary>
    private static bool WindowKey(KeyboardKey key) =>
        key == KeyboardKey.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
}
