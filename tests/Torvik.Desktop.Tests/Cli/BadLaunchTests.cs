using System.Reflection;
using Torvik.Desktop.Cli;
using Torvik.Desktop.Tests.Window;

namespace Torvik.Desktop.Tests.Cli;

/// <summary>
/// Starting torvik wrongly: every command line the parser refuses prints the usage and exits 2;
/// a file claiming a gigabyte is refused in one line; a data folder that cannot be made leaves the
/// game running without saves; and with no sound device the windowed game still runs and exits 0.
/// </summary>
public class BadLaunchTests
{
    /// <summary>Every refused command line of <see cref="CommandLineTests.Refuses"/>, as it stands.</summary>
    public static TheoryData<string[]> RefusedCommandLines()
    {
        var data = new TheoryData<string[]>();
        var refuses = typeof(CommandLineTests).GetMethod(nameof(CommandLineTests.Refuses))!;
        foreach (var row in refuses.GetCustomAttributes<InlineDataAttribute>())
            foreach (object[] args in row.GetData(refuses))
                data.Add(args.Cast<string>().ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedCommandLines))]
    public void ARefusedCommandLinePrintsTheUsageAndExits2(string[] args)
    {
        var (rc, stdout, stderr) = Run(args);
        Assert.Equal(Launcher.ExitUsage, rc);
        Assert.Equal("", stdout);
        Assert.StartsWith("torvik: ", stderr);
        Assert.Contains(CommandLine.Usage, stderr);
    }

    [Theory]
    [InlineData("--course-file", "course.json", "course: the file is 1073741824 bytes; a course file may be at most")]
    [InlineData("--validate", "course.json", "course: the file is 1073741824 bytes; a course file may be at most")]
    [InlineData("--replay", "run.tvr", "the file is 1073741824 bytes; a recording is at most")]
    [InlineData("--edit", "course.json", "the editor cannot open it: it is 1073741824 bytes")]
    public void AFileClaimingAGigabyteIsRefusedInOneLine(string option, string name, string problem)
    {
        string file = Path.Combine(TorvikProcess.TempFolder(), name);
        using (var f = new FileStream(file, FileMode.CreateNew, FileAccess.Write))
            f.SetLength(1L << 30); // sparse: the size without the bytes
        try
        {
            var (rc, stdout, stderr) = Run([option, file]);
            Assert.Equal(Launcher.ExitFailed, rc);
            string said = option == "--validate" ? stdout : stderr;
            string line = Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(file + ": " + problem, line);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeLeavesTheGameRunningUnsaved()
    {
        string notAFolder = Path.Combine(TorvikProcess.TempFolder(), "plain-file");
        File.WriteAllText(notAFolder, "not a folder");
        var (rc, stdout, stderr) = Run(["--headless", "--frames", "30", "--data-dir", notAFolder]);
        // The run plays to its end; that its progress could not be saved is its exit code.
        Assert.Equal(Launcher.ExitFailed, rc);
        Assert.Contains("\"frames\":30", stdout);
        Assert.Contains($"Could not create the data folder {notAFolder}", stderr);
        Assert.Contains($"the progress could not be saved to {notAFolder}.", stderr);
        Assert.DoesNotContain("..", stderr);
        Assert.Equal("not a folder", File.ReadAllText(notAFolder));
    }

    /// <summary>ALSA and PulseAudio are pointed at nothing, so no sound device can open.</summary>
    [WindowFact]
    public void WithoutASoundDeviceTheWindowedGameRunsAndExits0()
    {
        var dir = TorvikProcess.TempFolder();
        var png = Path.Combine(dir, "shot.png");
        var (rc, _, stderr) = TorvikProcess.Run(["--scene", "1", "--frames", "60", "--screenshot", png, "--data-dir", dir, "--windowed"], env =>
        {
            env["ALSA_CONFIG_PATH"] = Path.Combine(dir, "no-such-alsa.conf");
            env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-pulse-socket");
            env["JACK_NO_START_SERVER"] = "1";
        });
        Assert.True(rc == Launcher.ExitOk, $"torvik exited with {rc}: {stderr}");
        Assert.True(new FileInfo(png).Length > 0, "no screenshot was written");
        Assert.Contains("no sound device could be opened; the game runs silent", stderr);
        Assert.DoesNotContain("torvik: error", stderr);
    }

    private static (int rc, string stdout, string stderr) Run(string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int rc = Launcher.Run(args, o, e);
        return (rc, o.ToString(), e.ToString());
    }
}
