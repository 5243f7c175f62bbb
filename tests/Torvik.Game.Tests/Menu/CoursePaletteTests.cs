using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Game.Records;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

/// <summary>
/// The course list in the player's palette: open and locked buttons green and red, or blue and
/// orange with the colour-safe cues, switched in the next frame; a locked one carries its padlock
/// and number and a medal its initial either way.
/// </summary>
public class CoursePaletteTests
{
    private static Color Fill(MenuHost m, int course) => m.Menu.level[course].GetComponent<Image>()!.color;

    [Fact]
    public void Open_and_locked_take_blue_and_orange_with_the_colour_safe_cues_at_once()
    {
        using var m = new MenuHost("1=1");
        m.SetState("CourseList");
        m.Host.RunFrames(20);
        var (green, red) = (Fill(m, 1), Fill(m, 3));
        Assert.Equal((m.Menu.yesil, m.Menu.kirmizi), (green, red));

        GameSettings.Of(m.World).ColourSafe = true;
        m.Host.Step();
        var (blue, orange) = (Fill(m, 2), Fill(m, 3));
        Assert.Equal(Fill(m, 1), blue);
        Assert.True(blue.b > blue.r + 0.3f && blue.b > blue.g, $"open is not blue: {blue}");
        Assert.True(orange.r > orange.g && orange.g > orange.b + 0.2f, $"locked is not orange: {orange}");
        // Still told by more than colour: the padlock and the number stand on the locked button.
        var locked = m.Menu.level[3].transform;
        Assert.True(locked.Find("Padlock")!.gameObject.GetComponent<Image>()!.enabled);
        var number = locked.Find("Locked Number")!.gameObject.GetComponent<Text>()!;
        Assert.True(number.enabled);
        Assert.Equal("3", number.text);

        GameSettings.Of(m.World).ColourSafe = false;
        m.Host.Step();
        Assert.Equal((green, red), (Fill(m, 1), Fill(m, 3)));
    }

    [Theory]
    [InlineData("en", 1f, "G")]
    [InlineData("tr", 1f, "A")]
    [InlineData("en", 9999f, "")]
    public void A_medal_star_carries_the_medals_initial(string language, float time, string initial)
    {
        using var m = new MenuHost("1=1");
        if (time < 9999f) CourseRecords.Of(m.World).Submit(SceneNames.Course(1), time, Medal.Gold);
        Lang.Of(m.World).Use(language);
        m.World.Scenes.LoadScene(SceneNames.Menu);
        m.Host.RunFrames(2);
        var star = m.Menu.level[1].transform.Find("Medal")!;
        var letter = star.Find("Medal Initial")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(initial != "", star.gameObject.GetComponent<Image>()!.enabled);
        Assert.Equal(initial != "", letter.enabled);
        if (initial != "") Assert.Equal(initial, letter.text);
    }
}
