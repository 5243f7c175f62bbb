/*
 * Parses the arguments and tries the outcomes in a fixed order. A parse error, help, version, icon
 * export and course validation each end the run early. Otherwise the recording, editor and
 * course-file options are checked, and the run goes to the headless host or the window. The editor
 * and course-file steps set the scene in the options, so they have to come before that hand-off.
 */
using Torvik.Desktop.Cli;
using Torvik.Desktop.Runs;
using Torvik.Desktop.Window;

namespace Torvik.Desktop;

/// <summary>Turns a command line into a run: the usage text, a check of course files, a headless run or the window.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    /// <summary>
    /// Covers a command line that does not parse, options that cannot be combined, and a scene name
    /// the headless run does not know.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>Another copy of the game runs on the same data folder.</summary>
    public const int ExitInUse = 4;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return UsageError(parsed.Error!, stderr);
        var o = parsed.Options;
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (o.Version)
        {
            stdout.WriteLine(BuildInfo.VersionLine);
            return ExitOk;
        }
        if (o.WriteIcons != null)
        {
            // Asked before the steps below fill in o.Scene, which would otherwise show up here as
            // a --scene option.
            var other = RunOptionBeside(o);
            if (other != null) return UsageError($"--write-icons only writes the icon; it cannot be used with {other}.", stderr);
            var log = new Platform.Services.Log { SinkLevel = Platform.Services.LogLevel.Warning };
            log.AddSink(line => stderr.WriteLine("torvik: " + line.Text));
            Window.RaylibLog.Install(log);
            return Window.WindowIcon.Export(o.WriteIcons, log) ? ExitOk : ExitFailed;
        }
        if (o.Validate.Count > 0)
        {
            var other = RunOptionBeside(o);
            if (other != null) return UsageError($"--validate only checks files; it cannot be used with {other}.", stderr);
            return CourseValidation.Run(o.Validate, stdout);
        }
        // Checked before any run starts, so a folder problem ends in ExitFailed without a ride
        // being played first.
        if (o.Record != null && RecordingFile.FolderProblem(o.Record) is { } recordProblem)
        {
            stderr.WriteLine("torvik: " + recordProblem);
            return ExitFailed;
        }
        if (o.Edit != null)
        {
            // This session is only a trial: it is dropped after the check, and what remains is the
            // editor scene set as the start.
            if (new Game.Editor.EditorSession().OpenFile(o.Edit, out string problem) == null)
            {
                stderr.WriteLine($"torvik: {o.Edit}: the editor cannot open it: {problem}");
                return ExitFailed;
            }
            o.Scene = Game.Scenes.Editor.EditorScenes.Editor;
        }
        // A replay finds its scene in the recording and plays the course file there itself.
        if (o.CourseFile != null && o.Replay == null)
        {
            // A scene already set is kept; only without one does the file stand in for course 1.
            o.Scene ??= Game.Progress.SceneNames.Course(1);
            if (!CourseValidation.UseInPlaceOf(o.Scene, o.CourseFile, stderr)) return ExitFailed;
        }
        return o.Headless ? HeadlessRun.Run(o, stdout, stderr) : DesktopApp.Run(o, stderr);
    }

    private static int UsageError(string message, TextWriter stderr)
    {
        // The usage text follows the message on stderr, while --help writes it to stdout and
        // counts as success.
        stderr.WriteLine("torvik: " + message);
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }

    /// <summary>The first option given that starts a run, or null.</summary>
    private static string? RunOptionBeside(CommandLineOptions o)
    {
        // The order decides which option the message names: with both --headless and --scene
        // given, it is --headless. Nullable options count once set, so --frames 0 is reported too.
        if (o.Headless) return "--headless";
        if (o.Scene != null) return "--scene";
        if (o.Frames != null) return "--frames";
        if (o.Fullscreen != null) return o.Fullscreen.Value ? "--fullscreen" : "--windowed";
        if (o.CourseFile != null) return "--course-file";
        if (o.Edit != null) return "--edit";
        if (o.Record != null) return "--record";
        if (o.Replay != null) return "--replay";
        if (o.Autopilot) return "--autopilot";
        if (o.Screenshot != null) return "--screenshot";
        return null;
    }
}
