using System.Text;
using System.Text.Json;
using Torvik.Game;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Desktop;

/// <summary>
/// Runs the game with no window for a number of frames of 1/60 s and prints one JSON line about
/// the run. Saves go to the data folder only when one is named (--data-dir or TORVIK_DATA_DIR),
/// so simulations leave the player's progress alone.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(CommandLineOptions o, TextWriter stdout, TextWriter stderr)
    {
        string? explicitDir = o.DataDir ?? DataFolder.ProcessEnvironment(DataFolder.EnvironmentVariable);
        var log = new Log { SinkLevel = LogLevel.Error };
        log.AddSink(line => stderr.WriteLine("torvik: " + line.Text));
        string? dataDir = string.IsNullOrWhiteSpace(explicitDir) ? null : DataFolder.Prepare(explicitDir, DataFolder.ProcessEnvironment, log);

        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dataDir,
            Seed = o.Seed ?? 1,
            StartScene = o.Scene,
            Setup = GameSetup.Configure,
            Log = log,
        });
        if (o.Scene != null && host.World.Scenes.IndexOf(o.Scene) < 0)
        {
            stderr.WriteLine($"torvik: there is no scene named '{o.Scene}'. Scenes: {string.Join(", ", host.World.Scenes.Names)}.");
            return Launcher.ExitUsage;
        }
        host.RunFrames(o.Frames ?? 0);
        stdout.WriteLine(Report(host.World));
        return Launcher.ExitOk;
    }

    /// <summary>The run's one line: the scene it ended in, frames run and game seconds passed.</summary>
    internal static string Report(GameWorld world)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.Scenes.activeScene.name);
            w.WriteNumber("frames", world.Time.frameCount);
            w.WriteNumber("gameTime", Math.Round(world.Time.timeAsDouble, 6));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
