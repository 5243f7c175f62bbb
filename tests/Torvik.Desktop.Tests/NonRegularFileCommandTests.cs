/*
 * Puts a FIFO or a character device at a path torvik would use and checks that the run names it
 * and leaves it in place. The first test covers paths given as options, through Launcher.Run in
 * the test process; the second covers files a windowed run writes, in a child process. Both
 * compare NonRegularFile.Identity before and after, so a node swapped for an ordinary file is
 * noticed. Where TryMake cannot create the node, a test returns early and counts as passed.
 */
using Torvik.Desktop.Tests.Window;

namespace Torvik.Desktop.Tests;

/// <summary>
/// A FIFO or a character device given where torvik reads or writes a file (--validate,
/// --course-file, --replay, --record, --screenshot, the log file): it is refused at once in one
/// line that says what it is, never waited on, read or replaced.
/// </summary>
public class NonRegularFileCommandTests
{
    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        // Four options times two kinds gives eight rows.
        foreach (var option in new[] { "--validate", "--course-file", "--replay", "--record" })
            foreach (var kind in new[] { NonRegularFile.Fifo, NonRegularFile.Device })
                data.Add(option, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AFifoOrDeviceGivenAsAFileIsRefusedInOneLine(string option, string kind)
    {
        string path = Path.Combine(TorvikProcess.TempFolder(), "node");
        if (!NonRegularFile.TryMake(path, kind)) return; // not on this system
        string identity = NonRegularFile.Identity(path);
        // --record falls to the last arm because it needs a scene to play. The five-frame limit
        // keeps a run short if the node is not refused.
        string[] args = option switch
        {
            "--validate" or "--replay" => [option, path],
            "--course-file" => [option, path, "--headless", "--frames", "5"],
            _ => ["--headless", "--frames", "5", "--scene", "1", option, path],
        };

        // Opening a FIFO can block until something opens its other end, so the time limit turns a
        // hang into a failure that names the command line.
        var (rc, stdout, stderr) = NonRegularFile.WithinAMinute(() =>
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = Launcher.Run(args, o, e);
            return (code, o.ToString(), e.ToString());
        }, $"torvik {string.Join(' ', args)}");

        Assert.Equal(Launcher.ExitFailed, rc);
        // --validate reports on stdout as its normal output; the other options complain on stderr.
        string said = option == "--validate" ? stdout : stderr;
        string line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path + ": ", line);
        Assert.Contains(kind == NonRegularFile.Fifo ? "a FIFO (named pipe), not a " : "a character device, not a ", line);
        Assert.Equal(identity, NonRegularFile.Identity(path));
    }

    [WindowTheory]
    [InlineData("torvik.log", NonRegularFile.Fifo)]
    [InlineData("torvik.log", NonRegularFile.Device)]
    [InlineData("torvik.old.log", NonRegularFile.Fifo)]
    [InlineData("shot.png", NonRegularFile.Fifo)]
    public void AFifoOrDeviceWhereTheWindowWritesIsLeftAlone(string name, string kind)
    {
        var dir = TorvikProcess.TempFolder();
        string path = Path.Combine(dir, name);
        if (!NonRegularFile.TryMake(path, kind)) return;
        string identity = NonRegularFile.Identity(path);
        // With the node at the old log's name, an earlier torvik.log has to exist so that the run
        // has something to move there.
        if (name == "torvik.old.log") File.WriteAllText(Path.Combine(dir, "torvik.log"), "the last session's log");

        var args = new List<string> { "--scene", "showcase", "--frames", "5", "--data-dir", dir, "--windowed" };
        if (name == "shot.png") args.AddRange(["--screenshot", path]);
        var (rc, _, stderr) = TorvikProcess.Run(args);

        // A log that cannot be written does not fail the run, but a requested screenshot does.
        Assert.Equal(name == "shot.png" ? Launcher.ExitFailed : Launcher.ExitOk, rc);
        // Two wordings are accepted: "path is a FIFO" is rewritten to "path: it is a FIFO" before
        // the comparison.
        Assert.Contains(path + ": it is " + (kind == NonRegularFile.Fifo ? "a FIFO (named pipe)" : "a character device"), stderr.Replace(path + " is ", path + ": it is "));
        Assert.Equal(identity, NonRegularFile.Identity(path));
    }
}
