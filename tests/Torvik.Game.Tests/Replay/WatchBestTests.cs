using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Game.Replay;
using Torvik.Game.Scenes.Menu;
using Torvik.Game.Tests.Menu;
using Torvik.Game.Tests.Session;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Replay;

/// <summary>The course list's play button beside a best time: the best run in the viewer, over the menu.</summary>
public class WatchBestTests
{
    private static ReplayData Standing(string scene, ulong? courseHash = null)
    {
        var run = new ReplayData(scene, UInt128.One, FrameTimeMode.Fixed, 1, 0, courseHash: courseHash);
        for (int i = 0; i < 90; i++) run.Add(new ReplayFrame(1f / 60f, 0f, 0f, 0f, ReplayKeys.None));
        return run;
    }

    private static void Click(MenuHost m, Button button)
    {
        var ui = UISystem.Of(m.World);
        ui.Layout(1280, 720);
        var at = button.GetComponent<UIRect>()!.rect.center;
        ui.SetPointer(at, true, 1280, 720);
        m.Host.Step();
        ui.SetPointer(at, false, 1280, 720);
        m.Host.Step();
    }

    [Fact]
    public void The_play_button_beside_a_best_time_shows_the_best_run_over_the_menu_and_Escape_closes_only_the_viewer()
    {
        var store = new RecordsStore(null, new Log());
        store.Submit(SceneNames.Course(1), 5f, Medal.Gold, Standing(SceneNames.Course(1)));
        // Ridden on another version of the course file.
        store.Submit(SceneNames.Course(2), 6f, Medal.Gold, Standing(SceneNames.Course(2), courseHash: 0x1234UL));
        store.Submit(SceneNames.Course(3), 7f, Medal.Gold);
        using var m = new MenuHost();
        m.World.Services.Set(store);
        m.World.Services.Set(new GhostSetup { Configure = ExtrasRig.Register });
        m.World.Scenes.LoadScene(SceneNames.Menu);
        m.Host.RunFrames(2);
        m.SetState("CourseList");
        m.RunSeconds(1);

        var records = m.Object("Menu Canvas").GetComponent<MenuSceneCourseRecords>()!;
        Assert.Equal([true, true, false, false], Enumerable.Range(1, 4).Select(n => records.watches[n].gameObject.activeSelf));

        // The keys' focus is on a course (Enter would ride it).
        UISystem.Of(m.World).Navigate(0, 0);
        Assert.StartsWith("Course ", UISystem.Of(m.World).focused!.gameObject.name);

        // A click on it, over the course's own button, opens the viewer; the course does not load.
        Click(m, records.watches[1]);
        var viewer = ReplayViewer.Of(m.World);
        Assert.True(viewer.isOpen);
        Assert.Equal(SceneNames.Course(1), viewer.watch!.Data.SceneName);
        m.Host.RunFrames(10);
        // Space and the arrows are the viewer's too: the menu's focused course is not pressed.
        foreach (var key in new[] { "Space", "Right", "Enter" })
        {
            m.Host.Press(key);
            m.Host.Step();
            m.Host.Release(key);
            m.Host.Step();
        }
        Assert.False(viewer.playing);
        Assert.True(viewer.isOpen);
        m.Host.RunFrames(10);
        Assert.Equal(SceneNames.Menu, m.Scene);
        Assert.DoesNotContain(SceneNames.Course(1), m.Loaded);

        // Escape is the viewer's: it closes, and the course list stays up.
        m.Host.Press("Escape");
        m.Host.Step();
        m.Host.Release("Escape");
        m.Host.RunFrames(5);
        Assert.False(viewer.isOpen);
        Assert.Equal(MenuHost.States["CourseList"], m.Flags);

        // A best run of a course whose file has changed since is refused, and the list says why.
        Click(m, records.watches[2]);
        Assert.False(viewer.isOpen);
        Assert.Contains("changed", records.notice!.message);
    }

    private static void Tap(MenuHost m, string key)
    {
        m.Host.Press(key);
        m.Host.Step();
        m.Host.Release(key);
        m.Host.Step();
    }

    [Fact]
    public void Tab_on_a_focused_course_with_a_best_run_watches_it_and_the_arrows_still_walk_the_courses()
    {
        var store = new RecordsStore(null, new Log());
        store.Submit(SceneNames.Course(1), 5f, Medal.Gold, Standing(SceneNames.Course(1)));
        store.Submit(SceneNames.Course(2), 6f, Medal.Gold, Standing(SceneNames.Course(2), courseHash: 0x1234UL));
        store.Submit(SceneNames.Course(3), 7f, Medal.Gold);
        using var m = new MenuHost();
        m.World.Services.Set(store);
        m.World.Services.Set(new GhostSetup { Configure = ExtrasRig.Register });
        m.World.Scenes.LoadScene(SceneNames.Menu);
        m.Host.RunFrames(2);
        m.SetState("CourseList");
        m.RunSeconds(1);
        var ui = UISystem.Of(m.World);
        var records = m.Object("Menu Canvas").GetComponent<MenuSceneCourseRecords>()!;
        var viewer = ReplayViewer.Of(m.World);
        var lang = Lang.Of(m.World);
        string idle = records.hint!.text;

        // No focus shown yet: Tab does nothing and the hint is the list's own.
        Tap(m, "Tab");
        Assert.False(viewer.isOpen);

        ui.Navigate(0, 0);
        Assert.Equal("Course 1", ui.focused!.gameObject.name);
        m.Host.Step();
        Assert.Equal(lang[Tx.Menu.WatchKeyKeyboard], records.hint.text);
        var camera = viewer.cameraMode;
        Tap(m, "Tab");
        Assert.True(viewer.isOpen);
        Assert.Equal(SceneNames.Course(1), viewer.watch!.Data.SceneName);
        Assert.Equal(camera, viewer.cameraMode);   // the opening Tab is not the viewer's next camera
        Assert.Equal(SceneNames.Menu, m.Scene);
        Tap(m, "Escape");
        m.Host.RunFrames(3);
        Assert.False(viewer.isOpen);
        Assert.Equal("Course 1", ui.focused!.gameObject.name);

        // Right walks to the next course's tile, not to the play button beside the time.
        Tap(m, "Right");
        Assert.Equal("Course 2", ui.focused!.gameObject.name);
        Tap(m, "Tab");
        Assert.False(viewer.isOpen);
        Assert.Contains("changed", records.notice!.message);

        Tap(m, "Right");
        Assert.Equal("Course 3", ui.focused!.gameObject.name);
        Assert.Equal(idle, records.hint.text);
        Tap(m, "Tab");
        Assert.False(viewer.isOpen);
        Assert.Equal(SceneNames.Menu, m.Scene);
        Tap(m, "Left");
        Assert.Equal("Course 2", ui.focused!.gameObject.name);
    }
}
