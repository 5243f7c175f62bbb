using Torvik.Platform;

namespace Torvik.Game.Records;

/// <summary>Which medal a won run earns against a course's targets.</summary>
public static class MedalRules
{
    /// <summary>
    /// The medal for a run of <paramref name="timeSeconds"/>: at most <paramref name="gold"/> seconds is
    /// gold, at most <paramref name="silver"/> silver, at most <paramref name="bronze"/> bronze, else none.
    /// The targets are whole seconds and the run is measured by the whole seconds the HUD shows
    /// (truncated), so the medal never disagrees with the figure the player saw: 40.9 s shows "40"
    /// and makes a 40 s target. A target of 0 or less means the course has no such medal; a time
    /// that is not a positive number earns nothing.
    /// </summary>
    public static Medal For(float timeSeconds, int gold, int silver, int bronze)
    {
        if (!float.IsFinite(timeSeconds) || timeSeconds <= 0f) return Medal.None;
        int shown = Mathf.ToInt(timeSeconds);
        if (gold > 0 && shown <= gold) return Medal.Gold;
        if (silver > 0 && shown <= silver) return Medal.Silver;
        if (bronze > 0 && shown <= bronze) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>Silver's time over the human rider's median won time.</summary>
    public const float SilverOverMedian = 1.2f;

    /// <summary>Bronze's time over the human rider's median won time.</summary>
    public const float BronzeOverMedian = 1.5f;

    /// <summary>
    /// A course's medal times from the human rider's won times on bike 1 (sorted, seconds); none
    /// without a won time. Gold is its best time's shown seconds: a good player matches the rider
    /// at its best. The rider rides alike every time (its wins on course 1 lie within 0.3 s), so
    /// bands from its spread would be a second wide and leave everyone slower than it without a
    /// medal, while people are slower and spread far wider (a person's careful first win of course 1
    /// took 44.6 s against the rider's median 29.8 s). So the lower medals are set by multiples of
    /// its median: silver at <see cref="SilverOverMedian"/> (keeping near its pace for most of the
    /// course), bronze at <see cref="BronzeOverMedian"/> (a careful ride that gets round), each at
    /// least a second over the medal before.
    /// </summary>
    public static (int Gold, int Silver, int Bronze) FromRiderTimes(IReadOnlyList<float> sortedWonTimes)
    {
        if (sortedWonTimes.Count == 0) return (0, 0, 0);
        int gold = Math.Max(1, Mathf.ToInt(sortedWonTimes[0]));
        float median = Quantile(sortedWonTimes, 0.5);
        int silver = Math.Max(gold + 1, (int)MathF.Round(median * SilverOverMedian));
        int bronze = Math.Max(silver + 1, (int)MathF.Round(median * BronzeOverMedian));
        return (gold, silver, bronze);
    }

    /// <summary>The <paramref name="q"/> quantile (0 … 1) of sorted values, between neighbours.</summary>
    public static float Quantile(IReadOnlyList<float> sorted, double q)
    {
        if (sorted.Count == 0) return float.NaN;
        double at = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return (float)(sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo));
    }
}
