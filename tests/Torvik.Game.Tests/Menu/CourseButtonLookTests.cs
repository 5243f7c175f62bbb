/*
 * Starts a headless menu from a saved-completion string, switches it to the course list and reads
 * back what the buttons hold. One test walks the buttons and compares their texts with the course
 * library; the other follows one button's fill into the UI system's draw list, because the colour
 * drawn can differ from the colour stored on the Image. Both let twenty frames pass after the
 * state change before reading.
 */
using Torvik.Game.Courses;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

/// <summary>What the course buttons show over what the menu writes on them: the course's name, and the locked red.</summary>
public class CourseButtonLookTests
{
    [Theory]
    [InlineData("", 1)]
    [InlineData("1=1,2=1,3=1,4=1,5=1", 6)]
    public void Open_buttons_name_their_course_under_the_number_and_locked_ones_hide_it(string completed, int lastOpen)
    {
        using var m = new MenuHost(completed);
        m.SetState("CourseList");
        m.Host.RunFrames(20);
        for (int n = 1; n <= SceneNames.CourseCount; n++)
        {
            var button = m.Menu.level[n];
            bool open = n <= lastOpen;
            // The menu's label is still the first text on the button.
            var first = button.GetComponentInChildren<Text>(true)!;
            Assert.Equal("Number", first.gameObject.name);
            Assert.Equal(open ? SceneNames.Course(n) : "LOCK", first.text);

            var name = button.transform.Find("Course Name")!.gameObject.GetComponent<Text>()!;
            Assert.Equal(CourseLibrary.TitleOf(SceneNames.Course(n)), name.text);
            Assert.NotEqual("", name.text);
            // A locked button still holds its title text; only the enabled flag keeps it from
            // showing.
            Assert.Equal(open, name.enabled);
        }
        Assert.Equal("First Pedals", m.Menu.level[1].transform.Find("Course Name")!.gameObject.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(24, true)]
    public void A_locked_button_is_drawn_in_a_darker_red_not_grey(int course, bool locked)
    {
        using var m = new MenuHost();
        m.SetState("CourseList");
        m.Host.RunFrames(20);
        var ui = UISystem.Of(m.World);
        ui.Layout(1280, 720);
        var fill = m.Menu.level[course].GetComponent<Image>()!;
        var own = locked ? m.Menu.kirmizi : m.Menu.yesil;
        Assert.Equal(own, fill.color);

        Color? drawn = null;
        // Matched by reference, so another graphic of the same colour can't stand in; drawn stays
        // null if the fill was not drawn.
        foreach (var it in ui.drawItems) if (ReferenceEquals(it.graphic, fill)) drawn = it.color;
        Assert.NotNull(drawn);
        var c = drawn.Value;
        if (!locked)
        {
            Assert.Equal(own, c);
            return;
        }
        Assert.True(c.r < own.r * 0.8f, $"not dimmed: {c}");
        Assert.True(c.r > 2f * c.g && c.r > 2f * c.b, $"no longer red: {c}");
        // Scaling red and green by one factor keeps this ratio, while blending towards grey would
        // raise it.
        Assert.Equal(own.g / own.r, c.g / c.r, 3);
    }
}
