/*
 * Checks that AtomicFile.TryWrite either replaces the target whole or leaves the old content in
 * place, with no temp file left beside it. Each test works in its own temp folder and judges the
 * result by the file's text, the names in the folder and the log. Failures come from a
 * FailingWriter, which throws what its Fail delegate makes and writes normally while that is null,
 * or from a folder made read-only. A test keeps one AtomicFile for all its writes, because the
 * instance remembers that it is failing.
 */
using System.Text;
using Torvik.Platform.Services;

namespace Torvik.Platform.Tests.Services;

public class AtomicFileTests
{
    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void WritesThenReplaces_LeavingOnlyTheTarget()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var file = new AtomicFile();
        string path = temp.File("prefs.json");

        Assert.True(file.TryWrite(path, Bytes("one"), log));
        Assert.True(file.TryWrite(path, Bytes("two"), log));

        Assert.Equal("two", File.ReadAllText(path));
        // The folder's whole listing is compared, so a forgotten temp file would show up as a
        // second name.
        Assert.Equal(["prefs.json"], temp.Names());
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, "io")]
    [InlineData(false, "access")]
    [InlineData(true, "io")]
    public void FailedWriteKeepsTheOldFile_RemovesTheTemp_LogsFileAndReason(bool failOnRename, string kind)
    {
        using var temp = new TempFolder();
        var log = new Log();
        var writer = new FailingWriter { FailOnRename = failOnRename };
        var file = new AtomicFile(writer);
        string path = temp.File("prefs.json");
        Assert.True(file.TryWrite(path, Bytes("old content"), log));

        // Fail is set only after the first write has succeeded, so there is old content to lose.
        // Both an IOException and an UnauthorizedAccessException must come back as false and not
        // escape to the caller.
        writer.Fail = kind == "io" ? FailingWriter.DiskFull : () => new UnauthorizedAccessException("Access denied");
        Assert.False(file.TryWrite(path, Bytes("new content that does not fit"), log));

        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], temp.Names());
        string error = Assert.Single(log.Texts(LogLevel.Error));
        Assert.Contains(path, error);
        Assert.Contains(kind == "io" ? "No space left on device" : "Access denied", error);
        Assert.True(file.Failing);
    }

    [Fact]
    public void LogsOncePerReason_UntilAWriteSucceedsAgain()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var writer = new FailingWriter { Fail = FailingWriter.DiskFull };
        var file = new AtomicFile(writer);
        string path = temp.File("prefs.json");

        // A game that saves often on a full disk would flood the log, so five failures with one
        // reason give one error.
        for (int i = 0; i < 5; i++) file.TryWrite(path, Bytes("x"), log);
        Assert.Single(log.Texts(LogLevel.Error));

        writer.Fail = () => new IOException("Input/output error");
        for (int i = 0; i < 5; i++) file.TryWrite(path, Bytes("x"), log);
        // A new reason is logged at once, without a success in between: one error for the full
        // disk and one for the input/output error.
        Assert.Equal(2, log.Texts(LogLevel.Error).Count);

        writer.Fail = null;
        Assert.True(file.TryWrite(path, Bytes("ok"), log));
        Assert.False(file.Failing);
        // The success is reported too, so the log shows when saving recovered.
        Assert.Contains(log.Texts(LogLevel.Info), t => t.Contains("again", StringComparison.Ordinal));

        writer.Fail = FailingWriter.DiskFull;
        file.TryWrite(path, Bytes("x"), log);
        // The success also cleared the remembered reason, so the same full-disk error is logged
        // anew: 2 + 1 = 3.
        Assert.Equal(3, log.Texts(LogLevel.Error).Count);
        Assert.Equal("ok", File.ReadAllText(path));
    }

    [ReadOnlyFolderFact]
    public void ReadOnlyFolderFailsCleanly()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var file = new AtomicFile();
        string path = temp.File("settings.json");
        Assert.True(file.TryWrite(path, Bytes("old"), log));
        ReadOnlyFolderFactAttribute.MakeReadOnly(temp.Path);

        Assert.False(file.TryWrite(path, Bytes("new"), log));
        Assert.False(file.TryWrite(path, Bytes("newer"), log));

        Assert.Equal("old", File.ReadAllText(path));
        // Single also checks the repeat rule: two refused writes with different content but one
        // reason leave one error.
        Assert.Contains(path, Assert.Single(log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void RemovesOnlyOldTempFilesOfThatTarget()
    {
        using var temp = new TempFolder();
        string path = temp.File("prefs.json");
        string stale = AtomicFile.TempPathFor(path);
        // Two calls for one target must give different names; if they matched, removing the stale
        // file would remove the fresh one as well.
        string fresh = AtomicFile.TempPathFor(path);
        string other = AtomicFile.TempPathFor(temp.File("settings.json"));
        foreach (string f in new[] { stale, fresh, other, path }) File.WriteAllText(f, "x");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        // This file is as old as the stale one but belongs to settings.json, so age alone must not
        // be enough to delete it.
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-1));

        // Of the four files, only the stale one is both a temp of prefs.json and past the
        // ten-minute limit, hence 1. The fresh temp is kept because a write may still be using it.
        Assert.Equal(1, AtomicFile.RemoveStaleTemps(path, TimeSpan.FromMinutes(10), new Log(), DateTime.UtcNow));

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh) && File.Exists(other) && File.Exists(path));
    }
}
