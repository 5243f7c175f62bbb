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

    /// <summary>Room for any time or difference these write.</summary>
    public const int MaxChars = 32;

    /// <summary>A split time with the language's decimal mark ("27,31" in Turkish).</summary>
    public static string Time(Languages.Lang? lang, float seconds)
    {
        Span<char> text = stackalloc char[MaxChars];
        return new string(text[..Time(lang, seconds, text)]);
    }

    /// <summary>A split time written into <paramref name="into"/> (at least <see cref="MaxChars"/> long); returns its length.</summary>
    public static int Time(Languages.Lang? lang, float seconds, Span<char> into)
    {
        if (!float.IsFinite(seconds))
        {
            into[0] = '-';
            return 1;
        }
        long h = Hundredths(seconds);
        return Write(h < 0 ? "-" : "", Math.Abs(h), lang?.DecimalMark ?? '.', into);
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
        Span<char> text = stackalloc char[MaxChars];
        return new string(text[..Difference(lang, hundredths, text)]);
    }

    /// <summary>A difference written into <paramref name="into"/> (at least <see cref="MaxChars"/> long); returns its length.</summary>
    public static int Difference(Languages.Lang? lang, long hundredths, Span<char> into)
    {
        string sign = hundredths < 0 ? "-" : hundredths > 0 ? "+" : "±";
        return Write(sign, Math.Abs(hundredths), lang?.DecimalMark ?? '.', into);
    }

    /// <summary>
    /// "{sign}{whole seconds}{mark}{two digits of hundredths}" for a count of hundredths ≥ 0. Written
    /// by hand: an interpolated string boxes each number it formats in code the runtime has not
    /// optimised, and these run a few times a ride.
    /// </summary>
    private static int Write(string sign, long hundredths, char mark, Span<char> into)
    {
        sign.AsSpan().CopyTo(into);
        int n = sign.Length;
        (hundredths / 100).TryFormat(into[n..], out int whole, default, CultureInfo.InvariantCulture);
        n += whole;
        long fraction = hundredths % 100;
        into[n++] = mark;
        into[n++] = (char)('0' + fraction / 10);
        into[n++] = (char)('0' + fraction % 10);
        return n;
    }

    /// <summary>"▲ " ahead, "▼ " behind, nothing level: the direction told by shape, not colour alone.</summary>
    public static string Arrow(long hundredths) => hundredths < 0 ? "▲ " : hundredths > 0 ? "▼ " : "";
}
