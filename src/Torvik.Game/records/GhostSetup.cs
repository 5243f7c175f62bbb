using Torvik.Platform;

namespace Torvik.Game.Records;

/// <summary>
/// How a ghost's world is set up before its course loads; set as a world service to replace the
/// game's own set-up (tests riding scenes of their own). Without it the ghost world gets
/// <see cref="GameSetup.Configure"/>.
/// </summary>
public sealed class GhostSetup
{
    public required Action<GameWorld> Configure { get; init; }
}
