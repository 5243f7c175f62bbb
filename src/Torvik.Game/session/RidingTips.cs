using Torvik.Platform.Services;

namespace Torvik.Game.Session;

/// <summary>What the game's offline banner strip and interstitial card say: riding tips, and a thank-you on the card.</summary>
public static class RidingTips
{
    public static readonly IReadOnlyList<string> Lines =
    [
        "Ease off the pedals before a landing: a level bike lands clean.",
        "Lean into the turn early, not halfway round it.",
        "A checkpoint saves your run: the finish is closer than it looks.",
        "Short, even pedal strokes keep the front wheel down on a climb.",
        "Brake before the plank, never on it.",
        "Try the free ride to learn a jump without the clock.",
    ];

    public static AdContent Content { get; } = new()
    {
        CardTitle = "Torvik — thanks for riding!",
        BannerPrefix = "Tip: ",
        Lines = Lines,
    };
}
