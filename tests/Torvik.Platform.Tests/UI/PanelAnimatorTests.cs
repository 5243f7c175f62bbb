/*
 * Drives a three-panel menu in a headless host and checks which panels are active, drawn and
 * clickable while the animator moves between them. Build sets up the scene and returns the host
 * with a Menu holding the animator and panels. A test then flips a named flag, runs frames to
 * advance the transition, and reads the panels' state. Positions and tints come from the UI
 * system's last layout, so Layout has to run before Drawn is called.
 */
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

// Inside Torvik.Platform.* the bare name UI means the namespace; this points it at the builders.
using UI = Torvik.Platform.UI.UI;

public class PanelAnimatorTests
{
    private sealed class Menu
    {
        /// <summary>
        /// Null until the scene builder in Build assigns them; the tests read them straight after
        /// Build returns, before any frame has run.
        /// </summary>
        public PanelAnimator Animator = null!;
        public GameObject Main = null!, Levels = null!, Pause = null!;
    }

    private static (Torvik.Platform.Hosting.HeadlessHost, Menu) Build(PanelTransition kind)
    {
        var m = new Menu();
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "menu");
            m.Animator = UI.Animator(c.gameObject);
            m.Main = UI.Panel(c.gameObject, "main", Place.Center(400, 300), Color.White);
            m.Levels = UI.Panel(c.gameObject, "levels", Place.Center(400, 300), Color.White);
            m.Pause = UI.Panel(c.gameObject, "pause", Place.Center(400, 300), Color.White);
            // The three conditions exclude each other and cover all flag combinations, so exactly
            // one panel is wanted at a time. With both flags set, only the pause panel's condition
            // holds.
            m.Animator.AddPanel(m.Main, a => !a.GetBool("levels") && !a.GetBool("paused"), kind);
            m.Animator.AddPanel(m.Levels, a => a.GetBool("levels") && !a.GetBool("paused"), kind);
            m.Animator.AddPanel(m.Pause, a => a.GetBool("paused"), kind);
        });
        return (host, m);
    }

    [Fact]
    public void Panels_take_their_state_from_the_flags_at_once_and_unknown_flags_read_false()
    {
        var (host, m) = Build(PanelTransition.SlideLeft);
        Assert.False(m.Animator.GetBool("never set"));
        Assert.True(m.Main.activeSelf);
        Assert.False(m.Levels.activeSelf);
        Assert.False(m.Pause.activeSelf);
        Assert.False(m.Animator.isAnimating);
    }

    [Theory]
    [InlineData(PanelTransition.SlideLeft)]
    [InlineData(PanelTransition.SlideRight)]
    [InlineData(PanelTransition.SlideUp)]
    [InlineData(PanelTransition.SlideDown)]
    [InlineData(PanelTransition.Fade)]
    [InlineData(PanelTransition.Scale)]
    public void A_panel_animates_in_while_its_condition_holds_and_out_when_it_stops(PanelTransition kind)
    {
        var (host, m) = Build(kind);
        var ui = host.Ui();
        // Taken before the flag changes, so this is the resting place that the moving panel is
        // compared with.
        var rest = Rect(ui, m.Levels, activate: true);

        m.Animator.SetBool("levels", true);
        // Three frames are 0.05 s, a fifth of the 0.25 s transition, so both panels are still
        // active.
        host.RunFrames(3);
        Assert.True(m.Levels.activeSelf);
        Assert.True(m.Main.activeSelf);               // still on its way out
        Assert.True(m.Animator.isAnimating);
        ui.Layout(1280, 720);
        var mid = Drawn(ui, m.Levels);
        // Fade and Scale are recognised by a partial alpha, the slides by a rectangle away from
        // its resting place.
        if (kind is PanelTransition.Fade or PanelTransition.Scale) Assert.InRange(mid.tint.a, 0.001f, 0.999f);
        else Assert.NotEqual(rest, mid.rect);
        Assert.False(Drawn(ui, m.Main).raycast);        // the leaving panel takes no pointer
        Assert.True(mid.raycast);

        host.RunFrames(15);                             // 0.25 s at 60 frames a second, and a little
        Assert.False(m.Animator.isAnimating);
        Assert.True(m.Levels.activeSelf);
        Assert.False(m.Main.activeSelf);
        ui.Layout(1280, 720);
        Assert.Equal(rest, Drawn(ui, m.Levels).rect);
        Assert.Equal(1f, Drawn(ui, m.Levels).tint.a);

        m.Animator.SetBool("levels", false);
        host.RunFrames(18);
        Assert.False(m.Levels.activeSelf);
        Assert.True(m.Main.activeSelf);
    }

    [Fact]
    public void Transitions_run_on_unscaled_time_while_the_world_is_paused()
    {
        var (host, m) = Build(PanelTransition.Fade);
        host.World.paused = true;
        host.World.Time.timeScale = 0f;
        m.Animator.SetBool("paused", true);
        // 18 frames are 0.3 s of real frame time; with a time scale of 0, a transition on scaled
        // time would not advance at all.
        host.RunFrames(18);
        Assert.True(m.Pause.activeSelf);
        Assert.False(m.Main.activeSelf);
        Assert.False(m.Levels.activeSelf);
    }

    [Fact]
    public void A_flag_turned_back_midway_reverses_the_transition()
    {
        var (host, m) = Build(PanelTransition.SlideUp);
        m.Animator.SetBool("levels", true);
        // Five frames are about 0.083 s, a third of the way in. The 18 frames after the flag is
        // cleared would cover even a full transition.
        host.RunFrames(5);
        m.Animator.SetBool("levels", false);
        host.RunFrames(18);
        Assert.True(m.Main.activeSelf);
        Assert.False(m.Levels.activeSelf);
        Assert.False(m.Animator.isAnimating);
    }

    private static ScreenRect Rect(UISystem ui, GameObject panel, bool activate)
    {
        bool was = panel.activeSelf;
        // The levels panel starts inactive, so it is switched on for the layout and then put back
        // to its earlier state.
        if (activate) panel.SetActive(true);
        ui.Layout(1280, 720);
        var r = panel.GetComponent<UIRect>()!.rect;
        panel.SetActive(was);
        return r;
    }

    private static UIDrawItem Drawn(UISystem ui, GameObject panel)
    {
        // Matches only a graphic on the panel object itself, not on its children. A panel without
        // a draw item throws, so each call also checks that the panel is drawn.
        foreach (var it in ui.drawItems) if (it.graphic != null && it.graphic.gameObject == panel) return it;
        throw new InvalidOperationException(panel.name + " not drawn");
    }
}
