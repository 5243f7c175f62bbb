namespace Torvik.Game.Records;

/// <summary>Where a course's best time and ghost are kept: a store and the name the course has in it.</summary>
public readonly record struct RecordsSlot(RecordsStore Store, string Course);
