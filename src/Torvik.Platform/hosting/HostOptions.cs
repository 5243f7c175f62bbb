using Torvik.Platform.Services;

namespace Torvik.Platform.Hosting;

/// <summary>How a host sets up its world.</summary>
public sealed class HostOptions
{
    /// <summary>The data folder for saves and the log file; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the world's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The scene to build first; the first scene of the build list when null.</summary>
    public string? StartScene { get; init; }

    /// <summary>Sets up the world before the first scene loads: the build list, services, systems.</summary>
    public Action<GameWorld>? Setup { get; init; }

    /// <summary>UTC now, for the dates the saves keep; the system clock when null.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>
    /// Saves are written on the <see cref="SaveLane"/> instead of in the frame that made them (the
    /// game's window: a frame that saves does not wait for the disk); a clean exit still waits for them.
    /// </summary>
    public bool SaveInBackground { get; init; }

    /// <summary>A log to write to; a fresh one when null.</summary>
    public Log? Log { get; init; }
}
