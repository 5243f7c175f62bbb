using System.Globalization;

namespace Torvik.Game.Ride;

/// <summary>
/// The riding display's numbers as text, made once: a figure that changes while riding (seconds,
/// kilometres, speed, gear, checkpoints) takes a string made before the ride instead of a new one.
/// </summary>
public static class FigureTexts
{
    /// <summary>Figures from 0 up to this (an hour of seconds) are kept.</summary>
    public const int Kept = 3600;

    private static readonly string[] Numbers = MakeNumbers();

    private static string[] MakeNumbers()
    {
        var numbers = new string[Kept + 1];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }

    /// <summary>The figure as the display writes it.</summary>
    public static string Of(int value) =>
        (uint)value <= Kept ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);
}
