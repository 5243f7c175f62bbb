/*
 * Checks the command line at two levels. The first tests hand argument arrays to CommandLine.Parse
 * and inspect the result: Ok, then either the parsed Options or the Error text. The later ones go
 * through Launcher.Run by way of the private Run helper, which captures the exit code and both
 * output streams. The tests share no state and can run in any order. The rows of Refuses have a
 * second reader: BadLaunchTests collects them by reflection and launches with them, so a row added
 * here is tested there too.
 */
using Torvik.Desktop.Cli;
using Torvik.Platform.Services;

namespace Torvik.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// After the arguments, the columns are the expected scene, data folder, fullscreen, headless
    /// and frames. Rows using other options, such as --record or --reaction, only prove that the
    /// combination is accepted, since those values are not compared here.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, null, false, null)]
    [InlineData(new[] { "--scene", "5" }, "5", null, null, false, null)]
    [InlineData(new[] { "--scene=Free", "--data-dir", "/tmp/x" }, "Free", "/tmp/x", null, false, null)]
    [InlineData(new[] { "--fullscreen" }, null, null, true, false, null)]
    [InlineData(new[] { "--windowed", "--windowed" }, null, null, false, false, null)]
    [InlineData(new[] { "--headless", "--frames", "10" }, null, null, null, true, 10)]
    [InlineData(new[] { "--frames=3", "--screenshot", "a.png" }, null, null, null, false, 3)]
    [InlineData(new[] { "--course-file", "c.json", "--scene", "5" }, "5", null, null, false, null)]
    [InlineData(new[] { "--course-file", "c.json", "--scene", "Free", "--headless", "--autopilot" }, "Free", null, null, true, null)]
    [InlineData(new[] { "--headless", "--scene", "3", "--autopilot", "--record", "r.tvr" }, "3", null, null, true, null)]
    [InlineData(new[] { "--headless", "--scene", "1", "--rider", "human", "--seed", "7" }, "1", null, null, true, null)]
    [InlineData(new[] { "--scene", "2", "--rider=human", "--reaction", "0.4", "--max-seconds", "60" }, "2", null, null, false, null)]
    [InlineData(new[] { "--replay", "r.tvr" }, null, null, null, false, null)]
    [InlineData(new[] { "--replay", "r.tvr", "--fullscreen", "--frames", "90", "--screenshot", "a.png" }, null, null, true, false, 90)]
    [InlineData(new[] { "--headless", "--replay", "r.tvr", "--frames", "9" }, null, null, null, true, 9)]
    [InlineData(new[] { "--edit", "c.json", "--frames", "5", "--data-dir", "/tmp/x" }, null, "/tmp/x", null, false, 5)]
    public void Accepts(string[] args, string? scene, string? dataDir, bool? fullscreen, bool headless, int? frames)
    {
        var r = CommandLine.Parse(args);
        // Passing r.Error as the message makes a failing row show why the parser refused it.
        Assert.True(r.Ok, r.Error);
        Assert.Equal(scene, r.Options.Scene);
        Assert.Equal(dataDir, r.Options.DataDir);
        // Fullscreen has three states: null when neither option is given, true for --fullscreen,
        // false for --windowed. Repeating --windowed still gives false, whereas mixing it with
        // --fullscreen is refused below.
        Assert.Equal(fullscreen, r.Options.Fullscreen);
        Assert.Equal(headless, r.Options.Headless);
        Assert.Equal(frames, r.Options.Frames);
    }

    [Fact]
    public void ReadsEveryValueOption()
    {
        // --validate takes several values and stops at the next option: here it collects a and b,
        // and --exposure starts a new option.
        var r = CommandLine.Parse(new[]
        {
            "--headless", "--autopilot", "--max-seconds", "12.5", "--seed", "42", "--record", "in.rec",
            "--course-file", "c.course", "--validate", "a", "b", "--exposure", "0", "--quality", "Low",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options;
        Assert.True(o.Autopilot);
        Assert.Equal(12.5, o.MaxSeconds);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal("in.rec", o.Record);
        Assert.Equal("c.course", o.CourseFile);
        Assert.Equal(new[] { "a", "b" }, o.Validate);
        // Zero is a valid exposure, while -1 is among the refused rows; --frames differs in that
        // its 0 is refused.
        Assert.Equal(0f, o.Exposure);
        Assert.Equal(GraphicsQuality.Low, o.Quality);
    }

    [Fact]
    public void The_human_rider_takes_its_reaction_time_and_the_seed()
    {
        var r = CommandLine.Parse(new[] { "--headless", "--scene", "1", "--rider", "human", "--reaction", "0.35", "--seed", "9" });
        Assert.True(r.Ok, r.Error);
        // HumanRider() builds the request from the parsed options, and returns null when no
        // --rider was given, as the last assertion checks.
        var request = r.Options.HumanRider()!;
        Assert.Equal(0.35, request.Limits.ReactionTime);
        Assert.Equal(9UL, request.Seed);
        Assert.Null(CommandLine.Parse(new[] { "--scene", "1" }).Options.HumanRider());
    }

    /// <summary>
    /// Rows must hold strings only, because BadLaunchTests casts the values to string. They cover
    /// unknown words, missing or out-of-range values, and options that clash or lack a partner:
    /// --scene followed by --windowed fails, as the next option is not taken as the scene's value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--scene")]
    [InlineData("--scene", "--windowed")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-2")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "-1")]
    [InlineData("--max-seconds", "0", "--headless", "--autopilot")]
    [InlineData("--exposure", "-1")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "x.png")]
    [InlineData("--headless", "--frames", "5", "--fullscreen")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--autopilot")]
    [InlineData("--validate")]
    [InlineData("--record", "a", "--replay", "b")]
    [InlineData("--data-dir=")]
    [InlineData("--headless", "--autopilot")]
    [InlineData("--headless", "--scene", "1")]
    [InlineData("--course-file", "c.json", "--scene", "Menu")]
    [InlineData("--replay", "r.tvr", "--scene", "1")]
    [InlineData("--replay", "r.tvr", "--headless", "--autopilot")]
    [InlineData("--replay", "r.tvr", "--headless", "--fullscreen")]
    [InlineData("--replay", "r.tvr", "--headless", "--frames", "5", "--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "1", "--rider", "robot")]
    [InlineData("--headless", "--scene", "1", "--rider")]
    [InlineData("--headless", "--rider", "human")]
    [InlineData("--headless", "--scene", "1", "--rider", "human", "--autopilot")]
    [InlineData("--headless", "--scene", "1", "--autopilot", "--reaction", "0.3")]
    [InlineData("--headless", "--scene", "1", "--rider", "human", "--reaction", "-1")]
    [InlineData("--headless", "--scene", "1", "--rider", "human", "--reaction", "soon")]
    [InlineData("--replay", "r.tvr", "--rider", "human")]
    [InlineData("--edit")]
    [InlineData("--edit", "c.json", "--headless", "--frames", "5")]
    [InlineData("--edit", "c.json", "--scene", "1")]
    [InlineData("--edit", "c.json", "--course-file", "d.json")]
    [InlineData("--edit", "c.json", "--autopilot")]
    public void Refuses(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        // A refusal without a readable reason also fails the test.
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    /// <summary>
    /// Being refused by a launch is wider than being refused by the parser: ReadsEveryValueOption
    /// parses --validate beside --headless successfully, yet the --validate row here must end with
    /// exit code 2 and its own message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--nope" }, 2, "Usage:")]
    [InlineData(new[] { "--frames", "0" }, 2, "Usage:")]
    [InlineData(new[] { "--validate", "a.json", "--headless", "--frames", "1" }, 2, "--validate only checks files")]
    [InlineData(new[] { "--headless", "--autopilot" }, 2, "Usage:")]
    [InlineData(new[] { "--replay", "r.tvr", "--scene", "1" }, 2, "Usage:")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "NoSuchScene" }, 2, "no scene named 'NoSuchScene'")]
    public void ErrorsGoToStderrWithAnExitCode(string[] args, int code, string inStderr)
    {
        var (rc, stdout, stderr) = Run(args);
        Assert.Equal(code, rc);
        Assert.Contains(inStderr, stderr);
        // Stdout must stay completely empty on an error, whereas stderr only has to contain the
        // expected fragment.
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// Asking for help is a success, so the streams swap roles: the usage goes to stdout, with
    /// nothing before it, and stderr stays empty.
    /// </summary>
    [Fact]
    public void HelpPrintsUsageAndSucceeds()
    {
        var (rc, stdout, stderr) = Run(new[] { "--help" });
        Assert.Equal(0, rc);
        Assert.StartsWith("Usage: torvik", stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// Runs the launcher inside the test process with fresh writers for each call, so only text
    /// written to those two writers is captured.
    /// </summary>
    private static (int rc, string stdout, string stderr) Run(string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int rc = Launcher.Run(args, o, e);
        return (rc, o.ToString(), e.ToString());
    }
}
