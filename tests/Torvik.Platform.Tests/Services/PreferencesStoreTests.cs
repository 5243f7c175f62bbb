/*
 * Checks the store that holds named integers in memory and saves them to prefs.json. SetInt
 * changes memory and marks the store dirty; Flush, or FlushIfDirty called once a frame, writes the
 * file and clears the mark if that worked. Loading happens in the constructor, so the tests make a
 * second store on the same folder to see what was really saved. Broken files, full disks and
 * read-only folders must cost neither the values in memory nor the last good file.
 */
using System.Text;
using System.Text.Json;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

public class PreferencesStoreTests
{
    /// <summary>
    /// Reads the file without the store, so a mistake shared by its saving and loading would still
    /// show. GetInt32 throws on anything but a 32-bit integer and ToDictionary on a repeated name,
    /// which makes this a check of the format as well.
    /// </summary>
    private static Dictionary<string, int> ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void AbsentKeyIsZero()
    {
        // With a null folder the store works in memory only.
        var prefs = new PreferencesStore(null, new Log());
        Assert.Equal(0, prefs.GetInt("bestTime.level1"));
        Assert.False(prefs.HasKey("bestTime.level1"));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void ValuesSurviveANewStoreOnTheSameFolder_InAStableSortedFile()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var prefs = new PreferencesStore(temp.Path, log);
        prefs.SetInt("zeta", -7);
        prefs.SetInt("alpha", int.MaxValue);
        prefs.SetInt("mid", int.MinValue);
        // A stored 0 and an absent key both read as 0; HasKey on the reloaded store below tells
        // them apart.
        prefs.SetInt("zero", 0);
        Assert.True(prefs.IsDirty);
        prefs.Flush();
        Assert.False(prefs.IsDirty);

        var again = new PreferencesStore(temp.Path, log);
        Assert.Equal(prefs.Snapshot(), again.Snapshot());
        Assert.True(again.HasKey("zero"));
        // The keys were set as zeta, alpha, mid, zero, so this order can only come from sorting.
        Assert.Equal(["alpha", "mid", "zero", "zeta"], ReadFile(prefs.FilePath!).Keys);
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ADisposedStoreStillSavesWhatComesLate()
    {
        using var temp = new TempFolder();
        var prefs = new PreferencesStore(temp.Path, new Log());
        prefs.SetInt("a", 1);
        prefs.Flush();
        prefs.Dispose();
        // A second Dispose must do no harm, and the store must still take and save values after
        // it.
        prefs.Dispose();
        prefs.SetInt("b", 2);
        prefs.Flush();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, ReadFile(prefs.FilePath!));
    }

    [Fact]
    public void WritingTheSameValueDoesNotDirty()
    {
        var prefs = new PreferencesStore(null, new Log());
        prefs.SetInt("coins", 5);
        // Flush clears the dirty mark even with no folder to write to.
        prefs.Flush();
        prefs.SetInt("coins", 5);
        Assert.False(prefs.IsDirty);
        prefs.SetInt("coins", 6);
        Assert.True(prefs.IsDirty);
        prefs.Flush();
        prefs.SetInt("fresh", 0); // a new key changes HasKey even at 0
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var temp = new TempFolder();
        var prefs = new PreferencesStore(temp.Path, new Log());
        prefs.SetInt("coins", 3);
        prefs.Flush();
        // Called directly and not through a delegate, so the calls themselves add no allocation to
        // the count.
        void Frame()
        {
            prefs.GetInt("coins");
            prefs.GetInt("missing");
            prefs.HasKey("coins");
            prefs.SetInt("coins", 3);
            prefs.FlushIfDirty();
        }
        // One run before measuring keeps one-time costs of first use out of the count.
        Frame();
        // The counter covers this thread only, so tests running beside this one do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The rows cover text that is not JSON, is cut short or has something after it, a root that is
    /// not an object, and values that are not 32-bit integers: 3000000000 is above int.MaxValue,
    /// 2147483647. An empty file counts as broken, not as missing.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"coins\": 3")]
    [InlineData("{\"coins\": 3} trailing")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"coins\": 1.5}")]
    [InlineData("{\"coins\": \"3\"}")]
    [InlineData("{\"coins\": 3000000000}")]
    [InlineData("{\"coins\": {\"nested\": 1}}")]
    public void BrokenFileIsKeptAsideAndReported_AndPlayGoesOn(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("prefs.json"), content);
        var log = new Log();

        var prefs = new PreferencesStore(temp.Path, log);

        Assert.Empty(prefs.Snapshot());
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(log.Texts(LogLevel.Warning)));

        // The broken file was moved away, so the next save makes a new prefs.json and must leave
        // the kept copy alone.
        prefs.SetInt("coins", 4);
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.Equal(4, ReadFile(prefs.FilePath!)["coins"]);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void BrokenOrOversizedFileFallsBackToTheLastGoodCopy()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var first = new PreferencesStore(temp.Path, log);
        first.SetInt("level", 3);
        first.Flush();
        var second = new PreferencesStore(temp.Path, log); // keeps what it loaded as prefs.json.bak
        second.SetInt("level", 4);
        second.Flush();

        // Valid JSON, but far bigger than anything the game writes.
        File.WriteAllText(temp.File("prefs.json"), "{" + new string(' ', 1_100_000) + "}");
        var third = new PreferencesStore(temp.Path, log);

        // The value is 3 and not 4 because the backup holds what the second store loaded, before
        // it set and saved 4.
        Assert.Equal(3, third.GetInt("level"));
        // Dirty though nobody set a value: the recovered values are not in prefs.json yet, and
        // without the mark FlushIfDirty would not write them back.
        Assert.True(third.IsDirty);
        string warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains("prefs.json.bak", warning);
        Assert.Contains(Assert.Single(Directory.GetFiles(temp.Path, "prefs.json.corrupt-*")), warning);
        third.FlushIfDirty();
        Assert.Equal(3, ReadFile(third.FilePath!)["level"]);
    }

    [Fact]
    public void KeptAsideNamesCarryTheUtcTime_AndNeverOverwrite()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        // One fixed time for all three calls forces the names to collide, so the second and third
        // must get -1 and -2.
        var when = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var kept = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"broken {i}");
            kept.Add(Path.GetFileName(SaveFiles.KeepAside(path, when, out _))!);
        }

        Assert.Equal(["prefs.json.corrupt-20250102T030405Z", "prefs.json.corrupt-20250102T030405Z-1", "prefs.json.corrupt-20250102T030405Z-2"], kept);
        for (int i = 0; i < 3; i++) Assert.Equal($"broken {i}", File.ReadAllText(temp.File(kept[i])));
        // The file is moved, not copied, which frees the name for the next save.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void FullDiskKeepsValuesInMemory_LogsOnce_OldFileIntact_RetriesLater()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var writer = new FailingWriter();
        // After a failed save FlushIfDirty lets two frames pass and tries again on the third. The
        // nine frames below therefore try at frames 3, 6 and 9.
        var prefs = new PreferencesStore(temp.Path, log, writer) { RetryDelayFrames = 2 };
        prefs.SetInt("coins", 1);
        prefs.Flush();
        string good = File.ReadAllText(prefs.FilePath!);

        writer.Fail = FailingWriter.DiskFull;
        prefs.SetInt("coins", 2);
        prefs.Flush();
        for (int frame = 0; frame < 9; frame++) prefs.FlushIfDirty();

        Assert.Equal(2, prefs.GetInt("coins"));
        Assert.True(prefs.IsDirty);
        Assert.Equal(1 + 1 + 3, writer.Attempts); // the good save, the failed Flush, then every third frame
        Assert.Contains("No space left on device", Assert.Single(log.Texts(LogLevel.Error)));
        Assert.Equal(good, File.ReadAllText(prefs.FilePath!));
        // The failing writer leaves half the bytes in a temporary file, so this also shows that
        // the store removes it.
        Assert.Equal(["prefs.json"], temp.Names());

        writer.Fail = null;
        // The last failed try was on the ninth frame, so the wait starts over and up to three more
        // frames are needed.
        for (int frame = 0; frame < 3 && prefs.IsDirty; frame++) prefs.FlushIfDirty();
        Assert.False(prefs.IsDirty);
        Assert.Equal(2, ReadFile(prefs.FilePath!)["coins"]);
    }

    [ReadOnlyFolderFact]
    public void ReadOnlyFolderKeepsValuesInMemory_LogsOneError_OldFileIntact()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var setup = new PreferencesStore(temp.Path, log);
        setup.SetInt("coins", 1);
        setup.Flush();
        string good = File.ReadAllText(setup.FilePath!);
        // This must come after the first save, which needs a writable folder. TempFolder restores
        // the permissions before it deletes.
        ReadOnlyFolderFactAttribute.MakeReadOnly(temp.Path);

        // With no delay each of the five frames tries to save, yet only the first failure may be
        // logged.
        var prefs = new PreferencesStore(temp.Path, log) { RetryDelayFrames = 0 };
        prefs.SetInt("coins", 2);
        for (int frame = 0; frame < 5; frame++) prefs.FlushIfDirty();

        Assert.Equal(2, prefs.GetInt("coins"));
        Assert.True(prefs.IsDirty);
        Assert.Contains(prefs.FilePath!, Assert.Single(log.Texts(LogLevel.Error)));
        Assert.Equal(good, File.ReadAllText(prefs.FilePath!));
    }
}
