using Torvik.Game.Courses;
using Torvik.Game.Scenes.Course;
using Torvik.Platform;

namespace Torvik.Desktop.Cli;

/// <summary>Course files from the command line: --validate checks them, --course-file plays one in a course's place.</summary>
internal static class CourseValidation
{
    /// <summary>Checks each file and prints one line for it, "FILE: ok" or what is wrong; 0 when all are fine, 1 otherwise.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter stdout)
    {
        bool allGood = true;
        foreach (var file in files)
        {
            var problem = Problem(file);
            stdout.WriteLine(problem ?? file + ": ok");
            allGood &= problem == null;
        }
        return allGood ? Launcher.ExitOk : Launcher.ExitFailed;
    }

    /// <summary>
    /// What keeps a course file from being played, as one line starting with the file, or null when
    /// it is fine. The course is built too, in a world of its own, for what only the builder can
    /// tell (the floor's clearance, the triangle budget).
    /// </summary>
    public static string? Problem(string file)
    {
        try
        {
            var course = CourseLoader.LoadFile(file);
            CourseGeometry.Build(new GameWorld(), course);
            return null;
        }
        catch (CourseFileException e)
        {
            // The loader names the file without its folder; the line names it as it was given.
            string name = Path.GetFileName(file);
            return e.Message.StartsWith(name + ":", StringComparison.Ordinal) ? file + e.Message[name.Length..] : e.Message;
        }
        catch (Exception e)
        {
            return $"{file}: the file cannot be checked: {e.Message}";
        }
    }

    /// <summary>Checks the file and plays it in place of the course scene; false, with the problem on stderr, when it cannot be played.</summary>
    public static bool UseInPlaceOf(string scene, string file, TextWriter stderr)
    {
        var problem = Problem(file);
        if (problem != null)
        {
            stderr.WriteLine("torvik: " + problem);
            return false;
        }
        CourseLibrary.Override(scene, file);
        return true;
    }
}
