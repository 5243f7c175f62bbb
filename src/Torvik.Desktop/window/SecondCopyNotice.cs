using Torvik.Desktop.Rendering;
using Torvik.Game.Languages;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using RL = Raylib_cs;

namespace Torvik.Desktop.Window;

/// <summary>
/// A copy of the game started from the desktop has no console to show its refusal on: when the
/// data folder is held by another copy, this small window says so, in the system's language,
/// before the program exits. OK, Enter, Escape or the window's close button end it; a scripted
/// start (--frames N) shows it for N frames and may save it (--screenshot). Its world keeps
/// nothing: no data folder, no settings read (the other copy may be writing them).
/// </summary>
internal static class SecondCopyNotice
{
    public const int Width = 640, Height = 280;

    /// <summary>Name of the notice's canvas object.</summary>
    public const string ObjectName = "SecondCopyNotice";

    private const string SceneName = "second-copy";

    /// <summary>Shows the notice until the player closes it (or for <paramref name="frames"/>); false when no window could open.</summary>
    public static bool Show(string folder, int holder, Log log, int? frames, string? screenshot)
    {
        bool closed = false;
        using var host = new GameHost(new HostOptions
        {
            Log = log,
            StartScene = SceneName,
            Setup = w =>
            {
                w.Services.Set(SystemLanguage.Detect());
                w.Scenes.Add(SceneName, world => Build(world, folder, holder, () => closed = true));
            },
        });
        RaylibLog.Install(log);
        RL.Raylib.SetConfigFlags(0);
        RL.Raylib.InitWindow(Width, Height, "Torvik");
        if (!RL.Raylib.IsWindowReady()) return false;
        var ui = new DesktopUi(host.World);
        try
        {
            WindowIcon.Apply();
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            RL.Raylib.SetTargetFPS(60);
            for (int frame = 1; !closed && !RL.Raylib.WindowShouldClose(); frame++)
            {
                ui.Poll();
                host.RunFrame(frames.HasValue ? 1f / 60f : RL.Raylib.GetFrameTime());
                if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpEnter)
                    || RL.Raylib.IsKeyPressed(RL.KeyboardKey.Escape) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.Space))
                    closed = true;
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(DesktopUi.ToRaylib(Background));
                ui.Draw();
                bool last = frames.HasValue && frame >= frames.Value;
                if (last && screenshot != null) DesktopApp.SaveScreenshot(screenshot, log);
                RL.Raylib.EndDrawing();
                RaylibLog.Flush();
                if (last) break;
            }
        }
        finally
        {
            ui.Dispose();
            RL.Raylib.CloseWindow();
        }
        return true;
    }

    private static readonly Color Background = new(0.07f, 0.09f, 0.13f, 1f);

    private static void Build(GameWorld world, string folder, int holder, Action close)
    {
        var canvas = UI.CreateCanvas(world, ObjectName);
        canvas.referenceResolution = new(Width, Height);
        var root = canvas.gameObject;
        LocalText.Label(root, "Title", Tx.Window.SecondCopyTitle, 26f, UI.TextColor, TextAlign.TopLeft, Place.Inset(28, 22, 28, 0), bold: true);
        var text = UI.Label(root, "Message", "", 17f, UI.DimTextColor, TextAlign.TopLeft, Place.Inset(28, 66, 28, 84));
        text.wrap = true;
        text.shrinkToFit = true;
        LocalText.Bind(text, lang => lang.Format(Tx.Window.SecondCopy, lang.Whole(holder), folder));
        var ok = LocalText.Button(root, "Ok", Tx.Window.Ok, close, Place.At(Anchor.BottomRight, 28, 22, 140, 50), fontSize: 24f);
        UISystem.Of(world).Focus(ok);
    }
}
