namespace Torvik.Game.Records;

/// <summary>
/// The recorded keys of one frame, as the game read them: went down, went up, and held after the
/// frame's edges, for the pedal key "W" and "Space". The top two bits are unused and must be 0.
/// </summary>
[Flags]
public enum ReplayKeys : byte
{
    None = 0,
    WDown = 1 << 0,
    WUp = 1 << 1,
    WHeld = 1 << 2,
    SpaceDown = 1 << 3,
    SpaceUp = 1 << 4,
    SpaceHeld = 1 << 5,
}
