/*
 * Covers the two options that take a course file by path. Most tests go through Run, which calls
 * Launcher.Run inside the test process and captures both writers, and this is enough for checking
 * and refusing files. The riding test starts a separate process through TorvikProcess and reads
 * the JSON result it prints. Fixture turns a JSON string into a file on disk, and Lines cuts
 * captured output into verdicts that can be checked by position.
 */
using System.Text.Json;
using Torvik.Game.Courses;

namespace Torvik.Desktop.Tests.Cli;

/// <summary>--validate and --course-file: course files from anywhere, checked before anything runs.</summary>
public class CourseFileCommandTests
{
    /// <summary>
    /// A bare property with no comma on either side, so each course string supplies its own. It is
    /// const because attribute arguments such as InlineData accept only constant strings.
    /// </summary>
    private const string Medals = "\"medals\": { \"gold\": 10, \"silver\": 20, \"bronze\": 30 }";

    /// <summary>A finish 25 m down a straight: ridden in a few seconds.</summary>
    private const string ShortCourse = "{ \"title\": \"Short\", \"theme\": \"autumn\", \"pointSayisi\": 1, " + Medals +
        ", \"track\": [ { \"type\": \"straight\", \"length\": 25 }, { \"type\": \"checkpoint\" } ] }";

    /// <summary>
    /// A course from the library folder that serves as the control: its "ok" shows that a bad file
    /// beside it does not spoil the verdict.
    /// </summary>
    private static readonly string GoodFile = Path.Combine(CourseLibrary.Folder, "1.json");

    /// <summary>
    /// Each row breaks one thing: the JSON itself, a missing theme, a length of 0.2, an unknown
    /// piece type. Pieces count from zero, so the loop after the first straight is piece 1.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "course: not a JSON file")]
    [InlineData("{ \"title\": \"T\", \"pointSayisi\": 1, " + Medals + ", \"track\": [ { \"type\": \"checkpoint\" } ] }", "course, field \"theme\": is missing")]
    [InlineData("{ \"title\": \"T\", \"theme\": \"autumn\", \"pointSayisi\": 1, " + Medals + ", \"track\": [ { \"type\": \"straight\", \"length\": 0.2 }, { \"type\": \"checkpoint\" } ] }", "piece 0, field \"length\"")]
    [InlineData("{ \"title\": \"T\", \"theme\": \"autumn\", \"pointSayisi\": 1, " + Medals + ", \"track\": [ { \"type\": \"straight\", \"length\": 9 }, { \"type\": \"loop\" } ] }", "piece 1, field \"type\"")]
    public void ValidateNamesTheProblemOfEachBadFile(string content, string problem)
    {
        var bad = Fixture(content);
        var (rc, stdout, stderr) = Run("--validate", GoodFile, bad);
        // One bad file among the arguments is enough to make the exit code 1, even though the good
        // one passed.
        Assert.Equal(1, rc);
        // Verdicts are the command's normal output, so even a failing one belongs on stdout.
        Assert.Equal("", stderr);
        var lines = Lines(stdout);
        Assert.Equal(2, lines.Length);
        // Lines come in argument order, the good file first.
        Assert.Equal(GoodFile + ": ok", lines[0]);
        Assert.StartsWith(bad + ": ", lines[1]);
        Assert.Contains(problem, lines[1]);
    }

    [Fact]
    public void ValidatePassesGoodFilesAndReportsMissingOnes()
    {
        var free = Path.Combine(CourseLibrary.Folder, "Free.json");
        var (rc, stdout, _) = Run("--validate", GoodFile, free, Fixture(ShortCourse));
        Assert.Equal(0, rc);
        Assert.All(Lines(stdout), line => Assert.EndsWith(": ok", line));
        // Assert.All also passes on an empty list, so this count is what proves that three files
        // got three verdicts.
        Assert.Equal(3, Lines(stdout).Length);

        var missing = Path.Combine(TorvikProcess.TempFolder(), "nowhere.json");
        (rc, stdout, _) = Run("--validate", missing);
        Assert.Equal(1, rc);
        // Single throws unless there is exactly one line, so extra output fails here too.
        Assert.Equal(missing + ": course: the file does not exist", Lines(stdout).Single());
    }

    /// <summary>
    /// The empty row adds no arguments, leaving just --course-file and the path.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--scene", "4", "--headless", "--autopilot")]
    public void ABadCourseFileIsRefusedBeforeAnythingRuns(params string[] more)
    {
        var bad = Fixture("{ \"title\": \"T\", \"theme\": \"autumn\", \"pointSayisi\": 1, " + Medals + ", \"track\": [ { \"type\": \"straight\", \"length\": 0.2 }, { \"type\": \"checkpoint\" } ] }");
        // Without --headless this is the window's path: the file is refused before a window opens.
        var (rc, stdout, stderr) = Run(new[] { "--course-file", bad }.Concat(more).ToArray());
        Assert.Equal(1, rc);
        // Unlike --validate, a refusal here goes to stderr and leaves stdout empty.
        Assert.Equal("", stdout);
        Assert.Contains(bad + ": piece 0, field \"length\"", stderr);
    }

    // Playing a file in a scene's place lasts for the process, so these run the program.
    [Theory]
    [InlineData(null, "1")]
    [InlineData("7", "7")]
    public void ACourseFileIsRiddenInPlaceOfItsScene(string? scene, string expectedScene)
    {
        var args = new List<string> { "--course-file", Fixture(ShortCourse), "--headless", "--autopilot", "--max-seconds", "15", "--data-dir", TorvikProcess.TempFolder() };
        // Without --scene the file takes the place of scene 1, as the null row expects.
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        var (rc, stdout, stderr) = TorvikProcess.Run(args);
        // Passing stderr as the message shows the child process's own error when the run fails.
        Assert.True(rc == 0, stderr);
        // Stdout must hold a single line of JSON; a stray message would break Single or the parse.
        using var json = JsonDocument.Parse(Lines(stdout).Single());
        Assert.Equal(expectedScene, json.RootElement.GetProperty("scene").GetString());
        // The real course takes far longer than 15 s; the short file's finish is reached well within.
        Assert.Equal("won", json.RootElement.GetProperty("outcome").GetString());
    }

    private static string Fixture(string content)
    {
        // The file name is fixed, so fixtures are kept apart by their folders alone.
        var path = Path.Combine(TorvikProcess.TempFolder(), "course.json");
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Trimming also removes the \r of Windows line ends: "a\r\nb\r\n" gives "a" and "b".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (int rc, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int rc = Launcher.Run(args, o, e);
        return (rc, o.ToString(), e.ToString());
    }
}
