using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Torvik.Desktop.Audio;
using Torvik.Desktop.Cli;
using Torvik.Desktop.Input;
using Torvik.Desktop.Rendering;
using Torvik.Desktop.Runs;
using Torvik.Game;
using Torvik.Game.Look;
using Torvik.Game.Options;
using Torvik.Game.Records;
using Torvik.Game.Replay;
using Torvik.Game.Session;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using RL = Raylib_cs;

namespace Torvik.Desktop.Window;

/// <summary>
/// The game in a window: set-up, then each frame poll the devices, run the world, draw the 3D,
/// the interface and present, then feed the audio; at the end everything is unloaded and the
/// saves are flushed. Capped at 60 frames per second (the run's distance counter grows per frame).
/// </summary>
internal static class DesktopApp
{
    private const int TargetFps = 60;

    /// <summary>Scripted runs (--frames) step the world by exactly this much per frame.</summary>
    private const float ScriptedFrameTime = 1f / 60f;

    public static int Run(CommandLineOptions o, TextWriter stderr)
    {
        // The settings' read is the first JSON the game parses, whose first use costs ~10 ms: it is
        // paid on a worker while the folders are settled and locked.
        _ = Task.Run(() => JsonDocument.Parse("{\"a\":[1.5,\"b\",true,null]}").Dispose());
        // From the start, so Ctrl+C, SIGTERM or SIGHUP at any moment close the window as its close button does.
        using var stop = new StopSignals();
        // A recording to watch is read and checked before any window opens.
        object? replay = null;
        if (o.Replay != null && (replay = ReadReplay(o, stderr)) == null) return Launcher.ExitFailed;

        var problem = DisplayCheck.Problem(DataFolder.ProcessEnvironment);
        if (problem != null)
        {
            stderr.WriteLine("torvik: " + problem);
            return Launcher.ExitNoDisplay;
        }

        // Warnings and errors on the console; information too in torvik.log.
        var log = new Log { SinkLevel = LogLevel.Info };
        log.AddSink(line =>
        {
            if (line.Level >= LogLevel.Warning) stderr.WriteLine($"torvik: {line.Level.ToString().ToLowerInvariant()}: {line.Text}");
        });
        var files = PlayerFiles.Settle(o.DataDir, log);
        string dataDir = files.Data;
        if (!FolderLock.TryTake(dataDir, log, stderr, out var folderLock, out int? holder))
        {
            // Started from the desktop there is no console to read that line on: say it in a window too.
            if (holder is { } pid && !SecondCopyNotice.Show(dataDir, pid, log, o.Frames, o.Screenshot))
                log.Warn("The window saying so could not open.");
            return Launcher.ExitInUse;
        }
        using var held = folderLock;
        using var logFile = new LogFile(files.LogFolder, log);
        log.Info($"{BuildInfo.VersionLine}; saves in {files.Data}, settings in {files.SettingsFolder}.");
        RaylibLog.Install(log);
        // From here on the window's start is what needs the system's library loader; the driver is
        // loaded meanwhile (earlier, each library this thread loads would wait for it).
        DriverAhead.Start();
        var settings = new SettingsStore(files.SettingsFolder, log, extras: PlayerSettings.All);
        var s = settings.Load();
        bool fullscreen = o.Fullscreen ?? s.Fullscreen;

        var quality = new QualityControl(settings, o.Quality, log);
        // Multisampling is asked for when the window opens; a change of quality meets it at the next start.
        var flags = RL.ConfigFlags.ResizableWindow | (quality.WantsMsaaAtStart ? RL.ConfigFlags.Msaa4xHint : 0);
        if (s.Vsync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(flags);
        // The world (its saves, set-up and first scene) is built on another thread while the window
        // opens, which takes the display a while; the two share only the log, whose raylib lines
        // wait until the world is there.
        RaylibLog.Hold();
        var building = Task.Run(() => Build(o, log, dataDir, settings, stderr));
        var fonts = Fonts.Prepare();
        var icon = WindowIcon.Prepare();
        var sound = DesktopAudio.OpenDevice();
        GlfwInside.ReadAhead();
        // The tables the first frame's input reads are made on a worker meanwhile, and the renderer's collections compiled.
        Task.Run(() =>
        {
            RuntimeHelpers.RunClassConstructor(typeof(KeyCodes).TypeHandle);
            RuntimeHelpers.RunClassConstructor(typeof(InputGamepad).TypeHandle);
            FirstFrameCode.Warm();
        });
        RL.Raylib.InitWindow(s.WindowWidth, s.WindowHeight, "Torvik");
        Built built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch
        {
            if (RL.Raylib.IsWindowReady()) RL.Raylib.CloseWindow();
            throw;
        }
        finally
        {
            RaylibLog.Release();
        }
        using var host = built.Host;
        if (!RL.Raylib.IsWindowReady())
        {
            stderr.WriteLine("torvik: could not open a window (the display gave no OpenGL 3.3 context); use --headless to run without one.");
            return Launcher.ExitNoDisplay;
        }

        int exit = Launcher.ExitOk;
        try
        {
            WindowIcon.Apply(icon);
            GamepadMappings.Apply(files.Config, DataFolder.ProcessEnvironment, log);
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            RL.Raylib.SetWindowMinSize(GameSettings.MinWindowWidth, GameSettings.MinWindowHeight);
            FitToScreen(s, log);
            // The frame pace is kept here, not by raylib, so each frame's own work can be measured apart from the wait.
            RL.Raylib.SetTargetFPS(0);
            if (fullscreen) ToggleFullscreen();
            exit = Play(o, log, built, fonts, sound, quality, stop, stderr, replay);
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
        return exit;
    }

    // The recording to watch is held as an object in Run and Play, the start's longest methods: a
    // ReplayData (it holds a 128-bit number) in their signatures or calls would keep ReadyToRun
    // from compiling them ahead, and they would wait for the JIT at every start.

    /// <summary>The recording <c>--replay</c> names, read and checked; null (said on stderr) when it cannot be watched.</summary>
    private static object? ReadReplay(CommandLineOptions o, TextWriter stderr)
    {
        var replay = RecordingFile.Read(o.Replay!, out string why);
        if (replay == null)
        {
            stderr.WriteLine("torvik: " + why);
            return null;
        }
        return HeadlessRun.ReplayCourseReady(replay, o.CourseFile, stderr, refuseChanged: true) ? replay : null;
    }

    /// <summary>Opens the recording in the replay viewer; why it refused, or null.</summary>
    private static string? OpenReplay(GameWorld world, object replay) => ReplayViewer.Of(world).Open((ReplayData)replay);

    /// <summary>The world and what its set-up made for the window.</summary>
    private sealed record Built(GameHost Host, RunRecording? Recording, DesktopWindow? Window, string DataDir, SettingsStore Settings);

    /// <summary>Makes the world with its saves, sets it up and builds its first scene; touches no window.</summary>
    private static Built Build(CommandLineOptions o, Log log, string dataDir, SettingsStore settings, TextWriter stderr)
    {
        RunRecording? recording = null;
        DesktopWindow? window = null;
        var host = new GameHost(new HostOptions
        {
            DataDir = dataDir,
            // A frame that saves (a win: ghost, best times, money) does not wait for the disk; the exit waits for the saves.
            SaveInBackground = true,
            Seed = o.Seed ?? 1,
            StartScene = o.Scene,
            Log = log,
            Setup = w =>
            {
                w.Services.Set(settings);
                w.Services.Set(Torvik.Game.Languages.SystemLanguage.Detect());
                window = DesktopWindow.Register(w);
                w.Services.Set(new UrlOpener(w.Log, UrlLauncher.Launch));
                if (o.Autopilot) w.Services.Set(new Torvik.Game.Pilots.AutopilotRequest());
                if (o.HumanRider() is { } rider) w.Services.Set(rider);
                if (o.Record != null) recording = RunRecording.Install(w, o.Frames.HasValue ? FrameTimeMode.Fixed : FrameTimeMode.Variable, o.Record, began: line => stderr.WriteLine("torvik: " + line));
                GameSetup.Configure(w);
                if (o.Edit != null) Torvik.Game.Editor.EditorSession.Of(w).OpenFile(o.Edit, out _);
                // A scene that fails to build has been logged; the player goes back to the menu and sees why.
                SceneFailureNotice.Install(w);
            },
        });
        return new Built(host, recording, window, dataDir, settings);
    }

    private static int Play(CommandLineOptions o, Log log, Built built, FontsPreparing fonts, Task<(DesktopAudio.Device, string?)> sound, QualityControl quality, StopSignals stop, TextWriter stderr, object? replay)
    {
        var host = built.Host;
        var recording = built.Recording;
        var window = built.Window;
        var dataDir = built.DataDir;
        var settings = built.Settings;
        var world = host.World;
        if (o.Scene != null && world.Scenes.IndexOf(o.Scene) < 0)
        {
            stderr.WriteLine($"torvik: there is no scene named '{o.Scene}'. Scenes: {string.Join(", ", world.Scenes.Names)}.");
            return Launcher.ExitUsage;
        }
        if (replay != null && OpenReplay(world, replay) is { } refused)
        {
            stderr.WriteLine($"torvik: {o.Replay}: {refused}");
            return Launcher.ExitFailed;
        }
        ShaderLoad.BreakFragments = o.BreakShaders;
        using var renderer = new SceneRenderer(world) { ExposureOverride = o.Exposure };
        using var replayScreen = new ReplayScreen(world) { ExposureOverride = o.Exposure };
        world.Scenes.SceneLoaded += _ => quality.SceneChanged(riding: world.FindFirst<Game.Ride.TorvikController>() != null);
        var input = new DesktopInput(world);
        var editorInput = new EditorInputFeed(world);
        var ui = new DesktopUi(world, fonts);
        var audio = new DesktopAudio(world, sound);
        var overlay = new DevOverlay();
        bool recorded = true;
        Task? warmup = null;
        // While the menu's loading panel is up (4 s before a course loads) the font faces no text has
        // needed yet are made ready, one every fourth frame, so the results or a crash never wait for an atlas.
        bool fontsLeft = true;
        PanelAnimator? menuPanels = null;
        bool menuSought = false;
        world.Scenes.SceneLoaded += _ => (menuPanels, menuSought) = (null, false);
        try
        {
            int frame = 0;
            int keptWidth = 0, keptHeight = 0;
            long frameStart = Stopwatch.GetTimestamp();
            // Only a focus the window had and lost counts: one that never came (no window manager,
            // a start in the background) pauses nothing.
            bool hadFocus = false;
            while (!RL.Raylib.WindowShouldClose() && window?.QuitRequested != true && !stop.Requested)
            {
                frame++;
                bool snap = HandleWindowKeys(overlay, world);
                // A run pauses when the player turns to another window; the menus carry on. A scripted
                // run (--frames) plays on: it has no player, and other windows may take the focus.
                bool focused = RL.Raylib.IsWindowFocused();
                if (hadFocus && !focused && !o.Frames.HasValue) RunSession.FocusLost(world);
                hadFocus = focused;
                if (o.SqueezeWindow && o.Frames.HasValue)
                {
                    // A window squeezed to nothing and back must keep the game running and laid out.
                    if (frame == Math.Max(1, o.Frames.Value / 3))
                    {
                        keptWidth = RL.Raylib.GetScreenWidth();
                        keptHeight = RL.Raylib.GetScreenHeight();
                        RL.Raylib.SetWindowMinSize(1, 1);
                        RL.Raylib.SetWindowSize(1, 1);
                    }
                    else if (frame == Math.Max(1, o.Frames.Value / 3) + 2)
                        log.Info($"Window squeezed to {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}.");
                    else if (frame == Math.Max(4, o.Frames.Value * 2 / 3) && keptWidth > 0)
                    {
                        RL.Raylib.SetWindowSize(keptWidth, keptHeight);
                        RL.Raylib.SetWindowMinSize(GameSettings.MinWindowWidth, GameSettings.MinWindowHeight);
                    }
                }

                input.Poll();
                editorInput.Poll();
                ui.Poll();
                host.RunFrame(o.Frames.HasValue ? ScriptedFrameTime : RL.Raylib.GetFrameTime());

                int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
                RL.Raylib.BeginDrawing();
                renderer.Settings = quality.Current;
                renderer.Ahead = quality.Ahead;
                // While the replay viewer is open its run is drawn in place of the game's own world.
                if (!replayScreen.Draw(w, h, quality.Current)) renderer.Draw(w, h);
                if (frame == 1 && !renderer.ShadersValid) log.Warn("A shader did not compile; drawing with raylib's plain one.");
                ui.Draw(shown: !renderer.SceneUnstarted);
                overlay.Draw(world, renderer, h);
                if (snap)
                {
                    string shot = ScreenshotPath(dataDir, DateTime.Now);
                    // Taken before the notice is up, so the picture never shows it.
                    var lang = Torvik.Game.Languages.Lang.Of(world);
                    if (SaveScreenshot(shot, log)) ScreenNotice.Of(world).Show(lang.Format(Torvik.Game.Languages.Tx.Window.ScreenshotSaved, Path.GetFileName(shot)));
                    else ScreenNotice.Of(world).Show(lang[Torvik.Game.Languages.Tx.Window.ScreenshotFailed]);
                }
                bool last = o.Frames.HasValue && frame >= o.Frames.Value;
                if (last && o.Screenshot != null && !SaveScreenshot(o.Screenshot, log))
                {
                    RL.Raylib.EndDrawing();
                    stderr.WriteLine($"torvik: could not save the screenshot to {o.Screenshot}.");
                    return Launcher.ExitFailed;
                }
                RL.Raylib.EndDrawing();
                audio.Update();
                RaylibLog.Flush();
                if (last) break;
                if (fontsLeft && !menuSought)
                {
                    menuSought = true;
                    if (!Game.Progress.SceneNames.IsCourse(world.Scenes.activeScene.name))
                        menuPanels = world.FindFirst<Game.Menu.MenuControl>()?.animobj.GetComponent<PanelAnimator>();
                }
                if (fontsLeft && frame % 4 == 0 && menuPanels?.GetBool("Loading") == true) fontsLeft = ui.PrepareFonts();
                // Once the menu shows, a course is built once aside so the player's pick builds with warm code.
                if (frame == 1 && !Game.Progress.SceneNames.IsCourse(world.Scenes.activeScene.name)) warmup = CourseWarmup.Start(CourseWarmup.Course);
                double work = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
                quality.FrameDone(work, RL.Raylib.GetFrameTime());
                frameStart = Pace(frameStart);
            }
        }
        finally
        {
            if (quality.Remember()) settings.Save();
            if (warmup is { IsFaulted: true }) log.Debug($"The course warm-up stopped: {warmup.Exception?.GetBaseException().Message}");
            // Closing down must not throw past here: what fails is logged and the rest still closes.
            Quietly(audio.Dispose, "the sound", log);
            Quietly(ui.Dispose, "the interface", log);
            recorded = recording?.Finish() ?? true;
        }
        bool saved = SaveAtExit.TryFlush(world);
        if (!saved) stderr.WriteLine($"torvik: the progress could not be saved to {dataDir}.");
        if (!recorded || !saved) return Launcher.ExitFailed;
        return stop.Requested ? stop.ExitCode : Launcher.ExitOk;
    }

    private static void Quietly(Action close, string what, Log log)
    {
        try { close(); }
        catch (Exception e) { log.Error($"Closing {what} failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Shrinks a saved window size that is larger than the screen, and centres the window; the saved size stays for a larger screen.</summary>
    private static void FitToScreen(GameSettings s, Log log)
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        int screenWidth = RL.Raylib.GetMonitorWidth(monitor), screenHeight = RL.Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(s.WindowWidth, s.WindowHeight, screenWidth, screenHeight, GameSettings.MinWindowWidth, GameSettings.MinWindowHeight);
        if ((w, h) == (s.WindowWidth, s.WindowHeight)) return;
        RL.Raylib.SetWindowSize(w, h);
        RL.Raylib.SetWindowPosition(Math.Max(0, (screenWidth - w) / 2), Math.Max(0, (screenHeight - h) / 2));
        log.Info($"The window's saved size {s.WindowWidth}x{s.WindowHeight} is larger than the screen ({screenWidth}x{screenHeight}); it opens at {w}x{h}.");
    }

    /// <summary>Waits out the rest of the frame's 1/60 s (as raylib's own frame cap does); returns when the next frame starts.</summary>
    private static long Pace(long frameStart)
    {
        double left = 1.0 / TargetFps - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) RL.Raylib.WaitTime(left);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The window's own keys: full screen (kept in the settings, so the next start opens the same
    /// way), the frame-rate line, screenshots (true when one is asked for).
    /// </summary>
    private static bool HandleWindowKeys(DevOverlay overlay, GameWorld world)
    {
        bool alt = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11) || (alt && RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            PlayerOptions.Of(world).WindowModeChanged();
        }
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        return ScreenshotKey.TakePress();
    }

    /// <summary>Full screen as a borderless window over the whole monitor, and back.</summary>
    private static void ToggleFullscreen() => RL.Raylib.ToggleBorderlessWindowed();

    /// <summary>Where F12 puts a screenshot: the data folder's screenshots/, named by the moment.</summary>
    internal static string ScreenshotPath(string dataDir, DateTime now) =>
        Path.Combine(dataDir, "screenshots", $"torvik-{now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    internal static bool SaveScreenshot(string path, Log log)
    {
        if (!RegularFile.MayReplace(path, out FileKind found))
        {
            log.Error($"Could not write the screenshot {path}: it is {RegularFile.Describe(found)}, not a file; it is left alone.");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not make the folder for {path}: {e.Message}");
            return false;
        }
        RL.Rlgl.DrawRenderBatchActive(); // what is still queued must reach the screen first
        var image = RL.Raylib.LoadImageFromScreen();
        try
        {
            unsafe
            {
                // LoadImageFromScreen gives 8-bit RGBA, top row first.
                PngFile.Write(path, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }
}
