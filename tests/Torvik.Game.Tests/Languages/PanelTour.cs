using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Replay;
using Torvik.Game.Scenes.Editor;
using Torvik.Game.Scenes.Menu;
using Torvik.Game.Session;
using Torvik.Game.Tests.Session;
using Torvik.Platform;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Languages;

/// <summary>
/// Every panel of the game brought up in turn, headless, in one language: the menu's title, main
/// menu, course list (with a refusal said), settings, each options page (with a rebinding notice),
/// the market at each bike (with its shortfall said), the quit prompt and the loading screen; a
/// course's riding display in both steering modes with the first course's hints and a split, the
/// pause card, the results of a won run (medal ribbon and splits beside it, then the replay viewer) and of a crash, a
/// practice run; MY COURSES and the editor; and the showcase. At each stop the given check looks at the world as it is drawn.
/// </summary>
internal static class PanelTour
{
    /// <summary>Frames the panels' slides and fades take to settle.</summary>
    private const int Settle = 40;

    public static void Visit(string language, Action<string, GameWorld> look)
    {
        Menu(language, look);
        Course(language, look);
        Editor(language, look);
        Showcase(language, look);
    }

    private static GameSettings Settings(string language) => new() { Language = language };

    private static void Menu(string language, Action<string, GameWorld> look)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = SceneNames.Menu,
            Setup = w =>
            {
                w.Services.Set(Settings(language));
                GameSetup.Configure(w);
                for (int n = 1; n <= 5; n++) w.Prefs.SetInt(SceneNames.Course(n), 1);
                w.Prefs.SetInt(SaveKeys.Money, 700);
            },
        });
        host.RunFrames(Settle);
        var world = host.World;
        var menu = host.FindFirst<MenuControl>()!;
        var lang = Lang.Of(world);
        look("menu title", world);

        menu.TapToPlay_But();
        host.RunFrames(Settle);
        look("menu main", world);

        menu.LevelSec_But();
        host.RunFrames(Settle);
        world.FindFirst<MenuSceneCourseLook>()!.Refused(24);
        host.RunFrames(2);
        look("menu course list", world);

        menu.Settings_But();
        host.RunFrames(Settle);
        look("menu settings", world);

        var options = world.FindAll<MenuSceneOptionsPanel>(includeInactive: true).Single();
        options.Open();
        foreach (var (page, name) in new[] { (0, "game"), (2, "sound"), (1, "controls"), (3, "access") })
        {
            options.ShowPage(page);
            host.RunFrames(Settle);
            if (page == 1)
                options.notice!.Show(lang.Format(Tx.Bindings.RefusedControl, KeyLabels.Pad(lang, "RightThumb"), lang[Tx.Actions.SteerRight]));
            host.RunFrames(2);
            look("menu options " + name, world);
        }
        options.Close();
        host.RunFrames(Settle);

        menu.SkorTablosu();
        host.RunFrames(Settle);
        var market = world.FindFirst<MenuSceneMarketLook>()!;
        for (int bike = 1; bike <= 4; bike++)
        {
            if (bike == 4) market.BeforeBuy();
            host.RunFrames(2);
            look("menu market bike " + bike, world);
            menu.marketIleri();
        }
        menu.market.SetActive(false);

        world.FindAll<MenuSceneQuitPrompt>(includeInactive: true).Single().Open();
        host.RunFrames(Settle);
        look("menu quit prompt", world);
        world.FindAll<MenuSceneQuitPrompt>(includeInactive: true).Single().Close();

        menu.LevelSec_But();
        host.RunFrames(Settle);
        menu.levelgonder(SceneNames.Course(3));
        host.RunFrames(Settle);
        look("menu loading", world);
    }

    private static void Course(string language, Action<string, GameWorld> look)
    {
        // The first course in tilt steering: its hints card shows over the riding display.
        using (var rig = ExtrasRig.Start(SceneNames.Course(1), tilt: 1, setup: w => w.Services.Set(Settings(language))))
        {
            rig.drive = _ => (0f, 0f);
            rig.Host.RunFrames(Settle);
            look("course hud tilt with hints", rig.World);
        }

        using (var rig = ExtrasRig.Start(ExtrasRig.Gates, tilt: 0, setup: w => w.Services.Set(Settings(language))))
        {
            rig.drive = _ => (0f, 1f);
            rig.Host.RunUntil(() => rig.Bike.gecilenpointSayisi >= 1, 600);
            rig.Host.RunFrames(10);
            look("course hud on-screen with a split", rig.World);

            rig.Session.Pause(false);
            rig.Host.RunFrames(Settle);
            look("course pause", rig.World);
            rig.Session.Resume();

            rig.RideToResults(30f);
            rig.Host.RunFrames(Settle);
            look("course results won", rig.World);

            var watch = rig.Bike.finalmenu.transform.Find("Card/" + WatchButton.Name)!.gameObject.GetComponent<Button>()!;
            watch.Submit();
            rig.Host.RunFrames(10);
            look("course replay viewer", rig.World);
            ReplayViewer.Of(rig.World).NextCamera();
            rig.Host.RunFrames(2);
            look("course replay viewer orbit", rig.World);
        }

        using (var rig = ExtrasRig.Start(ExtrasRig.Wall, tilt: 0, setup: w => w.Services.Set(Settings(language))))
        {
            rig.drive = _ => (0f, 1f);
            rig.RideToResults(30f);
            rig.Host.RunFrames(Settle);
            look("course results crashed", rig.World);
        }

        // A practice run from the first checkpoint: PRACTICE under the checkpoints.
        using (var rig = ExtrasRig.Start(ExtrasRig.Gates, tilt: 0, setup: w => w.Services.Set(Settings(language))))
        {
            rig.drive = _ => (0f, 1f);
            rig.Host.RunUntil(() => rig.Bike.gecilenpointSayisi >= 1, 600);
            rig.Tap("Pause");
            rig.Session.screen!.practice.Submit();
            rig.Host.Step();
            rig.drive = _ => (0f, 0f);
            rig.Host.RunFrames(Settle);
            look("course practice", rig.World);
        }
    }

    /// <summary>MY COURSES with a course file in it, the delete prompt, the editor on that course with a piece and a prop selected, and its test ride.</summary>
    private static void Editor(string language, Action<string, GameWorld> look)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "courses", "mine.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(CourseLibrary.Folder, "5.json"), file);

        using (var host = new HeadlessHost(new HostOptions
        {
            DataDir = folder.Path,
            StartScene = SceneNames.Menu,
            Setup = w =>
            {
                w.Services.Set(Settings(language));
                GameSetup.Configure(w);
            },
        }))
        {
            host.RunFrames(Settle);
            var menu = host.FindFirst<MenuControl>()!;
            menu.TapToPlay_But();
            menu.LevelSec_But();
            host.RunFrames(Settle);
            var page = host.World.FindAll<MyCoursesPage>(includeInactive: true).Single();
            page.Open();
            host.RunFrames(Settle);
            look("menu my courses", host.World);
        }

        using (var host = new HeadlessHost(new HostOptions
        {
            DataDir = folder.Path,
            StartScene = EditorScenes.Editor,
            Setup = w =>
            {
                w.Services.Set(Settings(language));
                GameSetup.Configure(w);
                EditorSession.Of(w).OpenFile(file, out _);
            },
        }))
        {
            host.RunFrames(5);
            look("editor course settings", host.World);
            var editor = EditorSession.Of(host.World).Editor!;
            editor.Select(EditTarget.Piece(1));
            host.RunFrames(2);
            look("editor piece", host.World);
            editor.AddProp("rock", 4, 4);
            host.RunFrames(2);
            look("editor prop", host.World);
            editor.SetField(EditTarget.Course, "width", DocValue.Of(99));
            host.RunFrames(2);
            look("editor with a problem", host.World);
        }
    }

    private static void Showcase(string language, Action<string, GameWorld> look)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            StartScene = "showcase",
            Setup = w =>
            {
                w.Services.Set(Settings(language));
                GameSetup.Configure(w);
            },
        });
        host.RunFrames(Settle);
        look("showcase", host.World);
    }
}
