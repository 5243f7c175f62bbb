/*
 * Runs TextLayout on small labels in fixed boxes and reads back the chosen size, widest line, line
 * count and line ranges. Each Run replaces the previous result, which lets a test reuse one layout
 * for a second text. Texts set from a string and from characters are laid out separately and
 * compared. The last test is independent of text and checks Canvas.ScaleFor alone.
 */
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.UI;

/// <summary>How texts sit in their boxes, measured with the interface face's widths, and how far the interface scale grows a canvas.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// Wrapping and shrinking are off by default, so a test turns on just the behaviour it
    /// examines.
    /// </summary>
    private static Text Label(string s, float size, bool wrap = false, bool shrink = false) =>
        new() { text = s, fontSize = size, wrap = wrap, shrinkToFit = shrink };

    [Fact]
    public void WidthsAreTheFacesOwn()
    {
        var layout = new TextLayout();
        // The box is far wider than the two letters, about 129.19 at size 100, so it does not
        // affect the measured width.
        layout.Run(Label("HH", 100), new ScreenRect(0, 0, 1000, 200), 1f, new MetricMeasure());
        // DejaVu Sans: H is 1540 units of a 2384-unit line.
        Assert.Equal(2 * 1540f / 2384f * 100f, layout.widest, 2);
        Assert.Equal(1, layout.lineCount);
    }

    [Fact]
    public void AShrinkingTextGetsSmallerUntilItFitsButNoSmallerThanHalf()
    {
        var layout = new TextLayout();
        var box = new ScreenRect(0, 0, 100, 40);
        layout.Run(Label("WIDE WORDS", 30, shrink: true), box, 1f, new MetricMeasure());
        Assert.True(layout.Fits(box));
        // The floor is half of 30, which is 15; an upper bound of 29 proves that the text really
        // shrank.
        Assert.InRange(layout.px, 15f, 29f);

        layout.Run(Label("A MUCH MUCH LONGER LINE OF WORDS", 30, shrink: true), box, 1f, new MetricMeasure());
        // The floor wins over fitting: the size stops at 15 and Fits reports that the line is
        // still too wide.
        Assert.Equal(15f, layout.px, 3);
        Assert.False(layout.Fits(box));
    }

    [Fact]
    public void AWrappingTextBreaksAtSpacesAndSaysWhenItRunsOutOfHeight()
    {
        var layout = new TextLayout();
        var box = new ScreenRect(0, 0, 100, 40);
        layout.Run(Label("ONE TWO THREE FOUR", 16, wrap: true), box, 1f, new MetricMeasure());
        Assert.Equal(2, layout.lineCount);
        Assert.True(layout.Fits(box));
        // The line end is exclusive and leaves out the space at the break: the first line covers
        // indices 0 to 7, and the space sits at index 7.
        Assert.Equal("ONE TWO", "ONE TWO THREE FOUR"[layout.LineStart(0)..layout.LineEnd(0)]);

        layout.Run(Label("ONE TWO THREE FOUR FIVE SIX SEVEN", 16, wrap: true), box, 1f, new MetricMeasure());
        Assert.False(layout.Fits(box));
    }

    /// <summary>
    /// The cases cover plain, wrapping, shrinking and both together. The last adds a line break and
    /// a character stored as two UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("27.50", false, false)]
    [InlineData("ONE TWO THREE FOUR", true, false)]
    [InlineData("A MUCH MUCH LONGER LINE OF WORDS", false, true)]
    [InlineData("TWO\nLINES \U0001F600", true, true)]
    public void ATextSetFromCharactersReadsAndLaysOutAsTheSameStringDoes(string s, bool wrap, bool shrink)
    {
        var box = new ScreenRect(0, 0, 100, 40);
        var fromString = new TextLayout();
        fromString.Run(Label(s, 16, wrap, shrink), box, 1f, new MetricMeasure());

        // Set longer first: the buffer is reused, and only the characters set last count.
        var t = Label("", 16, wrap, shrink);
        t.SetText("SOMETHING LONGER THAN ANY OF THE TEXTS ABOVE");
        t.SetText(s.AsSpan());
        var fromChars = new TextLayout();
        fromChars.Run(t, box, 1f, new MetricMeasure());

        Assert.Equal(s, new string(t.chars));
        // Compared without a tolerance, so both ways of setting the text must give identical sizes
        // and widths.
        Assert.Equal((fromString.px, fromString.widest, fromString.lineCount), (fromChars.px, fromChars.widest, fromChars.lineCount));
        for (int l = 0; l < fromString.lineCount; l++)
            Assert.Equal((fromString.LineStart(l), fromString.LineEnd(l)), (fromChars.LineStart(l), fromChars.LineEnd(l)));
        // The string is read only after the layout ran from the characters; the assignment below
        // then checks that a new string replaces them.
        Assert.Equal(s, t.text);
        t.text = "NEW";
        Assert.Equal("NEW", new string(t.chars));
    }

    /// <summary>
    /// The expected values follow the smaller of two limits. The first is the window's fit to 1280
    /// by 720 times the scale; the second, which only caps growth, is the window divided by the
    /// minimum size. For 1280 by 720, scale 2 and minimum 900 by 400, the limits are 2 and
    /// min(1.4222, 1.8), giving 1.4222. For 800 by 600 the fit is min(0.625, 0.833), so scale 1
    /// gives 0.625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.75f, 0f, 0f, 0.75f)]
    [InlineData(1280, 720, 2f, 0f, 0f, 1f)]          // sized to the reference: no room to grow
    [InlineData(1280, 720, 2f, 640f, 360f, 2f)]
    [InlineData(1280, 720, 2f, 900f, 400f, 1.4222f)]  // as far as the room lasts
    [InlineData(800, 600, 2f, 640f, 360f, 1.25f)]
    [InlineData(800, 600, 1f, 640f, 360f, 0.625f)]
    public void TheInterfaceScaleGrowsACanvasAsFarAsItsRoomAllows(int w, int h, float scale, float minW, float minH, float expected)
    {
        // A zero minimum size means no growth beyond the fit, yet a scale below 1 still shrinks
        // the canvas, as the 0.75 case shows.
        var canvas = new Canvas { minimumSize = new(minW, minH) };
        Assert.Equal(expected, canvas.ScaleFor(w, h, scale), 3);
    }
}
