namespace Torvik.Game.Records;

/// <summary>
/// Where a practice run starts: at rest just past one of the course's checkpoint gates, with the
/// run's checkpoint count and time as they were when that gate was passed.
/// </summary>
/// <param name="Gate">The gate, 1 for the course's first in riding order.</param>
/// <param name="Count">Checkpoints the run had counted once through that gate.</param>
/// <param name="Time">The run's time when it went through that gate, seconds.</param>
public readonly record struct CheckpointStart(int Gate, int Count, float Time)
{
    /// <summary>What makes it unfit to start a run from, or null.</summary>
    public string? Problem()
    {
        if (Gate < 1) return $"gate {Gate}; gates count from 1";
        if (Count < 1) return $"a checkpoint count of {Count}; a practice starts past a counted checkpoint";
        if (!(Time >= 0f && float.IsFinite(Time))) return $"a run time of {Time:R} s; it must be a finite number of seconds, 0 or more";
        return null;
    }
}
