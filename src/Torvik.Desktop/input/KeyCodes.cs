using Raylib_cs;
using Torvik.Platform.Input;

namespace Torvik.Desktop.Input;

/// <summary>
/// The raylib key of each of the engine's <see cref="KeyNames"/>. raylib names its keys as the
/// settings file does, so the table is made from the names themselves.
/// </summary>
internal static class KeyCodes
{
    private static readonly Dictionary<string, KeyboardKey> ByName = KeyNames.Names.ToDictionary(n => n, Enum.Parse<KeyboardKey>);
    private static readonly Dictionary<KeyboardKey, string> ByKey = ByName.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>The key a name (in any of its spellings) stands for; false for a name no key has.</summary>
    public static bool TryGetKey(string? name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        return KeyNames.TryCanonical(name, out var canonical) && ByName.TryGetValue(canonical, out key);
    }

    /// <summary>The canonical name of a key, or null.</summary>
    public static string? NameOf(KeyboardKey key) => ByKey.TryGetValue(key, out var name) ? name : null;
}
