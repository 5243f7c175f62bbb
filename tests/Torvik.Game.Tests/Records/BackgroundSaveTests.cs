using Torvik.Game.Pilots;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Records;

/// <summary>
/// The saves written on the disk's lane (as the game's window writes them): the same files, byte
/// for byte and in the same order, as written in the frame; nothing earned is lost when the game
/// quits the moment the results come up.
/// </summary>
public class BackgroundSaveTests
{
    private static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The real disk, noting each file as it is put in place (on whichever thread writes).</summary>
    private sealed class NotingWriter(string folder) : IFileWriter
    {
        private readonly List<string> _placed = new();

        public IReadOnlyList<string> Placed
        {
            get { lock (_placed) return _placed.ToList(); }
        }

        public void WriteNew(string path, ReadOnlySpan<byte> data) => FileSystemWriter.Instance.WriteNew(path, data);

        public void Replace(string source, string target)
        {
            FileSystemWriter.Instance.Replace(source, target);
            lock (_placed) _placed.Add(Path.GetRelativePath(folder, target));
        }

        public void SyncDirectory(string directory) => FileSystemWriter.Instance.SyncDirectory(directory);
    }

    private static ReplayData Ghost(float steer)
    {
        var data = new ReplayData("7", 0x1234_5678UL, FrameTimeMode.Fixed, bikeNumber: 2);
        for (int i = 0; i < 90; i++) data.Add(new ReplayFrame(1f / 60f, steer, 1f, 0f, ReplayKeys.WHeld));
        return data;
    }

    /// <summary>Two wins and the money between them, saved at once or in the background; what each wrote, in order, and the files' bytes.</summary>
    private static (IReadOnlyList<string> Placed, SortedDictionary<string, string> Files) Save(string dir, bool background)
    {
        var writer = new NotingWriter(dir);
        var log = new Log();
        var prefs = new PreferencesStore(dir, log, writer) { InBackground = background };
        var records = new RecordsStore(dir, log, writer, () => Noon) { InBackground = background };

        records.Submit("7", 61.75f, Medal.Bronze, Ghost(0.25f), [20.5f, 41.25f, 61.75f]);
        // Nothing earned counts as saved before it is on the disk.
        Assert.Equal(background, records.IsDirty);
        prefs.SetInt(SaveKeys.Money, 700);
        prefs.FlushIfDirty();
        records.Submit("7", 58.5f, Medal.Silver, Ghost(-0.5f), [19f, 40f, 58.5f]);
        records.Submit("12", 33.3f, Medal.Gold);
        prefs.SetInt(SaveKeys.Money, 1900);
        prefs.FlushIfDirty();
        Assert.Equal(background, prefs.IsDirty);

        records.WaitSaved();
        prefs.WaitSaved();
        Assert.False(records.IsDirty);
        Assert.False(prefs.IsDirty);
        Assert.Empty(log.Texts(LogLevel.Warning));

        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(dir, f)] = Convert.ToHexString(File.ReadAllBytes(f));
        return (writer.Placed, files);
    }

    [Fact]
    public void SavesInTheBackgroundWriteTheSameBytesInTheSameOrder()
    {
        using var now = new TempFolder();
        using var lane = new TempFolder();
        var atOnce = Save(now.Path, background: false);
        var inBackground = Save(lane.Path, background: true);

        string ghost = Path.Combine(RecordsStore.GhostFolderName, "7" + RecordsStore.GhostExtension);
        Assert.Equal([ghost, RecordsStore.FileName, PreferencesStore.FileName, ghost, RecordsStore.FileName, RecordsStore.FileName, PreferencesStore.FileName], atOnce.Placed);
        Assert.Equal(atOnce.Placed, inBackground.Placed);
        Assert.Equal(atOnce.Files, inBackground.Files);

        // A store made on the folder next reads what was written (it waits for the lane).
        var again = new RecordsStore(lane.Path, new Log());
        Assert.True(again.TryGet("7", out var seven) && seven.Time == 58.5f && seven.Medal == Medal.Silver);
        Assert.True(again.TryGetGhost("7", out var best) && best.Frames[0].Horizontal == -0.5f);
        Assert.Equal(1900, new PreferencesStore(lane.Path, new Log()).GetInt(SaveKeys.Money));
    }

    /// <summary>Course 1 won by the autopilot, the game quit in the frame its results come up: the next start has the record, the ghost, the course done and the money.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGameQuitAsTheResultsComeUpKeepsEverythingTheWinEarned(bool background)
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = folder.Path,
            StartScene = "1",
            SaveInBackground = background,
            Setup = w =>
            {
                GameSetup.Configure(w);
                w.Services.Set(new AutopilotRequest());
            },
        }, 1f / 60f);
        host.Step();
        var bike = host.World.FindFirst<TorvikController>()!;
        for (int i = 0; i < 120 * 60 && !bike.finalmenu.activeSelf; i++) host.Step();
        Assert.True(bike.finalmenu.activeSelf && bike.kazandi, "the autopilot did not win course 1");
        int money = host.World.Prefs.GetInt(SaveKeys.Money);
        Assert.True(money > 0);
        Assert.True(CourseRecords.Of(host.World).TryGet("1", out var won));
        host.Dispose();

        var prefs = new PreferencesStore(folder.Path, new Log());
        Assert.Equal(1, prefs.GetInt(SaveKeys.Completed("1")));
        Assert.Equal(money, prefs.GetInt(SaveKeys.Money));
        var records = new RecordsStore(folder.Path, new Log());
        Assert.True(records.TryGet("1", out var saved));
        Assert.Equal(won, saved);
        Assert.True(records.TryGetGhost("1", out var ghost) && ghost.FrameCount > 60);
    }
}
