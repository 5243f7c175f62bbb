/*
 * Checks how the game reacts to its window: losing focus pauses a live run, the full-screen keys
 * are remembered, and the notice line runs on real time. No real window events are needed, because
 * the tests call the handlers directly, after putting the rig into the state such an event would
 * find. Each test then reads the state both right after the call and some frames later.
 */
using Torvik.Game.Look;
using Torvik.Game.Session;
using Torvik.Game.Tests.Menu;
using Torvik.Game.Tests.Options;

namespace Torvik.Game.Tests.Session;

/// <summary>What the game does about the window around it: focus, the full-screen keys, and the short notice line.</summary>
public class DesktopMannersTests
{
    [Fact]
    public void Losing_the_focus_pauses_a_run_with_its_overlay()
    {
        using var rig = ExtrasRig.Start();
        rig.Host.RunFrames(30);
        // This reading tells whether the game moved: it must be identical after 60 paused frames
        // and larger after five resumed ones.
        float zaman = rig.Bike.zaman;
        RunSession.FocusLost(rig.World);
        Assert.True(rig.World.paused);
        Assert.True(rig.Session.screen!.shown);
        rig.Host.RunFrames(60);
        Assert.Equal(zaman, rig.Bike.zaman);
        // Coming back leaves it paused until the player resumes.
        RunSession.FocusLost(rig.World);
        // A second loss must not act as a toggle, or the run would carry on by itself.
        Assert.True(rig.World.paused);
        rig.Session.Resume();
        rig.Host.RunFrames(5);
        Assert.True(rig.Bike.zaman > zaman);
    }

    [Fact]
    public void Losing_the_focus_on_the_results_or_in_the_menu_changes_nothing()
    {
        using (var rig = ExtrasRig.Start())
        {
            Assert.True(rig.RideToResults());
            RunSession.FocusLost(rig.World);
            Assert.False(rig.World.paused);
            Assert.False(rig.Session.screen!.shown);
        }
        using var m = new MenuHost();
        m.SetState("Main");
        RunSession.FocusLost(m.World);
        Assert.False(m.World.paused);
        // The menu has no run session, so FocusLost must cope without one and must not create it.
        Assert.Null(m.World.GetSystem<RunSession>());
        m.Host.RunFrames(2);
        Assert.Equal("Menu", m.Flags);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_screen_keys_save_the_window_mode_for_the_next_start(bool fullscreen)
    {
        // The settings start with the opposite mode, so a match later can come only from
        // WindowModeChanged. The value is lowercased because JSON accepts false but not C#'s
        // False.
        using var rig = new OptionsRig($$"""{ "fullscreen": {{(!fullscreen).ToString().ToLowerInvariant()}} }""");
        rig.Window.IsFullscreen = fullscreen;   // what F11 or Alt+Enter did to the window
        rig.Options.WindowModeChanged();
        Assert.Equal(fullscreen, rig.Options.Current.Fullscreen);
        Assert.Equal(fullscreen, rig.Reload().Settings.Fullscreen);
        Assert.Empty(rig.Window.calls);   // the window is not asked again
    }

    [Fact]
    public void The_notice_line_shows_over_any_scene_for_a_few_seconds_even_while_paused()
    {
        using var rig = ExtrasRig.Start();
        rig.Host.RunFrames(10);
        rig.Tap("Pause");
        var notice = ScreenNotice.Of(rig.World);
        notice.Show("SCREENSHOT SAVED  ·  torvik-20260101-120000-000.png");
        rig.Host.RunFrames(60);
        Assert.Equal("SCREENSHOT SAVED  ·  torvik-20260101-120000-000.png", notice.message);
        Assert.True(rig.World.Find(ScreenNotice.ObjectName)!.activeInHierarchy);
        // With 60 frames already gone, waiting the full show time again passes the end by a
        // second.
        rig.Host.RunFrames((int)(ScreenNotice.ShowSeconds * 60));
        Assert.Null(notice.message);

        // A new scene starts without it, and it can come up again there.
        notice.Show("AGAIN");
        rig.Session.Restart();
        rig.Host.RunFrames(2);
        Assert.Null(notice.message);
        // The notice object was fetched before the restart, so it has to work across the scene
        // load.
        notice.Show("AGAIN");
        Assert.Equal("AGAIN", notice.message);
    }
}
