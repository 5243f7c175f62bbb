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
}
