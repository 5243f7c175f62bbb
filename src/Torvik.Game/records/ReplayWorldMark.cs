namespace Torvik.Game.Records;

/// <summary>Set as a service in a world that replays a ghost, so its course builds none of the extras.</summary>
internal sealed class ReplayWorldMark
{
}
