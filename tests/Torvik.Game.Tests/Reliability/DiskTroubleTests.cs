using Torvik.Game.Options;
using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// The disk fills up or turns read-only under a player who has played before, and they win course
/// 1 (a new best time with its ghost, money, progress) and change an option. The game keeps running
/// frames and stays playable, the old prefs, settings, records and ghost stay exactly as they were,
/// each failing file is reported in one clear Error line however often it is retried, and once the
/// disk works again everything earned is saved. The same holds with the saves written in the
/// background, as the game's window writes them.
/// <para>
/// Where the test can mount a 64 KiB tmpfs (root on Linux) the trouble is real: the tmpfs is filled
/// to the last byte or remounted read-only, and the game runs in a headless host with its own
/// stores. Elsewhere a read-only folder comes from chmod (not as root, where it has no effect), and
/// otherwise the stores write through an injected writer that fails the same ways.
/// </para>
/// </summary>
public class DiskTroubleTests
{
    private const string Course = "1";
    private const float OldBest = 500f;

    /// <param name="trouble">"full" or "read-only".</param>
    /// <param name="realDisk">A real tmpfs (or chmod) where the test can have one, else the injected writer; false always injects.</param>
    /// <param name="background">The saves written on the disk's lane (<see cref="HostOptions.SaveInBackground"/>).</param>
    [Theory]
    [InlineData("full", true, false)]
    [InlineData("read-only", true, false)]
    [InlineData("full", false, false)]
    [InlineData("read-only", false, false)]
    [InlineData("full", true, true)]
    [InlineData("read-only", false, true)]
    public void OnATroubledDiskTheOldSavesStayAndTheGameGoesOn(string trouble, bool realDisk, bool background)
    {
        using var disk = realDisk ? SmallDisk.TryMount() : null;
        using var folder = disk is null ? new TempFolder() : null;
        string dir = disk?.Path ?? folder!.Path;
        bool chmod = realDisk && disk is null && trouble == "read-only" && !OperatingSystem.IsWindows() && Environment.UserName != "root";
        var writer = disk is null && !chmod ? new TroubledWriter() : null;

        PlayedBefore(dir);
        try
        {
            Play(dir, disk, chmod, writer, trouble, background);
        }
        finally
        {
            if (chmod) SetReadOnly(dir, false);
        }
    }

    private static void Play(string dir, SmallDisk? disk, bool chmod, TroubledWriter? writer, string trouble, bool background)
    {
        var before = Files(dir);

        // The trouble starts.
        if (disk != null && trouble == "full") disk.Fill();
        else if (disk != null) disk.MakeReadOnly();
        else if (chmod) SetReadOnly(dir, true);
        else writer!.Trouble = trouble;

        var log = new Log();
        var errors = new List<string>(); // the ring of kept lines is too short for a whole run
        log.AddSink(line => { if (line.Level >= LogLevel.Error) errors.Add(line.Text); });
        using var game = new TroubledGame(dir, writer, log, background);
        var bike = game.Bike;
        Assert.True(game.RunUntil(() => bike.finalmenu.activeSelf, 120 * 60), "the autopilot did not reach the results of course 1");
        Assert.True(bike.kazandi);
        // The options screen saves each change at once.
        var options = PlayerOptions.Of(game.World);
        options.StepMasterVolume(-1);
        Assert.False(options.Save());
        options.StepEffectsVolume(-1);
        Assert.False(options.Save());
        game.RunFrames(300);
        bike.yenidenoyna();
        game.RunFrames(120);
        Assert.True(game.Bike.oyunaktif, "the course did not start again");

        // What was earned is kept in memory...
        Assert.Equal(1, game.World.Prefs.GetInt(SaveKeys.Completed(Course)));
        Assert.True(CourseRecords.Of(game.World).TryGet(Course, out var best) && best.Time < OldBest);
        // ... the old files are as they were, with nothing half-written beside them ...
        SaveLane.Shared.WaitIdle();
        Assert.Equal(before, Files(dir, disk));
        // ... and each file that could not be saved has one clear line.
        string[] failing = [PreferencesStore.FileName, SettingsStore.FileName, RecordsStore.FileName, Path.Combine(RecordsStore.GhostFolderName, Course + RecordsStore.GhostExtension)];
        foreach (var file in failing)
        {
            var lines = errors.FindAll(e => e.Contains(Path.Combine(Path.GetFullPath(dir), file) + ":", StringComparison.Ordinal));
            Assert.True(lines.Count == 1, $"{lines.Count} lines for {file} among:\n{string.Join('\n', errors)}");
            string line = lines[0];
            Assert.StartsWith("Could not save ", line);
            Assert.Contains("The previous file is kept", line);
        }
        Assert.Equal(failing.Length, errors.Count);

        // The disk works again: the next tries save everything.
        if (disk != null && trouble == "full") disk.Free();
        else if (disk != null) disk.MakeWritable();
        else if (chmod) SetReadOnly(dir, false);
        else writer!.Trouble = null;
        game.RunFrames(60);
        Assert.True(options.Save());
        game.Dispose();

        var prefs = new PreferencesStore(dir, new Log());
        Assert.Equal(1, prefs.GetInt(SaveKeys.Completed(Course)));
        var records = new RecordsStore(dir, new Log());
        Assert.True(records.TryGet(Course, out var saved));
        Assert.Equal(best.Time, saved.Time);
        Assert.True(records.TryGetGhost(Course, out var ghost) && ghost.FrameCount > 60);
        var settings = new SettingsStore(dir, new Log()).Load();
        Assert.Equal(0.9, settings.MasterVolume, 6);
        Assert.True(settings.HintsShown);
        Assert.Equal(failing.Length, errors.Count);
    }

    /// <summary>The data folder of a player with some progress, a slow best time on course 1 and its ghost.</summary>
    private static void PlayedBefore(string dir)
    {
        var log = new Log();
        var prefs = new PreferencesStore(dir, log);
        prefs.SetInt(SaveKeys.Selected, 1);
        prefs.SetInt(SaveKeys.Tilt, 0);
        prefs.SetInt(SaveKeys.Money, 400);
        prefs.Flush();
        _ = new PreferencesStore(dir, log); // a later start keeps prefs.json.bak

        var settings = new SettingsStore(dir, log);
        settings.Current.Ghosts = false;
        Assert.True(settings.Save());

        var ghost = new ReplayData(Course, UInt128.One, FrameTimeMode.Fixed, bikeNumber: 1);
        for (int i = 0; i < 30; i++) ghost.Add(new ReplayFrame(1f / 60f, 0f, 1f, 0f, ReplayKeys.WHeld));
        Assert.True(new RecordsStore(dir, log).Submit(Course, OldBest, Medal.None, ghost));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    /// <summary>Every file under the folder (the tmpfs filler left out) with its bytes.</summary>
    private static SortedDictionary<string, string> Files(string dir, SmallDisk? disk = null)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            if (disk == null || !disk.IsFiller(f)) files[Path.GetRelativePath(dir, f)] = Convert.ToHexString(File.ReadAllBytes(f));
        return files;
    }

    private static void SetReadOnly(string dir, bool readOnly)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = readOnly
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        File.SetUnixFileMode(dir, mode);
        File.SetUnixFileMode(Path.Combine(dir, RecordsStore.GhostFolderName), mode);
    }

    /// <summary>
    /// Course 1 ridden by the autopilot over the data folder: in a headless host as the game runs,
    /// or, with a writer to go through, in a world whose stores all use it.
    /// </summary>
    private sealed class TroubledGame : IDisposable
    {
        private readonly HeadlessHost? _host;

        public TroubledGame(string dir, TroubledWriter? writer, Log log, bool background)
        {
            void Setup(GameWorld w)
            {
                GameSetup.Configure(w);
                w.Services.Set(new AutopilotRequest());
            }

            if (writer is null)
            {
                _host = new HeadlessHost(new HostOptions { DataDir = dir, StartScene = Course, Log = log, Setup = Setup, SaveInBackground = background });
                World = _host.World;
            }
            else
            {
                World = new GameWorld(log, new PreferencesStore(dir, log, writer) { InBackground = background });
                World.Services.Set(new RecordsStore(dir, log, writer) { InBackground = background });
                var settings = new SettingsStore(dir, log, writer);
                settings.Load();
                World.Services.Set(settings);
                Setup(World);
                World.Scenes.LoadNow(Course);
            }
            RunFrames(1);
        }

        public GameWorld World { get; }

        public TorvikController Bike => World.FindFirst<TorvikController>()!;

        public void RunFrames(int n)
        {
            for (int i = 0; i < n; i++) Step();
        }

        public bool RunUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                Step();
                if (condition()) return true;
            }
            return false;
        }

        private void Step()
        {
            if (_host != null) _host.Step();
            else World.RunFrame(RandomRider.FrameTime);
        }

        public void Dispose()
        {
            if (_host != null) _host.Dispose();
            else
            {
                World.Prefs.FlushIfDirty();
                World.Prefs.WaitSaved();
            }
        }
    }
}
