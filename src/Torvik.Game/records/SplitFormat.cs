using System.Globalization;

namespace Torvik.Game.Records;

/// <summary>Split times and their differences as the game writes them: to the hundredth, cut rather than rounded.</summary>
public static class SplitFormat
{
    /// <summary>A split ahead of the best run's.</summary>
    public static readonly Torvik.Platform.Color AheadColor = Torvik.Platform.Color.FromHex(0x3DDC84);

    /// <summary>A split behind the best run's.</summary>
    public static readonly Torvik.Platform.Color BehindColor = Torvik.Platform.Color.FromHex(0xFF5A5A);

    /// <summary>Ahead and behind in the colour-safe cues: blue and orange, told apart by every kind of colour vision.</summary>
    public static readonly Torvik.Platform.Color SafeAheadColor = Torvik.Platform.Color.FromHex(0x56B4E9);
    public static readonly Torvik.Platform.Color SafeBehindColor = Torvik.Platform.Color.FromHex(0xF0A030);

    /// <summary>The colour of a difference: ahead, behind (in the colour-safe pair when <paramref name="safe"/>), or <paramref name="level"/>.</summary>
    public static Torvik.Platform.Color ColorOf(long hundredths, bool safe, Torvik.Platform.Color level) =>
        hundredths < 0 ? (safe ? SafeAheadColor : AheadColor) : hundredths > 0 ? (safe ? SafeBehindColor : BehindColor) : level;

    /// <summary>A time in whole hundredths of a second, cut toward zero as the game shows its times.</summary>
    public static long Hundredths(float seconds) =>
        seconds >= 0f ? CourseRecords.ShownHundredths(seconds) : -CourseRecords.ShownHundredths(-seconds);

    /// <summary>"27.31" (seconds, as the game writes its times); "-" for a time not known.</summary>
    public static string Time(float seconds) => Time(null, seconds);

    /// <summary>A split time with the language's decimal mark ("27,31" in Turkish).</summary>
    public static string Time(Languages.Lang? lang, float seconds)
    {
        if (!float.IsFinite(seconds)) return "-";
        long h = Hundredths(seconds);
        string sign = h < 0 ? "-" : "";
        h = Math.Abs(h);
        char mark = lang?.DecimalMark ?? '.';
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{h / 100}{mark}{h % 100:00}");
    }

    /// <summary>
    /// The difference between a split and the best run's at the same checkpoint, in hundredths as
    /// the two are shown (negative: ahead of the best); null when either is not known.
    /// </summary>
    public static long? Difference(float split, float best) =>
        float.IsFinite(split) && float.IsFinite(best) ? Hundredths(split) - Hundredths(best) : null;

    /// <summary>"-0.42" ahead, "+1.05" behind, "±0.00" level.</summary>
    public static string Difference(long hundredths) => Difference(null, hundredths);

    /// <summary>A difference with the language's decimal mark.</summary>
    public static string Difference(Languages.Lang? lang, long hundredths)
    {
        string sign = hundredths < 0 ? "-" : hundredths > 0 ? "+" : "±";
        long h = Math.Abs(hundredths);
        char mark = lang?.DecimalMark ?? '.';
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{h / 100}{mark}{h % 100:00}");
    }

    /// <summary>"▲ " ahead, "▼ " behind, nothing level: the direction told by shape, not colour alone.</summary>
    public static string Arrow(long hundredths) => hundredths < 0 ? "▲ " : hundredths > 0 ? "▼ " : "";
}
