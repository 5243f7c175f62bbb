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
    private static readonly string[] Fractions = MakeFractions('.');
    private static readonly string[] CommaFractions = MakeFractions(',');

    private static string[] MakeNumbers()
    {
        var numbers = new string[Kept + 1];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }

    private static string[] MakeFractions(char mark)
    {
        var fractions = new string[100];
        for (int i = 0; i < fractions.Length; i++) fractions[i] = mark + i.ToString("00", CultureInfo.InvariantCulture);
        return fractions;
    }

    /// <summary>
    /// The hundredths of a time in seconds, 0..99, cut off like its whole seconds are, so the two
    /// together always read as the time truncated: 29.279 s is 29 and 27. Anything not a positive
    /// number gives 0.
    /// </summary>
    public static int HundredthsOf(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return 0;
        double t = seconds;
        return (int)Math.Clamp(Math.Floor(t * 100.0) - Math.Floor(t) * 100.0, 0.0, 99.0);
    }

    /// <summary>The hundredths as the display writes them after the whole seconds: ".07".</summary>
    public static string Fraction(int hundredths) => Fractions[Math.Clamp(hundredths, 0, 99)];

    /// <summary>The hundredths after the language's decimal mark: ".07", or ",07" in Turkish.</summary>
    public static string Fraction(Languages.Lang lang, int hundredths)
    {
        int h = Math.Clamp(hundredths, 0, 99);
        return lang.DecimalMark switch
        {
            '.' => Fractions[h],
            ',' => CommaFractions[h],
            var mark => mark + h.ToString("00", CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The figure as the display writes it.</summary>
    public static string Of(int value) =>
        (uint)value <= Kept ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);
}
