namespace Torvik.Game.Languages;

/// <summary>
/// The name of one player-facing text in the language tables. Every key the game uses is a field
/// of <see cref="Tx"/>; nothing else makes one, so the tables and the code can be checked against
/// each other.
/// </summary>
public readonly struct TextKey : IEquatable<TextKey>
{
    internal TextKey(string id) => Id = id;

    /// <summary>The key as the tables write it ("menu.play").</summary>
    public string Id { get; }

    public bool Equals(TextKey other) => string.Equals(Id, other.Id, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is TextKey k && Equals(k);
    public override int GetHashCode() => Id?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => Id ?? "";
    public static bool operator ==(TextKey a, TextKey b) => a.Equals(b);
    public static bool operator !=(TextKey a, TextKey b) => !a.Equals(b);
}
