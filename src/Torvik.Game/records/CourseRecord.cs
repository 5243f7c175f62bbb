using Torvik.Platform;

namespace Torvik.Game.Records;

/// <summary>The best won run of one course.</summary>
/// <param name="Time">The run's time in seconds, exactly as the course timer had it.</param>
/// <param name="Medal">The best medal won on the course.</param>
/// <param name="DateUtc">When the best time was set (UTC, whole seconds), if known.</param>
public readonly record struct CourseRecord(float Time, Medal Medal, DateTime? DateUtc = null)
{
    /// <summary>The time as the HUD shows it: whole seconds, truncated.</summary>
    public int ShownSeconds => Mathf.ToInt(Time);
}
