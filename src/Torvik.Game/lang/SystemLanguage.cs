using Torvik.Platform.Services;

namespace Torvik.Game.Languages;

/// <summary>
/// The language the player's system speaks, as one of the game's languages (English for anything
/// the game has no table for). The host sets it as a service; a world without it (a test's) takes English.
/// </summary>
public sealed record SystemLanguage(string Code)
{
    /// <summary>Asks the system now.</summary>
    public static SystemLanguage Detect() => new(FromLocaleName(SystemLocale.Name()));

    /// <summary>"tr_TR.UTF-8", "tr-TR", "tr" and "Turkish_Turkey.1254" are Turkish; "C", "POSIX", nothing or another language English.</summary>
    public static string FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Lang.English;
        var s = locale.Trim();
        int end = s.IndexOfAny(['_', '-', '.', '@']);
        var language = (end < 0 ? s : s[..end]).ToLowerInvariant();
        return language is "tr" or "tur" or "turkish" ? Lang.Turkish : Lang.English;
    }
}
