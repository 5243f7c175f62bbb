namespace Torvik.Platform.Input;

/// <summary>
/// A keyboard pressed by a program (a scripted rider, a test): it holds keys by name. Fed to a
/// <see cref="ControlMapper"/> with the player's key bindings, its keys go in exactly as the
/// real keyboard's do.
/// </summary>
public sealed class KeyHands : IControlDevice
{
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);

    public void Press(string key) => _held.Add(key);

    public void Release(string key) => _held.Remove(key);

    public void ReleaseAll() => _held.Clear();

    public bool IsHeld(string key) => _held.Contains(key);

    public float Read(string name) => _held.Contains(name) ? 1f : 0f;

    public bool IsAnalog(string name) => false;

    public bool WasTapped(string name) => false;
}
