/*
 * Drives two buttons on a headless host with simulated pointer and focus calls, and checks their
 * clicks, refusals, sounds and colours. Build places A and B on one canvas, lays it out at
 * 1280×720 and counts the clicks of each. The tests then send Up, Down, Click or Navigate through
 * host.Ui() and read the counters. Those that look at colours run Layout again first and search
 * drawItems for the button's image.
 */
using System.Numerics;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

// Inside Torvik.Platform.* the bare name UI means the namespace; this points it at the builders.
using UI = Torvik.Platform.UI.UI;

public class ButtonTests
{
    /// <summary>
    /// The click actions made in Build write to this object, so the counts keep rising after Build
    /// has returned.
    /// </summary>
    private sealed class TwoButtons
    {
        public Button A = null!, B = null!;
        public int ClicksA, ClicksB;
        /// <summary>
        /// Any other name gives a point that misses both buttons: they span y 100 to 180, and this
        /// one lies at y 650.
        /// </summary>
        public Vector2 Where(string name) => name switch { "A" => A.Center(), "B" => B.Center(), _ => new Vector2(640, 650) };
    }

    private static (Torvik.Platform.Hosting.HeadlessHost host, TwoButtons t) Build()
    {
        var t = new TwoButtons();
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "c");
            t.A = UI.Button(c.gameObject, "A", "A", () => t.ClicksA++, Place.At(Anchor.TopLeft, 100, 100, 200, 80));
            t.B = UI.Button(c.gameObject, "B", "B", () => t.ClicksB++, Place.At(Anchor.TopLeft, 400, 100, 200, 80));
        });
        // At this size the canvas scale is 1, so the numbers given to Place are pixels: A covers x
        // 100 to 300 and y 100 to 180, with its centre at (200, 140).
        host.Ui().Layout(1280, 720);
        return (host, t);
    }

    [Theory]
    [InlineData("A", "A", 1, 0)]
    [InlineData("B", "B", 0, 1)]
    [InlineData("A", "B", 0, 0)]      // dragged off onto another button
    [InlineData("B", "A", 0, 0)]
    [InlineData("none", "A", 0, 0)]   // pressed elsewhere, released on the button
    [InlineData("A", "none", 0, 0)]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string downOn, string upOn, int clicksA, int clicksB)
    {
        var (host, t) = Build();
        var ui = host.Ui();
        // Up moves the pointer there unpressed, so the Down that follows is a new press at that
        // spot.
        ui.Up(t.Where(downOn));
        ui.Down(t.Where(downOn));
        Assert.Equal(0, t.ClicksA + t.ClicksB);   // nothing on the way down
        // The pointer is still held, so this second Down is a drag to the new place and not
        // another press.
        ui.Down(t.Where(upOn));
        ui.Up(t.Where(upOn));
        Assert.Equal((clicksA, clicksB), (t.ClicksA, t.ClicksB));
    }

    /// <summary>
    /// Each way of switching A off must stop both the pointer and the focus, and switching it back
    /// on must restore the click.
    /// </summary>
    [Theory]
    [InlineData("enabled", true)]
    [InlineData("interactable", true)]
    [InlineData("group", false)]   // a non-interactable group stops it without dimming it
    public void A_disabled_button_ignores_presses_and_looks_disabled(string how, bool dimmed)
    {
        var (host, t) = Build();
        switch (how)
        {
            case "enabled": t.A.enabled = false; break;
            case "interactable": t.A.interactable = false; break;
            case "group": t.A.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }
        var ui = host.Ui();
        ui.Click(t.A.Center());
        // A step of (0, 0) asks for a first focus without a direction, and it must pass over A.
        ui.Navigate(0, 0);
        Assert.Equal(0, t.ClicksA);
        Assert.NotSame(t.A, ui.focused);
        // Submit called on the button itself must also return false, not just the pointer and
        // focus routes.
        if (how != "group") Assert.False(t.A.Submit());

        // The draw items have to be rebuilt before they can show the disabled look.
        ui.Layout(1280, 720);
        var image = t.A.GetComponent<Image>()!;
        var own = image.color;
        var drawn = own;
        foreach (var it in ui.drawItems) if (ReferenceEquals(it.graphic, image)) drawn = it.color;
        // Disabled, it is drawn darker in its own hue, not greyed.
        Assert.Equal(dimmed, drawn.b < own.b * 0.9f);
        // Equal ratios mean the channels were darkened by one common factor. Halving (0.2, 0.4,
        // 0.8) gives (0.1, 0.2, 0.4), and red over blue stays 0.25; a shift towards grey would
        // change it.
        Assert.Equal(own.r / own.b, drawn.r / drawn.b, 3);
        Assert.Equal(own.g / own.b, drawn.g / drawn.b, 3);

        // Switched back on, it works again.
        t.A.enabled = true; t.A.interactable = true;
        // Only the "group" row added a CanvasGroup, so the other rows find none here.
        if (t.A.GetComponent<CanvasGroup>() is { } group) group.interactable = true;
        ui.Click(t.A.Center());
        Assert.Equal(1, t.ClicksA);
    }

    /// <summary>
    /// A refusal follows the same rule as a click: press and release must both land on the button,
    /// so only the first row counts one.
    /// </summary>
    [Theory]
    [InlineData("A", "A", 1)]
    [InlineData("A", "none", 0)]     // dragged off it
    [InlineData("none", "A", 0)]
    [InlineData("A", "B", 0)]
    public void A_click_on_a_disabled_button_runs_its_refusal_and_never_its_click(string downOn, string upOn, int refusals)
    {
        var (host, t) = Build();
        int refused = 0;
        t.A.enabled = false;
        t.A.onRefused.Add(() => refused++);
        var ui = host.Ui();
        var sounds = new List<string>();
        ui.ClickSound = () => sounds.Add("click");
        ui.Up(t.Where(downOn));
        ui.Down(t.Where(downOn));
        ui.Down(t.Where(upOn));
        ui.Up(t.Where(upOn));
        Assert.Equal(refusals, refused);
        Assert.Equal(0, t.ClicksA);
        Assert.Empty(sounds);   // the refusal makes its own sound, if any

        // Once live again, a click is a click and the refusal stays quiet.
        t.A.enabled = true;
        ui.Click(t.A.Center());
        Assert.Equal((1, refusals), (t.ClicksA, refused));
        // A live button has nothing to refuse, so Refuse returns false even though a handler is
        // still registered.
        Assert.False(t.A.Refuse());
    }

    [Fact]
    public void A_panel_on_top_blocks_the_button_under_it()
    {
        var (host, t) = Build();
        // The cover is added to A's own parent after A, so it lies above it. Being half
        // transparent does not let the pointer through.
        var cover = UI.Panel(t.A.gameObject.transform.parent!.gameObject, "cover", Place.Fill, new Color(0, 0, 0, 0.5f));
        var ui = host.Ui();
        ui.Click(t.A.Center());
        Assert.Equal(0, t.ClicksA);
        // The test runs no Layout between hiding the cover and clicking, so the click itself has
        // to notice that the cover is gone.
        cover.SetActive(false);
        ui.Click(t.A.Center());
        Assert.Equal(1, t.ClicksA);
    }

    /// <summary>
    /// The sounds come out as "ui" for A, then "own" for B in place of the shared one, then nothing
    /// for the silent A. The counts of 2 and 1 show that a silent button still clicks.
    /// </summary>
    [Fact]
    public void Clicks_play_the_click_sound_unless_the_button_has_its_own_or_is_silent()
    {
        var (host, t) = Build();
        var ui = host.Ui();
        var sounds = new List<string>();
        ui.ClickSound = () => sounds.Add("ui");
        ui.Click(t.A.Center());
        t.B.clickSound = () => sounds.Add("own");
        ui.Click(t.B.Center());
        t.A.silent = true;
        ui.Click(t.A.Center());
        Assert.Equal(new[] { "ui", "own" }, sounds);
        Assert.Equal((2, 1), (t.ClicksA, t.ClicksB));
    }

    [Fact]
    public void A_failing_click_action_is_logged_and_the_next_one_still_runs()
    {
        var (host, t) = Build();
        // Inserted at 0, the throwing action runs before the counting one from Build, so a count
        // of 1 proves that the rest of the list was still run.
        t.A.onClick.Insert(0, () => throw new InvalidOperationException("boom"));
        host.Ui().Click(t.A.Center());
        Assert.Equal(1, t.ClicksA);
        Assert.Contains(host.Log.Texts(LogLevel.Error), l => l.Contains("boom"));
    }

    [Fact]
    public void Hover_and_press_tint_the_button_image()
    {
        var (host, t) = Build();
        var ui = host.Ui();
        // Lays out again on each call, because the tint is read from the draw items. It throws if
        // the image is not among them, so a missing button cannot pass for a wrong tint.
        Color TintOfA()
        {
            ui.Layout(1280, 720);
            foreach (var it in ui.drawItems) if (ReferenceEquals(it.graphic, t.A.targetGraphic)) return it.tint;
            throw new InvalidOperationException("A not drawn");
        }
        // The point (5, 5) is off both buttons. An Up over A then means hovering, and a Down there
        // means pressed.
        ui.Up(new Vector2(5, 5));
        Assert.Equal(t.A.normalTint, TintOfA());
        ui.Up(t.A.Center());
        Assert.Equal(t.A.hoverTint, TintOfA());
        ui.Down(t.A.Center());
        Assert.Equal(t.A.pressedTint, TintOfA());
    }
}
