/*
 * Checks how canvases turn Place values into screen rectangles, which element lies on top for
 * GraphicAt and in drawItems, and that repeated polling allocates no memory. Each test builds its
 * elements in the UiFixture.Host callback, runs Layout with a window size, and only then reads
 * rectangles, hits or draw items. Changes such as hiding an element are followed by another Layout
 * before the results are read again.
 */
using System.Numerics;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

// Inside Torvik.Platform.* the bare name UI means the namespace; this points it at the builders.
using UI = Torvik.Platform.UI.UI;

public class LayoutTests
{
    /// <summary>
    /// The first size gives a scale of 1 and the second 1.5 in both directions. 800×600 is limited
    /// by its width (0.625), 2560×720 by its height (1), and 1×1 is the extreme small case.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 2560, 720 }, { 1, 1 } };

    /// <summary>
    /// Compares to three decimals, since scaled float values rarely match exactly.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Elements_scale_with_the_window_keeping_their_proportions(int w, int h)
    {
        Image center = null!, corner = null!, inset = null!;
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "c");
            inset = UI.Image(c.gameObject, "inset", Place.Inset(20), Color.White);
            center = UI.Image(c.gameObject, "center", Place.Center(200, 100), Color.White);
            corner = UI.Image(c.gameObject, "corner", Place.At(Anchor.TopRight, 10, 10, 100, 50), Color.White);
        });
        var ui = host.Ui();
        ui.Layout(w, h);

        // The smaller ratio wins, so a 1280×720 design fits in whole. For 800×600 the ratios are
        // 0.625 and 0.833, so s is 0.625 and the centre image lands at (337.5, 268.75) with a size
        // of 125×62.5.
        float s = MathF.Min(w / 1280f, h / 720f);
        AssertRect(new(w / 2f - 100 * s, h / 2f - 50 * s, 200 * s, 100 * s), center.GetComponent<UIRect>()!.rect);
        // The 110 is the margin of 10 plus the width of 100, measured from the right edge: at 800
        // wide, x is 800 - 68.75 = 731.25.
        AssertRect(new(w - 110 * s, 10 * s, 100 * s, 50 * s), corner.GetComponent<UIRect>()!.rect);
        // Only the margins scale here; the image takes what is left of the window. At 800×600 that
        // is 775×575.
        AssertRect(new(20 * s, 20 * s, w - 40 * s, h - 40 * s), inset.GetComponent<UIRect>()!.rect);

        // Topmost first: the later sibling wins where they overlap; outside everything, nothing.
        Assert.Same(center, ui.GraphicAt(new Vector2(w / 2f, h / 2f)));
        Assert.Same(corner, ui.GraphicAt(corner.Center()));
        if (w > 1) Assert.Null(ui.GraphicAt(new Vector2(1e-4f, 1e-4f)));
    }

    /// <summary>
    /// The blend multiplies powers of the two scales and does not average them: halfway between 2
    /// and 1 is 2^0.5 × 1^0.5 = 1.414, where an average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]      // match the width: 2560 / 1280
    [InlineData(1f, 1f)]      // match the height: 720 / 720
    [InlineData(0.5f, 1.41421356f)]
    public void Match_width_or_height_blends_the_two_scales(float match, float expected)
    {
        Canvas c = null!;
        var host = UiFixture.Host(world =>
        {
            c = UI.CreateCanvas(world, "c");
            c.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
            c.matchWidthOrHeight = match;
        });
        host.Ui().Layout(2560, 720);
        Assert.Equal(expected, c.scaleFactor, 4);
        // The canvas measures itself in its own units, the window width over the scale: with match
        // 0 that is 2560 / 2 = 1280.
        Assert.Equal(2560 / expected, c.size.X, 2);
    }

    [Fact]
    public void An_element_without_a_rect_fills_its_parent()
    {
        Image inner = null!; GameObject box = null!;
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "c");
            box = UI.Group(c.gameObject, "box", Place.At(Anchor.TopLeft, 100, 50, 300, 200));
            // Made by hand and given no UIRect, so the image has only its parent's rectangle to go
            // by.
            var bare = new GameObject(world, "bare");
            bare.transform.SetParent(box.transform, false);
            inner = bare.AddComponent<Image>();
        });
        var ui = host.Ui();
        ui.Layout(1280, 720);
        Assert.Equal(new ScreenRect(100, 50, 300, 200), box.GetComponent<UIRect>()!.rect);
        // The box covers x 100 to 400 and y 50 to 250. The first point is inside it; the second is
        // 10 to the left, and the null there shows that the image fills the box and not the whole
        // canvas.
        Assert.Same(inner, ui.GraphicAt(new Vector2(120, 60)));
        Assert.Null(ui.GraphicAt(new Vector2(90, 60)));
    }

    /// <summary>
    /// The higher order wins whichever canvas was made first; only a tie falls back to the order of
    /// creation.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "high")]
    [InlineData(5, 0, "low")]
    [InlineData(3, 3, "high")]   // a tie: the canvas made later is on top
    public void The_topmost_canvas_takes_the_pointer_and_inactive_elements_take_nothing(int lowOrder, int highOrder, string expected)
    {
        Image low = null!, high = null!;
        var host = UiFixture.Host(world =>
        {
            low = UI.Image(UI.CreateCanvas(world, "low", lowOrder).gameObject, "low", Place.Fill, Color.White);
            high = UI.Image(UI.CreateCanvas(world, "high", highOrder).gameObject, "high", Place.Fill, Color.White);
        });
        var ui = host.Ui();
        ui.Layout(1280, 720);
        var top = expected == "high" ? high : low;
        var under = expected == "high" ? low : high;
        // Pointer and drawing must agree: the image that takes the pointer is also the last one
        // drawn.
        Assert.Same(top, ui.GraphicAt(new Vector2(640, 360)));
        Assert.Same(top, ui.drawItems[^1].graphic);

        top.gameObject.SetActive(false);
        ui.Layout(1280, 720);
        Assert.Same(under, ui.GraphicAt(new Vector2(640, 360)));
        // One item is left, so the hidden image is no longer drawn and does not just let the
        // pointer through.
        Assert.Equal(1, ui.drawItems.Length);
    }

    [Fact]
    public void Text_lets_the_pointer_through_to_the_panel_beneath()
    {
        Image panel = null!;
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "c");
            panel = UI.Image(c.gameObject, "p", Place.Fill, Color.White);
            // The label is a child of the panel and so is drawn over it. The last draw item is the
            // text, yet the hit is the panel.
            UI.Label(panel.gameObject, "t", "hello", 30, Color.Black);
        });
        var ui = host.Ui();
        ui.Layout(1280, 720);
        Assert.Same(panel, ui.GraphicAt(new Vector2(640, 360)));
        Assert.Equal(UIDrawKind.Text, ui.drawItems[^1].kind);
    }

    /// <summary>
    /// Mixes buttons, an animated panel and a hold button, so that a poll runs through several
    /// kinds of element.
    /// </summary>
    [Fact]
    public void Steady_state_pointer_polls_allocate_nothing()
    {
        var host = UiFixture.Host(world =>
        {
            var c = UI.CreateCanvas(world, "c");
            for (int i = 0; i < 10; i++)
            {
                var p = UI.Panel(c.gameObject, "p" + i, Place.At(Anchor.TopLeft, i * 100, 0, 90, 90), Color.White, 8);
                UI.Button(p, "b", "B" + i, () => { }, Place.Inset(5));
            }
            var animator = UI.Animator(c.gameObject);
            animator.AddPanel(UI.Panel(c.gameObject, "pause", Place.Fill, Color.Black), a => a.GetBool("paused"));
            UI.HoldButton(c.gameObject, "left", Place.At(Anchor.BottomLeft, 20, 20, 100, 100), IconKind.ArrowLeft, "Horizontal", -1);
        });
        var ui = host.Ui();
        IFrameSystem frame = ui;
        void Poll(int i)
        {
            // The pointer moves 7 pixels a poll, wraps at 1280 and changes between released and
            // pressed every 8 polls. At y 650 it crosses the hold button, which covers x 20 to 120
            // and y 600 to 700.
            ui.SetPointer(new Vector2(i * 7 % 1280, 650), (i & 8) != 0, 1280, 720);
            frame.LateFrame(false);
            ui.Layout(1280, 720);
        }
        // Warm-up: code compiled and buffers grown on first use must not count in the measured
        // runs.
        for (int i = 0; i < 200; i++) Poll(i);

        // Steady state: some run of 200 polls allocates nothing at all (a first run may still meet
        // the runtime's own one-off work, such as tiered compilation, while the suite runs alongside).
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            // The count covers this thread only, so tests running on other threads do not add to
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Poll(i);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
