namespace Torvik.Platform.Audio;

/// <summary>Which of the player's volumes a sound answers to, beside the master volume.</summary>
public enum AudioBus
{
    /// <summary>The bike, crashes, checkpoints, clicks: the effects volume.</summary>
    Effects,

    /// <summary>Background sounds of a place (wind, birds): the ambience volume.</summary>
    Ambience,

    /// <summary>Music: the music volume.</summary>
    Music,
}
