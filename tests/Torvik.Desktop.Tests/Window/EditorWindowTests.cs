/*
 * Runs the course editor from both ends: a windowed child process that creates a course file, and
 * an in-process launcher call that must turn a file down. The first test reads the result back
 * through the game's own loader, so what the editor leaves on closing has to be playable data, not
 * just a file that exists.
 */
using Torvik.Game.Courses;

namespace Torvik.Desktop.Tests.Window;

/// <summary>`torvik --edit FILE` in a real window.</summary>
public class EditorWindowTests
{
    [WindowFact]
    public void Edit_opens_a_new_course_in_the_editor_and_closing_keeps_it_as_a_file_the_game_loads()
    {
        var dir = TorvikProcess.TempFolder();
        var course = Path.Combine(dir, "fresh.json");
        var png = Path.Combine(dir, "editor.png");
        var (rc, _, stderr) = TorvikProcess.Run(["--edit", course, "--frames", "30", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"), "--windowed"]);
        Assert.True(rc == Launcher.ExitOk, $"torvik exited with {rc}: {stderr}");
        Assert.True(new FileInfo(png).Length > 0, "no screenshot was written");
        // Nothing wrote fresh.json before the run, so its title can only come from the file name:
        // fresh.json gives "fresh".
        var loaded = CourseLoader.LoadFile(course);
        Assert.Equal("fresh", loaded.Title);
        Assert.Equal(1, loaded.PointSayisi);
    }

    [Fact]
    public void Edit_refuses_a_file_that_is_not_a_course_object_in_one_line()
    {
        var dir = TorvikProcess.TempFolder();
        var bad = Path.Combine(dir, "bad.json");
        // Valid JSON, but an array: the refusal must come from the shape of the root, not from a
        // parse error.
        File.WriteAllText(bad, "[1, 2, 3]");
        var o = new StringWriter();
        var e = new StringWriter();
        int rc = Launcher.Run(["--edit", bad], o, e);
        Assert.Equal(Launcher.ExitFailed, rc);
        var line = Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"torvik: {bad}: the editor cannot open it: the file must hold one JSON object", line);
    }
}
