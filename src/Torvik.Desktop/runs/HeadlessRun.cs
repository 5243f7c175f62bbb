using System.Globalization;
using System.Text;
using System.Text.Json;
using Torvik.Desktop.Cli;
using Torvik.Game;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Runs;

/// <summary>
/// Runs the game with no window and prints one JSON line about the run: a number of frames of
/// 1/60 s, a course ridden by the autopilot until its results show, or a recording played again
/// frame by frame. Saves go to the data folder only when one is named (--data-dir or
/// TORVIK_DATA_DIR), so simulations leave the player's progress alone; a replay, and a course
/// played from another file than the game's own, save none of the player's progress even then.
/// </summary>
internal static class HeadlessRun
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Game time an autopilot run may last when --max-seconds does not say.</summary>
    private const double DefaultMaxSeconds = 300;

    /// <summary>Game time past the run's own wait for its results after which the report is made without them.</summary>
    private const double ResultsMargin = 1;

    public static int Run(CommandLineOptions o, TextWriter stdout, TextWriter stderr)
    {
        // From the start, so a stop asked for at any moment ends the run cleanly.
        using var stop = new StopSignals();
        ReplayData? replay = null;
        if (o.Replay != null)
        {
            replay = RecordingFile.Read(o.Replay, out string problem);
            if (replay == null)
            {
                stderr.WriteLine("torvik: " + problem);
                return Launcher.ExitFailed;
            }
        }
        string? scene = replay?.SceneName ?? o.Scene;
        if (replay != null && !ReplayCourseReady(replay, o.CourseFile, stderr)) return Launcher.ExitFailed;

        string? explicitDir = o.DataDir ?? DataFolder.ProcessEnvironment(DataFolder.EnvironmentVariable);
        var log = new Log { SinkLevel = LogLevel.Error };
        log.AddSink(line => stderr.WriteLine("torvik: " + line.Text));
        string? dataDir = string.IsNullOrWhiteSpace(explicitDir) ? null : DataFolder.Prepare(explicitDir, DataFolder.ProcessEnvironment, log);
        DataFolderLock? folderLock = null;
        if (dataDir != null && !FolderLock.TryTake(dataDir, log, stderr, out folderLock)) return Launcher.ExitInUse;
        using var held = folderLock;

        var player = replay != null ? new InputPlayer(replay) : null;
        RunRecording? recording = null;
        bool startFailed = false;
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dataDir,
            Seed = o.Seed ?? 1,
            StartScene = scene,
            Log = log,
            Setup = w =>
            {
                if (o.Record != null) recording = RunRecording.Install(w, FrameTimeMode.Fixed, o.Record, began: line => stderr.WriteLine("torvik: " + line));
                GameSetup.Configure(w);
                // No window: the work that only makes the picture is left out.
                w.drawn = false;
                if (o.Autopilot) w.Services.Set(new AutopilotRequest());
                if (o.HumanRider() is { } rider) w.Services.Set(rider);
                // Keys lean a simulated tilt in tilt mode, as in the window.
                w.Input.simulateTilt = true;
                w.SceneBuildFailed += (_, _) => startFailed = true;
                if (player != null)
                {
                    // A replay is not the player's run: it plays on the player's progress, but nothing it
                    // changes (the recorded bike and steering mode, money, progress, records) is saved.
                    w.Prefs.BeginTrial();
                    w.Services.Set(new RecordsStore(null, w.Log));
                    w.Prefs.SetInt(SaveKeys.Selected, replay!.BikeNumber);
                    w.Prefs.SetInt(SaveKeys.Tilt, replay.Tilt);
                    player.Begin(w);
                }
            },
        }, FrameTime);
        var world = host.World;
        if (scene != null && world.Scenes.IndexOf(scene) < 0)
        {
            if (replay != null)
            {
                stderr.WriteLine($"torvik: {o.Replay}: the recording is of scene '{scene}', which this game does not have.");
                return Launcher.ExitFailed;
            }
            stderr.WriteLine($"torvik: there is no scene named '{o.Scene}'. Scenes: {string.Join(", ", world.Scenes.Names)}.");
            return Launcher.ExitUsage;
        }
        // The scene's own failure has been logged.
        if (startFailed) return Launcher.ExitFailed;

        var watch = new RunWatch(world);
        if (player != null)
        {
            host.BeforeFrame = (h, _) => h.FrameTime = player.Next(h.World);
            while (!player.Finished && (o.Frames == null || host.Frame < o.Frames) && !stop.Requested) host.Step();
            // Cut short by --frames: where the bike stands, as the replay viewer says it on a pause.
            if (!player.Finished && world.FindFirst<TorvikController>() is { } bike) stderr.WriteLine("torvik: " + Stood(player, bike));
            player.End(world);
        }
        else
        {
            if (o.Rides) RideToResults(host, watch, o.MaxSeconds ?? DefaultMaxSeconds, o.Frames, stop);
            else
            {
                for (int i = 0; i < (o.Frames ?? 0) && !stop.Requested; i++) host.Step();
            }
        }
        stdout.WriteLine(Report(world, watch));

        bool saved = SaveAtExit.TryFlush(world);
        if (!saved) stderr.WriteLine($"torvik: the progress could not be saved to {dataDir}.");
        bool recorded = true;
        if (recording != null)
        {
            if (recording.Data == null) stderr.WriteLine($"torvik: nothing was recorded to {o.Record}: no course was played.");
            recorded = recording.Finish();
        }
        if (!saved || !recorded) return Launcher.ExitFailed;
        return stop.Requested ? stop.ExitCode : Launcher.ExitOk;
    }

    /// <summary>
    /// Runs frames until the run's results step has run (or the time the results take has passed
    /// since the run ended), <paramref name="maxSeconds"/> of game time have passed, or the frames run out.
    /// </summary>
    private static void RideToResults(HeadlessHost host, RunWatch watch, double maxSeconds, int? maxFrames, StopSignals stop)
    {
        var time = host.World.Time;
        // A guard in frames too, in case game time stands still; a limit beyond what a long holds is none.
        double frames = Math.Ceiling(maxSeconds / FrameTime) + 1;
        long frameLimit = Math.Min(maxFrames ?? long.MaxValue, frames >= long.MaxValue ? long.MaxValue : (long)frames);
        double endedAt = double.NaN;
        while (time.timeAsDouble < maxSeconds - 1e-9 && host.Frame < frameLimit && !stop.Requested)
        {
            host.Step();
            if (!watch.Ended) continue;
            if (double.IsNaN(endedAt)) endedAt = time.timeAsDouble;
            if (watch.ResultsShown || time.timeAsDouble - endedAt >= watch.run!.ResultsDelay + ResultsMargin) break;
        }
    }

    /// <summary>
    /// A replay's course: the scene must be a course scene to take a course file; a file other than
    /// the recorded one is only warned about, or, to be watched (<paramref name="refuseChanged"/>), refused.
    /// </summary>
    internal static bool ReplayCourseReady(ReplayData replay, string? courseFile, TextWriter stderr, bool refuseChanged = false)
    {
        string scene = replay.SceneName;
        if (courseFile != null)
        {
            if (!CommandLine.IsCourseScene(scene))
            {
                stderr.WriteLine($"torvik: the recording is of scene '{scene}', which is not a course; --course-file cannot stand in for it.");
                return false;
            }
            if (!CourseValidation.UseInPlaceOf(scene, courseFile, stderr)) return false;
        }
        if (replay.CourseHash is { } recorded && RunRecording.CourseHash(scene) is { } now && recorded != now)
        {
            if (refuseChanged)
            {
                stderr.WriteLine($"torvik: the recording was made on another version of course {scene}: the course file has changed since, so the run cannot be shown.");
                return false;
            }
            stderr.WriteLine($"torvik: warning: course {scene} is not the file the recording was made on; the replay may not follow the run.");
        }
        return true;
    }

    /// <summary>"the replay stands at frame k of n: the bike at (x, y, z)."</summary>
    internal static string Stood(InputPlayer player, TorvikController bike)
    {
        var p = bike.transform.position;
        return string.Create(CultureInfo.InvariantCulture,
            $"the replay stands at frame {player.Position} of {player.Data.FrameCount}: the bike at ({p.X:R}, {p.Y:R}, {p.Z:R}).");
    }

    /// <summary>
    /// The run's one line: the scene it ended in, frames run and game seconds passed; with a bike,
    /// how its first run went, its distance and time figures, the money balance after it and its
    /// split time at each checkpoint it passed.
    /// </summary>
    internal static string Report(GameWorld world, RunWatch? watch = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.Scenes.activeScene.name);
            w.WriteNumber("frames", world.Time.frameCount);
            w.WriteNumber("gameTime", Math.Round(world.Time.timeAsDouble, 6));
            if (watch?.run is { } run)
            {
                w.WriteString("outcome", watch.Outcome);
                w.WriteNumber("distance", run.Distance);
                w.WriteNumber("time", run.Time);
                w.WriteNumber("para", world.Prefs.GetInt(SaveKeys.Money));
                // The run's time at each checkpoint it counted, to the hundredth as the game shows it.
                w.WriteStartArray("splits");
                foreach (float t in run.Splits)
                {
                    // A practice run does not know its splits before the checkpoint it started from.
                    if (float.IsFinite(t)) w.WriteNumberValue(SplitFormat.Hundredths(t) / 100m);
                    else w.WriteNullValue();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
