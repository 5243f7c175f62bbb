/*
 * Checks the log file's life on disk with a real Log and a temporary folder: what it takes in when
 * it opens, and how it rotates at a size cap. Each test disposes the LogFile before reading, so
 * the assertions see the finished files.
 */
using Torvik.Desktop.Window;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Window;

public class LogFileTests
{
    [Fact]
    public void TheFileStartsWithWhatWasLoggedBeforeItOpenedAndKeepsThePreviousSession()
    {
        var dir = TorvikProcess.TempFolder();
        File.WriteAllText(Path.Combine(dir, LogFile.FileName), "last session\n");
        var log = new Log { SinkLevel = LogLevel.Info };
        // Below the sink level of Info, so the two-line check further down fails if it gets
        // through.
        log.Debug("not for the file");
        log.Info("before the file");
        using (var file = new LogFile(dir, log)) log.Warn("after the file");

        var lines = File.ReadAllLines(Path.Combine(dir, LogFile.FileName));
        Assert.Collection(lines, l => Assert.EndsWith("Info: before the file", l), l => Assert.EndsWith("Warning: after the file", l));
        Assert.Equal("last session\n", File.ReadAllText(Path.Combine(dir, LogFile.OldFileName)));
    }

    [Fact]
    public void AFullFileIsRotatedSoTheTwoStayNearTheCap()
    {
        var dir = TorvikProcess.TempFolder();
        var log = new Log { SinkLevel = LogLevel.Info };
        const long cap = 4096;
        using (var file = new LogFile(dir, log, cap))
        {
            // Each line has at least 47 characters, so the loop logs over 47,000 against a cap of
            // 4096 and forces many rotations.
            for (int i = 0; i < 1000; i++) log.Info($"line {i} " + new string('x', 40));
            log.Info(new string('y', LogFile.MaxLineChars * 3));
        }
        var current = new FileInfo(Path.Combine(dir, LogFile.FileName));
        var old = new FileInfo(Path.Combine(dir, LogFile.OldFileName));
        Assert.InRange(current.Length, 1, cap);
        // The lower bound shows that rotation happens near the cap, leaving a good stretch of
        // recent lines in the old file.
        Assert.InRange(old.Length, cap / 2, cap);
        var lines = File.ReadAllLines(current.FullName);
        Assert.Contains("the lines before this are in torvik.old.log", lines[0]);
        // The newest lines are kept; an overlong one is cut.
        Assert.EndsWith(" [cut]", lines[^1]);
        Assert.Contains("line 999 ", File.ReadAllText(current.FullName) + File.ReadAllText(old.FullName));
    }
}
