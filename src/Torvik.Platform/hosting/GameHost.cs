using Torvik.Platform.Services;

namespace Torvik.Platform.Hosting;

/// <summary>
/// Owns one running game: makes the world with its saves, sets it up, loads the first scene and
/// runs frames. The window and the headless host both stand on it.
/// </summary>
public class GameHost : IDisposable
{
    public GameHost(HostOptions options)
    {
        Options = options;
        var log = options.Log ?? new Log();
        var clock = options.Clock ?? (() => DateTime.UtcNow);
        var prefs = new PreferencesStore(options.DataDir, log, null, clock) { InBackground = options.SaveInBackground };
        World = new GameWorld(log, prefs, options.Seed, clock);
        options.Setup?.Invoke(World);
        var first = options.StartScene ?? World.Scenes.NameOf(0);
        if (!string.IsNullOrEmpty(first)) World.Scenes.LoadNow(first);
    }

    public HostOptions Options { get; }
    public GameWorld World { get; }
    public Log Log => World.Log;
    public PreferencesStore Prefs => World.Prefs;

    public virtual void RunFrame(float deltaTime) => World.RunFrame(deltaTime);

    /// <summary>Writes what is unsaved and lets go of the saves' writer; a clean exit calls it.</summary>
    public virtual void Dispose()
    {
        World.Prefs.FlushIfDirty();
        World.Prefs.WaitSaved();
        World.Prefs.Dispose();
        GC.SuppressFinalize(this);
    }
}
