using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// Start-up, measured from outside as child processes, in turns: `torvik --scene Menu --frames 1
/// --screenshot FILE` against a bare raylib program (this one, in its `window` mode) that opens
/// the same kind of window, draws one frame, saves it the same way and closes. The same kind: the
/// flags the game asks for with its settings as the first, uncounted run left them (multisampling
/// only where the game's quality wants it at start; opening a multisampled window costs a software
/// driver ~100 ms more). The saved frame
/// marks the moment the first frame was drawn: the file's write time against the moment the
/// process was started. Both the time to that first frame and to the process's exit are given.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Torvik.Bench -- startup [--runs N]
/// </summary>
internal static class StartupBench
{
    private const double RatioGoal = 1.5;
    private const double SecondsGoal = 1.5;

    public static int Run(string[] args)
    {
        int runs = 7;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);

        // Both programs start from the Release build's ReadyToRun copy when there is one, as the player's build does.
        string dir = Ready();
        string game = Path.Combine(dir, OperatingSystem.IsWindows() ? "torvik.exe" : "torvik");
        string self = Self(dir);
        string work = Path.Combine(Path.GetTempPath(), "torvik-startup-bench");
        Directory.CreateDirectory(work);
        string data = Path.Combine(work, "data"), shot = Path.Combine(work, "frame.png");

        var gameArgs = new[] { "--scene", "Menu", "--frames", "1", "--screenshot", shot, "--data-dir", data };
        // A fresh data folder each time: what an earlier run (or an older build) left in its settings
        // (where Auto settled, and with it the window's multisampling) would change what is measured.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        // One of each first, to fill the disk cache and leave the data folder made as a first start leaves it; not counted.
        if (Launch(game, gameArgs, shot) is not { } check)
        {
            Console.Error.WriteLine($"startup bench: {game} did not draw its first frame (is there a display?).");
            return 3;
        }
        var (msaa, vsync) = GameWindowFlags(data);
        var bareArgs = new List<string> { "window", shot };
        if (msaa) bareArgs.Add("--msaa");
        if (!vsync) bareArgs.Add("--no-vsync");
        Launch(self, bareArgs, shot);

        var gameFirst = new List<double>(); var gameExit = new List<double>();
        var bareFirst = new List<double>(); var bareExit = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (gf, ge) = Launch(game, gameArgs, shot) ?? (double.NaN, double.NaN);
            gameFirst.Add(gf); gameExit.Add(ge);
            var (bf, be) = Launch(self, bareArgs, shot) ?? (double.NaN, double.NaN);
            bareFirst.Add(bf); bareExit.Add(be);
        }
        double g = SimBench.Median(gameFirst), b = SimBench.Median(bareFirst);
        Console.WriteLine($"start-up, median of {runs} runs each (ms)       first frame    exit");
        Console.WriteLine($"  torvik --scene Menu --frames 1       {g * 1000,12:F0} {SimBench.Median(gameExit) * 1000,8:F0}   runs: {Join(gameFirst)}");
        Console.WriteLine($"  bare raylib window, one frame        {b * 1000,12:F0} {SimBench.Median(bareExit) * 1000,8:F0}   runs: {Join(bareFirst)}");
        Console.WriteLine($"  (both windows {(msaa ? "with" : "without")} 4× multisampling{(vsync ? "" : ", without vsync")}, as the game's settings ask)");
        Console.WriteLine($"  ratio to the first frame             {g / b,12:F2} ×   (goal ≤ {RatioGoal:0.##} ×: {SimBench.Verdict(g / b <= RatioGoal)}; " +
            $"goal < {SecondsGoal} s: {SimBench.Verdict(g < SecondsGoal)})");
        return 0;
    }

    /// <summary>This program's own launcher, to start it again as a child (run as `dotnet Torvik.Bench.dll`, the process is dotnet itself).</summary>
    internal static string Self() => Self(AppContext.BaseDirectory);

    private static string Self(string dir)
    {
        string self = Path.Combine(dir, OperatingSystem.IsWindows() ? "Torvik.Bench.exe" : "Torvik.Bench");
        return File.Exists(self) ? self : Environment.ProcessPath!;
    }

    /// <summary>Whether the game's next start asks for a multisampled window and for vsync, from the settings in its data folder.</summary>
    private static (bool Msaa, bool Vsync) GameWindowFlags(string dataDir)
    {
        var s = new Torvik.Platform.Services.SettingsStore(dataDir, new Torvik.Platform.Services.Log()).Load();
        return (Torvik.Desktop.Rendering.QualityControl.WantsMsaa(s.Graphics, s.AutoLevel), s.Vsync);
    }

    /// <summary>The folder with the ReadyToRun copy of this build (ready/, made by a Release build), else this one.</summary>
    private static string Ready()
    {
        string ready = Path.Combine(AppContext.BaseDirectory, "ready");
        return Directory.Exists(ready) ? ready : AppContext.BaseDirectory;
    }

    /// <summary>Seconds from the start to the saved frame and to the exit; null when no frame was saved.</summary>
    private static (double First, double Exit)? Launch(string program, IReadOnlyList<string> args, string shot)
    {
        File.Delete(shot);
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        var started = DateTime.UtcNow;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        double exit = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0 || !File.Exists(shot)) return null;
        double first = (File.GetLastWriteTimeUtc(shot) - started).TotalSeconds;
        return (first, exit);
    }

    /// <summary>
    /// The bare program: a window of the game's kind (same size and flags: `--msaa` and
    /// `--no-vsync` as the game asks), one cleared frame, saved as the game saves its screenshot,
    /// then closed.
    /// </summary>
    public static int Window(string[] args)
    {
        string shot = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : Path.Combine(Path.GetTempPath(), "torvik-bare-window.png");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (args.Contains("--msaa")) flags |= RL.ConfigFlags.Msaa4xHint;
        if (!args.Contains("--no-vsync")) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(1280, 720, "bare");
        if (!RL.Raylib.IsWindowReady()) return 3;
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.SkyBlue);
        bool ok = Torvik.Desktop.Window.DesktopApp.SaveScreenshot(shot, new Torvik.Platform.Services.Log());
        RL.Raylib.EndDrawing();
        RL.Raylib.CloseWindow();
        return ok ? 0 : 1;
    }

    private static string Join(List<double> seconds) =>
        string.Join(" ", seconds.Select(s => (s * 1000).ToString("F0", CultureInfo.InvariantCulture)));
}
