namespace Torvik.Game.Records;

/// <summary>What a won run did to the course's records, for the results screen.</summary>
/// <param name="Time">The run's time, seconds.</param>
/// <param name="Medal">The medal this run earned.</param>
/// <param name="NewBest">The run's time as shown (to hundredths) is lower than the old best as shown, or there was none.</param>
/// <param name="Best">The course's record after the run.</param>
public sealed record RunResult(float Time, Medal Medal, bool NewBest, CourseRecord Best);
