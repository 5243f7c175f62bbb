/*
 * Checks moving the focus with Navigate, pressing the focused button with SubmitFocused, and going
 * back with PressBack. Grid builds four buttons and a list that records the names of clicked ones
 * in order, so a test can tell which button was pressed and how often. Navigate takes a step
 * across and a step down, and with nothing focused it only picks a first button. Tests that look
 * for the focus ring run Layout before reading drawItems.
 */
using System.Numerics;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

// Inside Torvik.Platform.* the bare name UI means the namespace; this points it at the builders.
using UI = Torvik.Platform.UI.UI;

public class FocusTests
{
    // A 2×2 grid:  A B
    //              C D
    private static (Torvik.Platform.Hosting.HeadlessHost, Dictionary<string, Button>, List<string>) Grid()
    {
        var buttons = new Dictionary<string, Button>();
        var clicks = new List<string>();
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "menu");
            // Each pass of the loop has its own n, so each click action records its own button's
            // name.
            foreach (var (n, x, y) in new[] { ("A", 300f, 200f), ("B", 700f, 200f), ("C", 300f, 400f), ("D", 700f, 400f) })
                buttons[n] = UI.Button(c.gameObject, n, n, () => clicks.Add(n), Place.At(Anchor.TopLeft, x, y, 200, 80));
        });
        host.Ui().Layout(1280, 720);
        return (host, buttons, clicks);
    }

    /// <summary>
    /// For "RDLU" the focus goes A, B, D, C and back to A. For "LLUU" no button lies left of or
    /// above A, so it never leaves.
    /// </summary>
    [Theory]
    [InlineData("", "A")]          // the first step focuses the first button in reading order
    [InlineData("R", "B")]
    [InlineData("D", "C")]
    [InlineData("RD", "D")]
    [InlineData("RDL", "C")]
    [InlineData("RDLU", "A")]
    [InlineData("LLUU", "A")]      // nothing that way: the focus stays
    public void Arrows_move_the_focus_between_buttons_and_submit_presses_it(string moves, string expected)
    {
        var (host, b, clicks) = Grid();
        var ui = host.Ui();
        Assert.Null(ui.focused);
        // Puts the focus on A before the moves start. Without it the first move would be used up
        // on that, and "R" would end on A instead of B.
        ui.Navigate(0, 0);
        // Down is +1 because y grows down the screen.
        foreach (char m in moves)
            ui.Navigate(m == 'R' ? 1 : m == 'L' ? -1 : 0, m == 'D' ? 1 : m == 'U' ? -1 : 0);
        Assert.Same(b[expected], ui.focused);

        Assert.True(ui.SubmitFocused());
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void The_focus_ring_shows_after_navigation_and_hides_on_a_pointer_press()
    {
        var (host, b, _) = Grid();
        var ui = host.Ui();
        // Nothing is focused yet, so the step to the right lands on A, not on B.
        ui.Navigate(1, 0);
        ui.Layout(1280, 720);
        // The ring comes last in the draw list, so no other item covers it.
        Assert.Equal(UIDrawKind.FocusRing, ui.drawItems[^1].kind);
        Assert.True(ui.drawItems[^1].rect.Contains(b["A"].Center()));

        // The press hits no button; using the pointer at all is enough to hide the ring.
        ui.Down(new Vector2(5, 5));
        ui.Layout(1280, 720);
        foreach (var it in ui.drawItems) Assert.NotEqual(UIDrawKind.FocusRing, it.kind);
    }

    [Fact]
    public void Focus_stays_on_the_topmost_canvas_and_back_presses_its_cancel_button()
    {
        var (host, b, clicks) = Grid();
        var ui = host.Ui();
        int backs = 0;
        ui.Back += () => backs++;

        Assert.True(ui.PressBack());                 // no cancel button anywhere: the event
        Assert.Equal(1, backs);

        // Order 10 puts the dialog above the grid. Yes sits 150 left of the centre and No 150
        // right of it, so one step right leads from Yes to No.
        var dialog = UI.CreateCanvas(host.World, "dialog", 10);
        var yes = UI.Button(dialog.gameObject, "Yes", "Yes", () => clicks.Add("Yes"), Place.Center(200, 80, -150));
        var no = UI.Button(dialog.gameObject, "No", "No", () => clicks.Add("No"), Place.Center(200, 80, 150));
        no.cancel = true;
        ui.Navigate(0, 0);
        Assert.Same(yes, ui.focused);
        ui.Navigate(0, 1);                            // the grid below is out of reach
        Assert.Same(yes, ui.focused);
        ui.Navigate(1, 0);
        Assert.Same(no, ui.focused);

        // The cancel button takes the back press, so the Back event does not run and its count
        // stays at 1.
        Assert.True(ui.PressBack());
        Assert.Equal(new[] { "No" }, clicks);
        Assert.Equal(1, backs);

        // After the dialog is hidden, Layout drops the focus that pointed into it, and the next
        // step starts afresh on the grid.
        dialog.gameObject.SetActive(false);
        ui.Layout(1280, 720);
        Assert.Null(ui.focused);
        ui.Navigate(0, 0);
        Assert.Same(b["A"], ui.focused);
    }
    /// <summary>
    /// A disabled button with a refusal handler can be reached by a directed step, but the first
    /// focus still prefers a live one. One without a handler is not reached at all.
    /// </summary>
    [Fact]
    public void A_disabled_button_that_says_why_is_reached_by_the_arrows_and_Enter_gives_its_refusal()
    {
        var (host, b, clicks) = Grid();
        var ui = host.Ui();
        int refused = 0;
        b["A"].enabled = false;
        b["A"].onRefused.Add(() => refused++);
        b["C"].enabled = false;                      // no refusal: out of reach as before
        var sounds = new List<string>();
        ui.ClickSound = () => sounds.Add("click");

        ui.Navigate(0, 0);
        Assert.Same(b["B"], ui.focused);             // the first step still lands on a live button
        ui.Navigate(-1, 0);
        Assert.Same(b["A"], ui.focused);
        ui.Layout(1280, 720);
        Assert.Equal(UIDrawKind.FocusRing, ui.drawItems[^1].kind);
        Assert.True(ui.drawItems[^1].rect.Contains(b["A"].Center()));

        // Giving the refusal counts as handling the submit, so the result is true although no
        // click ran.
        Assert.True(ui.SubmitFocused());
        Assert.Equal(1, refused);
        Assert.Empty(clicks);
        Assert.Empty(sounds);                        // the refusal makes its own sound
        Assert.False(b["A"].enabled);

        // C lies straight below A but is disabled without a refusal, so the step goes on to D,
        // below and to the right.
        ui.Navigate(0, 1);
        Assert.Same(b["D"], ui.focused);             // C is skipped
    }
}
