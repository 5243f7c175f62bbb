namespace Torvik.Game.Records;

/// <summary>Which input keys a recording keeps, and where each one's three bits sit in <see cref="ReplayKeys"/>.</summary>
internal static class ReplayKeyMap
{
    public static readonly (string Name, int Shift)[] Keys = [("W", 0), ("Space", 3)];

    public const int Down = 1, Up = 2, Held = 4;

    /// <summary>Bits no key uses.</summary>
    public const byte Unused = 0b1100_0000;
}
