/*
 * Puts a special file at one save path in a new temporary folder, plays a headless game on that
 * folder, then checks the log and the disk. Cases pairs save paths with kinds of special file, and
 * the theory runs once per pair. The host is disposed when the game lambda returns, so the
 * assertions look at the folder after shutdown.
 */
using Torvik.Game.Options;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// A FIFO or a character device where a save belongs (prefs.json, its backup, settings.json,
/// records.json, a ghost): the game neither waits on it nor reads it, never replaces it, says once
/// what it found there, and plays on: course 1 is won and its results show.
/// </summary>
public class NonRegularSaveFileTests
{
    /// <summary>
    /// Start scene, ghost file name and key of the completion and record checks, so all of them
    /// concern the same course.
    /// </summary>
    private const string Course = "1";

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        string[] files = [PreferencesStore.FileName, PreferencesStore.FileName + PreferencesStore.BackupSuffix, SettingsStore.FileName,
            RecordsStore.FileName, Path.Combine(RecordsStore.GhostFolderName, Course + RecordsStore.GhostExtension)];
        // Five paths times two kinds gives ten cases.
        foreach (var file in files)
            foreach (var kind in new[] { NonRegularFile.Fifo, NonRegularFile.Device })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFifoOrDeviceInPlaceOfASaveIsLeftAloneAndPlayGoesOn(string file, string kind)
    {
        using var folder = new TempFolder();
        string dir = folder.Path;
        string path = Path.Combine(dir, file);
        // Returning here makes xunit count the case as passed, not skipped.
        if (!NonRegularFile.TryMake(path, kind)) return; // not on this system
        // Taken before the game starts, so that the comparison afterwards shows whether the same
        // file is still there.
        string identity = NonRegularFile.Identity(path);

        var lines = new List<LogLine>();
        var log = new Log();
        log.AddSink(lines.Add);
        var (won, shown) = NonRegularFile.WithinAMinute(() =>
        {
            using var host = new HeadlessHost(new HostOptions
            {
                DataDir = dir,
                StartScene = Course,
                Log = log,
                Setup = w =>
                {
                    GameSetup.Configure(w);
                    w.Services.Set(new AutopilotRequest());
                },
            });
            var options = PlayerOptions.Of(host.World);
            // A changed option gives the save below something new to store.
            options.StepMasterVolume(-1);
            options.Save();
            var bike = host.FindFirst<TorvikController>()!;
            // Gives up after 7,200 frames, and results is then false.
            bool results = host.RunUntil(() => bike.finalmenu.activeSelf, 120 * 60);
            host.RunFrames(60);
            CourseRecords.Of(host.World).Flush();
            // Both are needed, because the results view also opens after a lost run.
            return (bike.kazandi, results);
        }, $"the game with a {kind} as {file}");

        Assert.True(won && shown, "course 1 was not won");
        Assert.Equal(identity, NonRegularFile.Identity(path));
        string full = Path.GetFullPath(path);
        // The text after the path keeps names apart: "prefs.json is " does not match a line about
        // "prefs.json.bak is ".
        var said = lines.FindAll(l => l.Text.Contains(full + " is ", StringComparison.Ordinal) || l.Text.Contains(full + ": it is ", StringComparison.Ordinal));
        Assert.True(said.Count >= 1, $"nothing said about {full}:\n{string.Join('\n', lines.Select(l => l.Text))}");
        Assert.All(said, l => Assert.Contains(kind == NonRegularFile.Fifo ? "a FIFO (named pipe), not a file" : "a character device, not a file", l.Text));
        // Not moved aside, and no temporary file left beside it.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(full)!), f => Path.GetFileName(f).StartsWith(Path.GetFileName(full) + ".", StringComparison.Ordinal)
            && !(file == PreferencesStore.FileName && f == full + PreferencesStore.BackupSuffix));
        // Everything else was saved.
        if (file != PreferencesStore.FileName) Assert.Equal(1, new PreferencesStore(dir, new Log()).GetInt(SaveKeys.Completed(Course)));
        // A new store has to read the record from disk; the case that occupies this path is left
        // out.
        if (file != RecordsStore.FileName) Assert.True(new RecordsStore(dir, new Log()).TryGet(Course, out _));
    }
}
