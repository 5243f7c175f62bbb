using System.Diagnostics;
using System.Globalization;
using Torvik.Desktop.Rendering;
using Torvik.Desktop.Window;
using Torvik.Game;
using Torvik.Game.Menu;
using Torvik.Platform.Hosting;
using RL = Raylib_cs;

namespace Torvik.Bench;

/// <summary>
/// Frame times while the menu opens and a course loads, in a window of the game's kind, frame by
/// frame as the game runs them (the world's frame, the 3D scene, the interface, the swap), with
/// the course warm-up the window starts once the menu is up. The menu opens and stays 3 s; then
/// a course is picked as its button picks it: the loading panel for 4 s, the build, and 3 s of the
/// course. The first frame (which start-up measures) is shown apart.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Torvik.Bench -- loading [--scene 24] [--quality Q] [--no-warm-up]
/// </summary>
internal static class LoadingBench
{
    private const double GoalMs = 50;

    public static int Run(string[] args)
    {
        string scene = "24";
        var quality = Torvik.Platform.Services.GraphicsQuality.Auto;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--scene") scene = args[++i];
            else if (args[i] == "--quality" && !Torvik.Platform.Services.GameSettings.TryParseQuality(args[++i], out quality))
            {
                Console.Error.WriteLine("loading bench: --quality is low, medium, high or auto.");
                return 2;
            }
        }
        var settings = new Torvik.Platform.Services.SettingsStore(null, new Torvik.Platform.Services.Log());
        settings.Current.Graphics = quality;
        // Auto as it opens once it has settled below High on this kind of machine: no multisampling.
        settings.Current.AutoLevel = quality == Torvik.Platform.Services.GraphicsQuality.Auto ? 0 : -1;
        var control = new QualityControl(settings, null, new Torvik.Platform.Services.Log());
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(control.WantsMsaaAtStart ? RL.ConfigFlags.Msaa4xHint : 0);
        // As the game does: the fonts are found and rasterised on other threads while the window opens.
        using var fonts = Fonts.Prepare();
        RL.Raylib.InitWindow(1280, 720, "Torvik loading bench");
        if (!RL.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("loading bench: no window (run it under xvfb-run or on a desktop).");
            return 3;
        }
        RL.Raylib.SetTargetFPS(0);
        try
        {
            using var host = new GameHost(new HostOptions { Setup = w => { w.Services.Set(settings); GameSetup.Configure(w); } });
            var world = host.World;
            int loadedAt = -1, pickedAt = -1;
            using var renderer = new SceneRenderer(world);
            var ui = new DesktopUi(world, fonts);
            world.Scenes.SceneLoaded += _ => { if (loadedAt < 0 && pickedAt >= 0) loadedAt = Frame; control.SceneChanged(riding: world.FindFirst<Torvik.Game.Ride.TorvikController>() != null); };
            var ms = new List<double>();
            var run = new List<double>();
            var scene3d = new List<double>();
            var face = new List<double>();
            Task? warm = null;
            for (Frame = 0; loadedAt < 0 || Frame < loadedAt + 180; Frame++)
            {
                if (Frame == 180)
                {
                    var menu = world.FindFirst<MenuControl>();
                    if (menu == null) { Console.Error.WriteLine("loading bench: the menu has no MenuControl."); return 1; }
                    menu.levelgonder(scene);
                    pickedAt = Frame;
                }
                if (Frame > 180 + 60 * 10 && loadedAt < 0) { Console.Error.WriteLine("loading bench: the course did not load."); return 1; }
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame(1f / 60f);
                run.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
                RL.Raylib.BeginDrawing();
                renderer.Settings = control.Current;
                long t1 = Stopwatch.GetTimestamp();
                renderer.Draw(w, h);
                scene3d.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                t1 = Stopwatch.GetTimestamp();
                ui.Draw(shown: !renderer.SceneUnstarted);
                face.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                RL.Raylib.EndDrawing();
                double took = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                ms.Add(took);
                control.FrameDone(took / 1000.0, 1.0 / 60.0);
                if (Frame == 1 && !args.Contains("--no-warm-up"))
                {
                    long began = Stopwatch.GetTimestamp();
                    warm = CourseWarmup.Start(CourseWarmup.Course).ContinueWith(t => { warmMs = Stopwatch.GetElapsedTime(began).TotalMilliseconds; t.GetAwaiter().GetResult(); }, TaskScheduler.Default);
                }
            }
            ui.Dispose();
            warm?.Wait();

            var open = ms.Skip(1).Take(179).ToList();
            var load = ms.Skip(pickedAt).ToList();
            int worst = pickedAt + load.IndexOf(load.Max());
            Console.WriteLine($"menu, then course {scene} (quality {Torvik.Platform.Services.GameSettings.QualityName(quality)}, window samples {GlInfo.Samples()}, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
            Console.WriteLine($"  first frame {ms[0]:F0} ms (start-up measures it)");
            if (warm != null) Console.WriteLine($"  course warm-up ({CourseWarmup.Frames} frames ridden aside): done {warmMs:F0} ms after the menu's first frame (the pick came {(pickedAt - 1) / 60.0:F0} s after it)");
            Console.WriteLine($"  menu opening, frames 2-180: median {SimBench.Median(open):F1}, max {open.Max():F1} ms (goal ≤ {GoalMs:F0}: {SimBench.Verdict(open.Max() <= GoalMs)})");
            Console.WriteLine($"  course loading, from the pick through 3 s of the course ({load.Count} frames): median {SimBench.Median(load):F1}, max {load.Max():F1} ms " +
                $"at frame {worst - loadedAt:+0;-0;0} from the build (world {run[worst]:F0}, 3D {scene3d[worst]:F0}, interface {face[worst]:F0}) (goal ≤ {GoalMs:F0}: {SimBench.Verdict(load.Max() <= GoalMs)})");
            Console.WriteLine($"  frames around the build (ms): {string.Join(" ", Enumerable.Range(loadedAt - 3, 8).Where(i => i >= 0 && i < ms.Count).Select(i => $"{i - loadedAt:+0;-0;0}:{ms[i]:F0} (world {run[i]:F0}, 3D {scene3d[i]:F0}, interface {face[i]:F0})"))}");
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
        return 0;
    }

    private static int Frame;
    private static double warmMs;
}
