namespace Torvik.Platform.Services;

/// <summary>
/// What the offline banner strip and interstitial card say: the card's title and the lines the two
/// take turns to show. The game sets its own as a world service; with none set they show no text.
/// </summary>
public sealed class AdContent
{
    private static readonly AdContent None = new();

    /// <summary>The card's heading.</summary>
    public string CardTitle { get; init; } = "";

    /// <summary>Put before the line on the banner strip.</summary>
    public string BannerPrefix { get; init; } = "";

    public IReadOnlyList<string> Lines { get; init; } = [];

    /// <summary>The card's close button.</summary>
    public string CloseLabel { get; init; } = "Close";

    /// <summary>A line by a running count, cycling through the list; "" when there are none.</summary>
    public string Pick(int count) => Lines.Count == 0 ? "" : Lines[(int)((uint)count % (uint)Lines.Count)];

    /// <summary>The world's content, or none.</summary>
    public static AdContent Of(GameWorld world) => world.Services.Get<AdContent>() ?? None;
}
