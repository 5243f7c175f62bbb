using Torvik.Platform;

namespace Torvik.Game.Records;

/// <summary>
/// A world service: the checkpoint the next course run starts from. Whoever starts a practice
/// run (the pause screen, a replay of a practice run) sets it before loading the course; the
/// course builder takes it, so the loads after that start from the start line again.
/// </summary>
public sealed class PracticeStartRequest
{
    private CheckpointStart? _pending;

    /// <summary>Asks for the next course run to start from <paramref name="start"/> (null: from the start line).</summary>
    public static void Set(GameWorld world, CheckpointStart? start)
    {
        var request = world.Services.Get<PracticeStartRequest>();
        if (request == null)
        {
            if (start == null) return;
            request = new PracticeStartRequest();
            world.Services.Set(request);
        }
        request._pending = start;
    }

    /// <summary>The start asked for, if any; asking takes it.</summary>
    public static CheckpointStart? Take(GameWorld world)
    {
        var request = world.Services.Get<PracticeStartRequest>();
        if (request == null) return null;
        var start = request._pending;
        request._pending = null;
        return start;
    }
}
