using Torvik.Platform;

namespace Torvik.Game.Records;

/// <summary>The best won run of one course.</summary>
/// <param name="Time">The run's time in seconds, exactly as the course timer had it.</param>
/// <param name="Medal">The best medal won on the course.</param>
/// <param name="DateUtc">When the best time was set (UTC, whole seconds), if known.</param>
/// <param name="Splits">The best run's time at each checkpoint in riding order (the last is its finish), if known.</param>
public readonly record struct CourseRecord(float Time, Medal Medal, DateTime? DateUtc = null, IReadOnlyList<float>? Splits = null)
{
    /// <summary>Most splits a record keeps: far more checkpoints than any course has.</summary>
    public const int MaxSplits = 256;

    /// <summary>The time as the HUD shows it: whole seconds, truncated.</summary>
    public int ShownSeconds => Mathf.ToInt(Time);

    /// <summary>Equal when every field is, the splits compared value by value, bit for bit.</summary>
    public bool Equals(CourseRecord other) =>
        BitConverter.SingleToInt32Bits(Time) == BitConverter.SingleToInt32Bits(other.Time)
        && Medal == other.Medal && DateUtc == other.DateUtc && SameSplits(Splits, other.Splits);

    public override int GetHashCode() => HashCode.Combine(BitConverter.SingleToInt32Bits(Time), Medal, DateUtc, Splits?.Count ?? -1);

    private static bool SameSplits(IReadOnlyList<float>? a, IReadOnlyList<float>? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i])) return false;
        return true;
    }
}
