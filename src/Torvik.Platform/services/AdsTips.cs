namespace Torvik.Platform.Services;

/// <summary>The game's own lines that the offline banner and interstitial card show.</summary>
public static class AdsTips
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

    /// <summary>A tip by a running count, cycling through the list.</summary>
    public static string Pick(int count) => Lines[(int)((uint)count % (uint)Lines.Count)];
}
