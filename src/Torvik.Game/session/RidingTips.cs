using Torvik.Game.Languages;
using Torvik.Platform.Services;

namespace Torvik.Game.Session;

/// <summary>What the game's offline banner strip and interstitial card say: riding tips, and a thank-you on the card.</summary>
public static class RidingTips
{
    /// <summary>The tips, the card's title and its close button in a language.</summary>
    public static AdContent ContentIn(Lang lang) => new()
    {
        CardTitle = lang[Tx.Tips.CardTitle],
        BannerPrefix = lang[Tx.Tips.BannerPrefix] + " ",
        CloseLabel = lang[Tx.Tips.Close],
        Lines = [.. Tx.Tips.Lines.Select(k => lang[k])],
    };
}
