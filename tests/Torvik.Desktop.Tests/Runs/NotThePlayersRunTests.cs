using System.Collections.Concurrent;
using System.Text.Json;
using Torvik.Desktop.Tests.Window;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Runs;

/// <summary>
/// Runs that are not the player's own (a course played from a file other than the game's, a
/// replay, whole or stopped halfway) never write prefs.json, its backup, records.json or ghosts/,
/// not even for a frame (a kill at any moment finds them as they were), with a data folder named:
/// no record, ghost, unlock or money from them. A course file's own best time is kept apart, by
/// the file's hash.
/// </summary>
public class NotThePlayersRunTests
{
    /// <summary>A finish 25 m down a straight: a gold in a few seconds.</summary>
    private const string ShortCourse = "{ \"title\": \"Short\", \"theme\": \"autumn\", \"pointSayisi\": 1, \"medals\": { \"gold\": 10, \"silver\": 20, \"bronze\": 30 }, " +
        "\"track\": [ { \"type\": \"straight\", \"length\": 25 }, { \"type\": \"checkpoint\" } ] }";

    [Fact]
    public void ACourseFileRunLeavesThePlayersFilesAsTheyWere()
    {
        string dir = TorvikProcess.TempFolder();
        PlayedBefore(dir);
        var before = PlayersFiles(dir);
        string course = Path.Combine(TorvikProcess.TempFolder(), "short.json");
        File.WriteAllText(course, ShortCourse);

        var (rc, stdout, stderr, writes) = Watched(dir, ["--course-file", course, "--scene", "3", "--headless", "--autopilot", "--max-seconds", "15", "--data-dir", dir]);

        Assert.True(rc == 0, stderr);
        Assert.Empty(writes);
        using var json = JsonDocument.Parse(stdout.Trim());
        Assert.Equal("won", json.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(before, PlayersFiles(dir));
        // The file's run has its own record, apart.
        var apart = new RecordsStore(Path.Combine(dir, CourseFileRecords.FolderName), new Log());
        string key = CourseFileRecords.KeyOf(ReplayData.HashOf(File.ReadAllBytes(course)));
        Assert.True(apart.TryGet(key, out var record) && record.Medal == Medal.Gold);
        Assert.True(apart.TryGetGhost(key, out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("300")]
    public void AReplayLeavesThePlayersFilesAsTheyWere(string? frames)
    {
        string recording = AutopilotRecording();
        string dir = TorvikProcess.TempFolder();
        PlayedBefore(dir);
        var before = PlayersFiles(dir);

        var args = new List<string> { "--headless", "--replay", recording, "--data-dir", dir };
        if (frames != null) args.AddRange(["--frames", frames]);
        var (rc, stdout, stderr, writes) = Watched(dir, args);

        Assert.True(rc == 0, stderr);
        Assert.Empty(writes);
        using var json = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(frames == null ? "won" : "running", json.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(before, PlayersFiles(dir));
    }

    /// <summary>The window's replay viewer, watching with the player's data folder named, likewise.</summary>
    [WindowFact]
    public void AReplayWatchedInTheWindowLeavesThePlayersFilesAsTheyWere()
    {
        string recording = AutopilotRecording();
        string dir = TorvikProcess.TempFolder();
        PlayedBefore(dir);
        var before = PlayersFiles(dir);

        var (rc, _, stderr, writes) = Watched(dir, ["--replay", recording, "--frames", "200", "--windowed", "--data-dir", dir]);

        Assert.True(rc == 0, stderr);
        Assert.Empty(writes);
        Assert.Equal(before, PlayersFiles(dir));
    }

    /// <summary>A recording of the autopilot's win of course 1, made in a folder of its own.</summary>
    private static string AutopilotRecording()
    {
        string recording = Path.Combine(TorvikProcess.TempFolder(), "run.tvr");
        var (rc, _, stderr) = TorvikProcess.Run(["--scene", "1", "--headless", "--autopilot", "--record", recording, "--data-dir", TorvikProcess.TempFolder()]);
        Assert.True(rc == 0, stderr);
        return recording;
    }

    /// <summary>
    /// Runs torvik while the data folder is watched; the names of the player's files (and their
    /// temporary files) that were written, renamed or removed meanwhile. A marker written after the
    /// run ends closes the watch: the system reports changes in order, so every change the run made
    /// has been seen once the marker is.
    /// </summary>
    private static (int rc, string stdout, string stderr, List<string> writes) Watched(string dir, IEnumerable<string> args)
    {
        var seen = new ConcurrentQueue<string>();
        using var marked = new ManualResetEventSlim();
        const string Marker = "watch-marker";
        using var watch = new FileSystemWatcher(dir) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        void Saw(string name)
        {
            if (name == Marker) marked.Set();
            else seen.Enqueue(name);
        }
        watch.Created += (_, e) => Saw(e.Name ?? "");
        watch.Changed += (_, e) => Saw(e.Name ?? "");
        watch.Deleted += (_, e) => Saw(e.Name ?? "");
        watch.Renamed += (_, e) => { Saw(e.OldName ?? ""); Saw(e.Name ?? ""); };
        watch.EnableRaisingEvents = true;

        var (rc, stdout, stderr) = TorvikProcess.Run(args);
        File.WriteAllText(Path.Combine(dir, Marker), "");
        Assert.True(marked.Wait(TimeSpan.FromSeconds(60)), "the folder watch never saw its marker");
        string[] players = [PreferencesStore.FileName, RecordsStore.FileName, RecordsStore.GhostFolderName];
        var writes = seen.Where(n => players.Any(p => n.StartsWith(p, StringComparison.Ordinal))).Distinct().ToList();
        File.Delete(Path.Combine(dir, Marker));
        return (rc, stdout, stderr, writes);
    }

    /// <summary>A player with money, two courses done, the second bike chosen, on-screen steering, and a silver on course 3 with its ghost.</summary>
    private static void PlayedBefore(string dir)
    {
        var log = new Log();
        var prefs = new PreferencesStore(dir, log);
        foreach (var (key, value) in new[] { (SaveKeys.FirstStartDone, 1), (SaveKeys.Selected, 2), (SaveKeys.Owned(2), 1), (SaveKeys.Tilt, 0), (SaveKeys.Money, 300), ("1", 1), ("2", 1) })
            prefs.SetInt(key, value);
        prefs.Flush();
        _ = new PreferencesStore(dir, log); // keeps prefs.json.bak
        var ghost = new ReplayData("3", UInt128.One, FrameTimeMode.Fixed, bikeNumber: 2);
        for (int i = 0; i < 40; i++) ghost.Add(new ReplayFrame(1f / 60f, 0f, 1f, 0f, ReplayKeys.WHeld));
        Assert.True(new RecordsStore(dir, log).Submit("3", 47.58f, Medal.Silver, ghost));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>prefs.json, prefs.json.bak, records.json and every ghost, with their bytes.</summary>
    private static SortedDictionary<string, string> PlayersFiles(string dir)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in new[] { PreferencesStore.FileName, PreferencesStore.FileName + PreferencesStore.BackupSuffix, RecordsStore.FileName })
            files[name] = Convert.ToHexString(File.ReadAllBytes(Path.Combine(dir, name)));
        foreach (var ghost in Directory.GetFiles(Path.Combine(dir, RecordsStore.GhostFolderName)))
            files[Path.GetRelativePath(dir, ghost)] = Convert.ToHexString(File.ReadAllBytes(ghost));
        return files;
    }
}
