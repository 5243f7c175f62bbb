namespace Torvik.Platform.Audio;

/// <summary>What a mixer voice is doing.</summary>
internal enum VoiceState
{
    /// <summary>In the pool.</summary>
    Free,

    /// <summary>Sounding and counted by the game: its position moves with the clock.</summary>
    Playing,

    /// <summary>Stopped or restarted: fades to silence over the next mixed buffer, then goes.</summary>
    Release,

    /// <summary>Ended in game time while the output was a little behind: plays out to the clip's end.</summary>
    Drain,
}
