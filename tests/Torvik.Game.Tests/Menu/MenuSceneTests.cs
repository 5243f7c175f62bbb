/*
 * Checks that the menu scene is wired up: its buttons reach the right operations, and its badges,
 * loading bar, prompt and music follow the state. Tests go through Submit, which reports whether
 * the button took the press, or through real key presses, and then read the flags and stored keys.
 * In brings the scene to a settled panel state first, and the market is opened separately because
 * it is not one of those states.
 */
using Torvik.Game.Behaviours;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Menu;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

/// <summary>The menu scene's controls are bound to the menu's operations and its displays follow the state.</summary>
public class MenuSceneTests
{
    /// <summary>
    /// Stored keys go in before the scene loads, the state after its first frame. The caller
    /// disposes the host.
    /// </summary>
    private static MenuHost In(string state, string prefs = "")
    {
        var m = new MenuHost(prefs);
        m.SetState(state);
        m.Host.RunFrames(20); // panels finish coming in
        return m;
    }

    [Theory]
    [InlineData("Title", "Tap Area", "Menu")]
    [InlineData("Main", "Play Button", "Menu,Level")]
    [InlineData("Main", "Settings Button", "Menu,Settings")]
    [InlineData("Main", "Free Ride Button", "Loading")]
    [InlineData("Main", "Back Button", "TopToPlay")]
    [InlineData("CourseList", "Back Button", "Menu")]
    [InlineData("Settings", "Tilt Button", "Menu")]
    [InlineData("Settings", "On Screen Button", "Menu")]
    public void MenuControlsDriveThePanels(string state, string control, string flagsAfter)
    {
        using var m = In(state);
        Assert.True(m.Button(control).Submit());
        Assert.Equal(flagsAfter, m.Flags);
    }

    /// <summary>
    /// Only the course just before counts: a win on 4 opens 5 although 1 to 3 are not won, and
    /// course 1 needs no win. A locked button refuses Submit, leaves no course name and keeps the
    /// list open.
    /// </summary>
    [Theory]
    [InlineData("", 1, true)]
    [InlineData("4=1", 5, true)]
    [InlineData("23=1", 24, true)]
    [InlineData("", 2, false)]
    public void CourseButtonsChooseTheirCourse(string completed, int course, bool opens)
    {
        using var m = In("CourseList", completed);
        Assert.Equal(opens, m.Button("Course " + course).Submit());
        Assert.Equal(opens ? course.ToString() : null, m.Menu.leveladiney);
        Assert.Equal(opens ? "Loading" : "Menu,Level", m.Flags);
    }

    [Theory]
    [InlineData(1, "Tilt Button", "On Screen Button")]
    [InlineData(0, "On Screen Button", "Tilt Button")]
    public void SettingsShowWhichSteeringIsActive(int tilt, string active, string inactive)
    {
        // The ilkgiris key is needed: without it the creation step would treat this as a first
        // start and turn a stored tilt of 0 into 1.
        using var m = In("Settings", "ilkgiris=1,tilt=" + tilt);
        Assert.True(m.Object(active).transform.Find("Badge")!.gameObject.activeSelf);
        Assert.False(m.Object(inactive).transform.Find("Badge")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_menus_tune_loops_on_the_music_volume_once_it_is_made()
    {
        using var m = In("Title");
        // The tune is made apart from the scene's start, so the test waits for it and then runs a
        // frame in which the scene can begin playing it.
        Torvik.Game.Sounds.GameSounds.WaitForTune();
        m.Host.RunFrames(1);
        var music = m.Object("Music").GetComponent<Torvik.Platform.Audio.AudioSource>()!;
        Assert.True(music.isPlaying && music.loop);
        Assert.Equal(Torvik.Platform.Audio.AudioBus.Music, music.bus);
        Assert.Equal("menu music", music.clip!.name);
    }

    /// <summary>
    /// Runs the market from opening to closing. Paging goes 1, 2, 3 and back to 2, and the balance
    /// of 600 covers that bike's price of 500. Single frames between the steps let the buttons
    /// catch up with the new state.
    /// </summary>
    [Fact]
    public void MarketControlsPageBuySelectAndClose()
    {
        using var m = In("Main", "para=600");
        Assert.True(m.Button("Market Button").Submit());
        m.Host.RunFrames(1);
        Assert.True(m.Button("Next Button").Submit());
        Assert.True(m.Button("Next Button").Submit());
        Assert.True(m.Button("Previous Button").Submit());
        Assert.Equal(2, m.Menu.bikekac);
        m.Host.RunFrames(1);
        Assert.True(m.Button("Buy Button").Submit());
        Assert.Equal(1, m.Prefs.GetInt("market2"));
        m.Host.RunFrames(1);
        // Puts the selection back to bike 1, so the 2 read below can only come from the Select
        // button, whatever buying stored.
        m.Prefs.SetInt(SaveKeys.Selected, 1);
        Assert.True(m.Button("Select Button").Submit());
        Assert.Equal(2, m.Prefs.GetInt(SaveKeys.Selected));
        Assert.True(m.Button("Close Button").Submit());
        Assert.False(m.Menu.market.activeSelf);
        Assert.Equal("Menu", m.Flags);
    }

    /// <summary>
    /// The last row differs from the second only in the open market: Escape then closes the market
    /// and leaves the main panel, where it would otherwise have gone back to the title.
    /// </summary>
    [Theory]
    [InlineData("Title", false, "TopToPlay", false)]
    [InlineData("Main", false, "TopToPlay", false)]
    [InlineData("CourseList", false, "Menu", false)]
    [InlineData("Settings", false, "Menu", false)]
    [InlineData("Loading", false, "TopToPlay,Loading", false)]
    [InlineData("Main", true, "Menu", false)]
    public void BackKeyActsAsTheBackControlAndClosesTheMarketFirst(string state, bool marketOpen, string flagsAfter, bool marketAfter)
    {
        using var m = In(state);
        if (marketOpen) m.Menu.SkorTablosu();
        Tap(m, "Escape");
        Assert.Equal(flagsAfter, m.Flags);
        Assert.Equal(marketAfter, m.Menu.market.activeSelf);
    }

    /// <summary>
    /// The first arrow press only reveals the focus, so moves counts the presses after it. On the
    /// main panel the focus starts on the control that opens the course list; one step down starts
    /// a free ride and one step up goes back.
    /// </summary>
    [Theory]
    [InlineData("Main", "Down", 0, "Menu,Level")]
    [InlineData("Main", "Down", 1, "Loading")]
    [InlineData("Main", "Up", 1, "TopToPlay")]
    [InlineData("Title", "Down", 0, "Menu")]
    public void ArrowsMoveTheFocusAndEnterPressesIt(string state, string arrow, int moves, string flagsAfter)
    {
        using var m = In(state);
        Tap(m, arrow); // shows the focus where it is
        for (int i = 0; i < moves; i++) Tap(m, arrow);
        Assert.True(UISystem.Of(m.World).focusVisible);
        Tap(m, "Enter");
        Assert.Equal(flagsAfter, m.Flags);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so repeated taps are seen as separate
    /// presses.
    /// </summary>
    private static void Tap(MenuHost m, string key)
    {
        m.Host.Press(key);
        m.Host.RunFrames(1);
        m.Host.Release(key);
        m.Host.RunFrames(1);
    }

    [Theory]
    [InlineData("7", "COURSE 7")]
    [InlineData(SceneNames.Free, "FREE RIDE")]
    public void LoadingBarFillsOverTheWait(string scene, string title)
    {
        using var m = In("CourseList");
        if (scene == SceneNames.Free) m.Menu.FreeModeButon(); else m.Menu.levelgonder(scene);
        m.RunSeconds(2);
        var bar = m.Object("Menu Canvas").GetComponent<MenuSceneLoadingBar>()!;
        // Two seconds of the four-second wait is half the bar, with 0.05 either way for the frames
        // around it.
        Assert.InRange(bar.progress, 0.45f, 0.55f);
        Assert.Equal(title, bar.title.text);
    }

    [Fact]
    public void TitlePromptBlinks()
    {
        using var m = In("Title");
        var prompt = m.Object("Prompt");
        Assert.NotNull(prompt.GetComponent<TextFade>());
        float before = prompt.GetComponent<Text>()!.color.a;
        // Five frames are 0.1 s, enough for the fade to change the prompt's alpha.
        m.Host.RunFrames(5);
        Assert.NotEqual(before, prompt.GetComponent<Text>()!.color.a);
    }

    /// <summary>
    /// The sizes run from a very small window to a very wide one and a portrait one, where fixed
    /// offsets would push controls over an edge.
    /// </summary>
    [Theory]
    [InlineData(320, 240)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void EveryControlStaysInsideTheWindow(int width, int height)
    {
        foreach (var state in new[] { "Title", "Main", "CourseList", "Settings", "Market" })
        {
            // Each state gets a new scene, so nothing is carried over from the one before. The
            // market opens on top of the main panel.
            using var m = In(state == "Market" ? "Main" : state);
            if (state == "Market") m.Menu.SkorTablosu();
            m.Host.RunFrames(1);
            UISystem.Of(m.World).Layout(width, height);
            foreach (var b in m.World.FindAll<Button>())
            {
                var r = b.GetComponent<UIRect>()!.rect;
                // The 0.01 on the right and bottom edges absorbs rounding in the scaled layout;
                // the left and top edges get no such allowance.
                Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width + 0.01f && r.yMax <= height + 0.01f, $"{state}: {b.name} at {r} in {width}x{height}");
            }
        }
    }

    /// <summary>
    /// Covers both ways in: the hidden button must refuse Submit, and the operations called
    /// directly must launch nothing and leave the panel as it was.
    /// </summary>
    [Theory]
    [InlineData("Website Button")]
    [InlineData("Community Button")]
    public void LinkControlsAreHiddenAndTheirOperationsOpenNothing(string control)
    {
        using var m = In("Main");
        var launched = 0;
        m.World.Services.Set(new UrlOpener(m.World.Log, _ => launched++));
        Assert.False(m.Object(control).activeInHierarchy);
        Assert.False(m.Button(control).Submit());
        m.Menu.Quillmoor();
        m.Menu.Brackwater();
        Assert.Equal(0, launched);
        Assert.Equal("Menu", m.Flags);
    }
}
