namespace Torvik.Desktop;

/// <summary>Turns a command line into a run: the usage text, a headless run or the window.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine("torvik: " + parsed.Error);
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        var o = parsed.Options;
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        var missing = NotAvailableYet(o);
        if (missing != null)
        {
            stderr.WriteLine($"torvik: {missing} is not available in this build yet.");
            return ExitUsage;
        }
        return o.Headless ? HeadlessRun.Run(o, stdout, stderr) : DesktopApp.Run(o, stderr);
    }

    /// <summary>The first option asked for that this build cannot do yet, or null.</summary>
    private static string? NotAvailableYet(CommandLineOptions o)
    {
        if (o.Validate.Count > 0) return "--validate";
        if (o.CourseFile != null) return "--course-file";
        if (o.Record != null) return "--record";
        if (o.Replay != null) return "--replay";
        if (o.Autopilot) return "--autopilot";
        return null;
    }
}
