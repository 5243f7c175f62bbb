/*
 * Checks the records store by itself, with hand-made times and recordings instead of rides. A null
 * folder gives a store without files; with a folder, the tests open a second store on the same
 * path to see what really reached the disk. From there they damage the records file or a ghost
 * file, or make the disk fail through BrokenDisk, and expect play to go on: damaged files are set
 * aside unchanged, and a failed write leaves the previous files whole while the new best waits in
 * memory.
 */
using System.Text;
using Torvik.Game.Records;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Records;

public class RecordsStoreTests
{
    /// <summary>
    /// The extra 500 ms matter: the record is expected back at 12:00:00 exactly, so the saved date
    /// keeps whole seconds.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, 500, DateTimeKind.Utc);

    /// <summary>
    /// Builds a short recording whose constant steer value tells one ghost from another after
    /// loading. It names course 7 even where a test submits it under 2 or 5; the store files it
    /// under the course given to Submit.
    /// </summary>
    private static ReplayData Ghost(float steer, int frames = 3)
    {
        var data = new ReplayData("7", 0x1234_5678_9ABC_DEF0UL, FrameTimeMode.Fixed, bikeNumber: 2, tilt: 1);
        // The key goes down once and then stays held: with three frames, frame 0 has WDown and
        // WHeld, frames 1 and 2 have WHeld alone.
        for (int i = 0; i < frames; i++) data.Add(new ReplayFrame(1f / 60f, steer, 1f, 0f, i == 0 ? ReplayKeys.WDown | ReplayKeys.WHeld : ReplayKeys.WHeld));
        return data;
    }

    [Fact]
    public void OnlyAFasterWinReplacesTheRecord()
    {
        var log = new Log();
        var store = new RecordsStore(null, log);

        Assert.True(store.Submit("3", 50.5f, Medal.Silver));
        Assert.False(store.Submit("3", 55f, Medal.Bronze));
        // An equal time is not faster, so it is turned down as well.
        Assert.False(store.Submit("3", 50.5f, Medal.Silver));
        Assert.True(store.TryGet("3", out var kept));
        Assert.Equal((50.5f, Medal.Silver, 50), (kept.Time, kept.Medal, kept.ShownSeconds));

        Assert.True(store.Submit("3", 44.25f, Medal.Gold));
        // A faster run with a lesser medal (the targets changed) still keeps the gold.
        Assert.True(store.Submit("3", 42f, Medal.Silver));
        store.TryGet("3", out var best);
        // Time and medal are kept at their best separately: 42 s comes from the last run, Gold
        // from the 44.25 s one.
        Assert.Equal((42f, Medal.Gold), (best.Time, best.Medal));

        Assert.False(store.Submit("3", float.NaN, Medal.Gold));
        Assert.False(store.Submit("3", 0f, Medal.Gold));
        store.TryGet("3", out var after);
        Assert.Equal(42f, after.Time);
        // NaN and zero are refused with one warning apiece; the slower times above were turned
        // down without any.
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count);
        Assert.False(store.TryGet("4", out _));
        // Without a folder there is nothing to write, so accepted times do not leave the store
        // dirty.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void RecordsAndGhostsSurviveANewStore()
    {
        using var folder = new TempFolder();
        var first = new RecordsStore(folder.Path, new Log(), clock: () => Noon);
        var ghost = Ghost(0.25f);
        float[] splits = [20.116663f, 41.3f, 61.75f];
        first.Submit("7", 61.75f, Medal.Bronze, ghost, splits);
        first.Submit("12", 33.3f, Medal.Gold);

        var second = new RecordsStore(folder.Path, new Log());
        Assert.True(second.TryGet("7", out var seven));
        // The splits array read back is a different object, so this passes only if records compare
        // splits by content. The next line changes just the last split, 61.75 to 61.7, to show
        // that a difference there counts.
        Assert.Equal(new CourseRecord(61.75f, Medal.Bronze, new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc), splits), seven);
        Assert.NotEqual(new CourseRecord(61.75f, Medal.Bronze, new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc), [20.116663f, 41.3f, 61.7f]), seven);
        Assert.True(second.TryGet("12", out var twelve));
        // 33.3 has no exact binary form, so comparing bits shows that the file's text brings back
        // the identical float.
        Assert.Equal(BitConverter.SingleToInt32Bits(33.3f), BitConverter.SingleToInt32Bits(twelve.Time));
        Assert.True(second.TryGetGhost("7", out var loaded));
        Assert.Equal(ghost.Frames, loaded.Frames);
        Assert.False(second.TryGetGhost("12", out _));
        Assert.True(File.Exists(Path.Combine(folder.Path, "ghosts", "7.replay")));

        // A new best without a recording drops the old run's ghost.
        Assert.True(second.Submit("7", 60f, Medal.Bronze));
        Assert.False(second.TryGetGhost("7", out _));
        // A further store on the same folder shows that the ghost is gone from disk too, not just
        // from memory.
        Assert.False(new RecordsStore(folder.Path, new Log()).TryGetGhost("7", out _));
    }

    /// <summary>
    /// Pairs of a label and the file's content. The label also steers the test: for "too big" the
    /// content given here is not used, and the bytes are built there instead.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "{ oops" },
        { "cut off", """{"version":1,"courses":{"1":{"time":4""" },
        { "time of the wrong type", """{"version":1,"courses":{"1":{"time":"fast","medal":"Gold"}}}""" },
        { "unknown medal", """{"version":1,"courses":{"1":{"time":40.5,"medal":"Platinum"}}}""" },
        { "negative time", """{"version":1,"courses":{"1":{"time":-3,"medal":"Gold"}}}""" },
        { "other version", """{"version":2,"courses":{}}""" },
        { "not an object", "[1, 2]" },
        { "splits not a list", """{"version":1,"courses":{"1":{"time":40.5,"medal":"Gold","splits":12}}}""" },
        { "a split that is not a time", """{"version":1,"courses":{"1":{"time":40.5,"medal":"Gold","splits":[20.1,-1]}}}""" },
        { "too big", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenRecordsFileIsKeptAsideAndPlayGoesOn(string why, string content)
    {
        using var folder = new TempFolder();
        // Valid JSON padded with spaces to 26 bytes over the limit, so size is the one thing that
        // can get it rejected.
        byte[] bytes = why == "too big"
            ? Encoding.UTF8.GetBytes("{\"version\":1,\"courses\":{}}" + new string(' ', (int)SaveFiles.MaxBytes))
            : Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(folder.File(RecordsStore.FileName), bytes);
        var log = new Log();

        var store = new RecordsStore(folder.Path, log);

        Assert.Equal(0, store.Count);
        var line = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains("records.json is broken", line);
        Assert.Contains("kept it aside", line);
        // A single name left means the broken file was moved, not copied, and that opening the
        // store wrote no new one.
        string aside = Assert.Single(folder.Names());
        Assert.StartsWith("records.json.corrupt-", aside);
        Assert.Equal(bytes, File.ReadAllBytes(folder.File(aside)));

        // The broken file must not block later saves: a new time is written and a fresh store
        // reads it.
        Assert.True(store.Submit("1", 40f, Medal.Gold));
        Assert.True(new RecordsStore(folder.Path, new Log()).TryGet("1", out var saved));
        Assert.Equal(40f, saved.Time);
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFilesAndTheNewBestInMemory()
    {
        using var folder = new TempFolder();
        var disk = new BrokenDisk();
        var log = new Log();
        // No wait between retries, so the flushes below can try again straight away.
        var store = new RecordsStore(folder.Path, log, disk) { RetryDelayFrames = 0 };
        // Written while the disk still works and without a flush, which puts both files in place
        // for the byte copies taken next.
        store.Submit("2", 50f, Medal.Silver, Ghost(0.5f));
        string ghostPath = store.GhostPath("2")!;
        byte[] oldRecords = File.ReadAllBytes(store.FilePath!);
        byte[] oldGhost = File.ReadAllBytes(ghostPath);

        disk.Full = true;
        // Submit answers whether the time is a new best, so it returns true even though its write
        // fails.
        Assert.True(store.Submit("2", 40f, Medal.Gold, Ghost(-0.5f)));
        store.FlushIfDirty();
        store.FlushIfDirty();

        Assert.True(store.TryGet("2", out var inMemory));
        Assert.Equal(40f, inMemory.Time);
        Assert.True(store.IsDirty);
        Assert.Equal(oldRecords, File.ReadAllBytes(store.FilePath!));
        Assert.Equal(oldGhost, File.ReadAllBytes(ghostPath));
        // BrokenDisk leaves half the bytes behind before it throws; that partial file must be
        // cleared away, leaving records.json alone here.
        Assert.Equal(["records.json"], folder.Names());
        var errors = log.Texts(LogLevel.Error);
        Assert.Equal(2, errors.Count); // one for the ghost, one for the records, however often it retries
        Assert.All(errors, e => Assert.Contains("previous file is kept", e));
        new RecordsStore(folder.Path, new Log()).TryGet("2", out var onDisk);
        Assert.Equal(50f, onDisk.Time);

        disk.Full = false;
        // One flush after space returns must bring both files up to date: the 40 s record and the
        // ghost steering -0.5.
        store.FlushIfDirty();
        Assert.False(store.IsDirty);
        var reopened = new RecordsStore(folder.Path, new Log());
        reopened.TryGet("2", out var saved);
        Assert.Equal((40f, Medal.Gold), (saved.Time, saved.Medal));
        Assert.True(reopened.TryGetGhost("2", out var ghost));
        Assert.Equal(-0.5f, ghost.Frames[0].Horizontal);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("trailing bytes")]
    public void ABrokenGhostIsKeptAsideAndTheCourseHasNone(string why)
    {
        using var folder = new TempFolder();
        new RecordsStore(folder.Path, new Log()).Submit("5", 30f, Medal.Gold, Ghost(0.1f));
        string path = Path.Combine(folder.Path, "ghosts", "5.replay");
        // The second case is a valid recording with one extra zero byte, so a reader that stopped
        // at the last frame without checking for the end would miss it.
        byte[] bytes = why == "garbage" ? Encoding.UTF8.GetBytes("not a replay") : [.. File.ReadAllBytes(path), 0];
        File.WriteAllBytes(path, bytes);
        var log = new Log();

        var store = new RecordsStore(folder.Path, log);

        Assert.False(store.TryGetGhost("5", out _));
        Assert.Contains("5.replay is broken", Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "ghosts")));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The time lives in the records file, so losing the ghost does not cost the course its
        // record.
        Assert.True(store.TryGet("5", out var record));
        Assert.Equal(30f, record.Time);
    }
}
