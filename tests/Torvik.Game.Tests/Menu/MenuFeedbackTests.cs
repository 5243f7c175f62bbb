/*
 * Plays the real menu scene in a headless MenuHost and checks what the player sees, hears and is
 * asked. Most tests put the panels in a named state and run some frames so that the scene catches
 * up with it. They then press something with Click, which drives the UI pointer directly, or with
 * Tap, which holds a key over whole frames. Results are read back from the notice line, the audio
 * mixer, the panel flags and the stored keys. The quit tests first register a fake window, whose
 * list of calls shows whether the game was told to close.
 */
using Torvik.Game.Look;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Menu;
using Torvik.Game.Sounds;
using Torvik.Game.Tests.Options;
using Torvik.Platform;
using Torvik.Platform.Audio;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

/// <summary>The menu tells the player why a press did nothing, and asks before quitting.</summary>
public class MenuFeedbackTests
{
    /// <summary>
    /// The balance is stored before the scene loads, so the menu starts with it. The market is then
    /// opened and paged to the bike wanted, and the last frames let the display follow. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static MenuHost InMarket(int balance, int bike)
    {
        var m = new MenuHost("para=" + balance);
        m.SetState("Main");
        m.Host.RunFrames(20);
        m.Menu.SkorTablosu();
        // The market opens on bike 1, so bike 4 takes three steps and bike 1 would take none.
        for (int i = 1; i < bike; i++) m.Menu.marketIleri();
        m.Host.RunFrames(10);
        return m;
    }

    /// <summary>
    /// Object throws when the name is not found, so a renamed market fails here and not later on a
    /// null.
    /// </summary>
    private static MenuSceneMarketLook MarketLook(MenuHost m) => m.Object("Market").GetComponent<MenuSceneMarketLook>()!;

    /// <summary>A mouse click (press and release) at the centre of a control, as laid out at 1280×720.</summary>
    private static void Click(MenuHost m, Component control)
    {
        // The layout must come first: it gives the control its rectangle for this window size, and
        // the pointer positions are read against the same size. No frame runs here, so a caller
        // sees what the press did at once.
        var ui = UISystem.Of(m.World);
        ui.Layout(1280, 720);
        var at = control.GetComponent<UIRect>()!.rect.center;
        // The pointer arrives with the button up, goes down, then comes up at the same point, so
        // both press and release happen over the control.
        ui.SetPointer(at, false, 1280, 720);
        ui.SetPointer(at, true, 1280, 720);
        ui.SetPointer(at, false, 1280, 720);
    }

    /// <summary>
    /// Balance and missing sum add up to the price: 120 + 380 and 499 + 1 are both 500 for bike 2,
    /// and 1500 + 3000 is 4500 for bike 4. The 499 row is the edge, a single unit short.
    /// </summary>
    [Theory]
    [InlineData(2, 120, 380)]
    [InlineData(2, 499, 1)]
    [InlineData(4, 1500, 3000)]
    public void Buy_without_the_money_says_what_is_missing_with_the_no_sound_and_buys_nothing(int bike, int balance, int missing)
    {
        using var m = InMarket(balance, bike);
        var look = MarketLook(m);
        // Before the press it already looks out of reach.
        Assert.Equal(MenuSceneStyle.Slate, look.buy.GetComponent<Image>()!.color);
        Assert.True(look.buyLock.enabled && look.need.enabled);
        Assert.Equal($"YOU NEED $ {missing} MORE", look.need.text);

        Click(m, look.buy);
        Assert.Equal($"NOT ENOUGH MONEY  ·  $ {missing} MORE NEEDED", look.notice.message);
        var mixer = AudioMixer.Of(m.World);
        // The refusal has to take the place of the click sound, so one must be playing and the
        // other must not.
        Assert.True(mixer.IsPlaying(SoundSynth.Refused()));
        Assert.False(mixer.IsPlaying(SoundSynth.Click()));
        // A refused purchase leaves the money, the ownership key and the selected bike as they
        // were.
        Assert.Equal(balance, m.Prefs.GetInt(SaveKeys.Money));
        Assert.Equal(0, m.Prefs.GetInt(SaveKeys.Owned(bike)));
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.Selected));

        // The message goes after a few seconds; the button still waits for the money.
        m.RunSeconds(NoticeLine.HoldSeconds + NoticeLine.FadeSeconds + 0.1);
        Assert.Null(look.notice.message);
        Assert.True(m.Menu.al.activeSelf);
    }

    /// <summary>
    /// The balance is exactly the price: 500 is enough for bike 2 and leaves 0, so the test for
    /// enough money must include equality.
    /// </summary>
    [Fact]
    public void Buy_with_the_money_looks_ready_clicks_and_buys_without_a_message()
    {
        using var m = InMarket(500, 2);
        var look = MarketLook(m);
        Assert.Equal(MenuSceneStyle.Open, look.buy.GetComponent<Image>()!.color);
        Assert.False(look.buyLock.enabled || look.need.enabled);
        Click(m, look.buy);
        Assert.Null(look.notice.message);
        Assert.True(AudioMixer.Of(m.World).IsPlaying(SoundSynth.Click()));
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.Owned(2)));
        Assert.Equal(0, m.Prefs.GetInt(SaveKeys.Money));
    }

    /// <summary>
    /// A course opens with a win on the one before it. With nothing won, 2 is the first locked
    /// course; with 1 to 3 won, 4 is open and 24 is still locked.
    /// </summary>
    [Theory]
    [InlineData("", 5)]
    [InlineData("", 2)]
    [InlineData("1=1,2=1,3=1", 24)]
    public void A_locked_course_shows_its_number_under_the_lock_and_a_press_says_which_win_opens_it(string completed, int course)
    {
        using var m = new MenuHost(completed);
        m.SetState("CourseList");
        m.Host.RunFrames(20);
        var look = m.Object("Menu Canvas").GetComponent<MenuSceneCourseLook>()!;
        Assert.Equal("LOCK", look.labels[course].text);       // the menu's own label stays
        Assert.True(look.locks[course].enabled);
        Assert.True(look.lockedNumbers[course].enabled);
        Assert.Equal(course.ToString(), look.lockedNumbers[course].text);
        // Under the padlock.
        UISystem.Of(m.World).Layout(1280, 720);
        // Vertical positions grow downwards, so the number's top edge must not be above the
        // padlock's bottom edge, give or take one unit.
        Assert.True(look.lockedNumbers[course].GetComponent<UIRect>()!.rect.y >= look.locks[course].GetComponent<UIRect>()!.rect.yMax - 1f);

        // The button is disabled, as the last check confirms, yet a press on it still has to be
        // answered with the message and the sound.
        Click(m, m.Menu.level[course].GetComponent<Button>()!);
        Assert.Equal($"WIN COURSE {course - 1} TO OPEN COURSE {course}", look.notice.message);
        Assert.True(AudioMixer.Of(m.World).IsPlaying(SoundSynth.Refused()));
        // No course name was stored, so no load is waiting, and the flags show the course list
        // still open.
        Assert.Null(m.Menu.leveladiney);
        Assert.Equal("Menu,Level", m.Flags);
        Assert.False(m.Menu.level[course].GetComponent<Button>()!.enabled);
    }

    /// <summary>
    /// Course 1 is won, so 2 is open and 3 is the nearest locked course. The focus must be able to
    /// land on 3 although its button is disabled, or keyboard players would never get the
    /// explanation.
    /// </summary>
    [Fact]
    public void The_arrows_reach_a_locked_course_and_Enter_on_it_says_which_win_opens_it()
    {
        using var m = new MenuHost("1=1");
        m.SetState("CourseList");
        m.Host.RunFrames(20);
        var look = m.Object("Menu Canvas").GetComponent<MenuSceneCourseLook>()!;
        var ui = UISystem.Of(m.World);
        // Taken before any key press, so the comparison at the end catches every stored key that
        // the refused press might change.
        var keys = m.Prefs.Snapshot();
        Tap(m, "Right");                                  // the first press shows the focus: the course to play next
        Assert.Same(m.Menu.level[2].GetComponent<Button>(), ui.focused);
        Tap(m, "Right");
        var locked = m.Menu.level[3].GetComponent<Button>()!;
        Assert.Same(locked, ui.focused);
        Assert.True(ui.focusVisible);

        Tap(m, "Enter");
        Assert.Equal("WIN COURSE 2 TO OPEN COURSE 3", look.notice.message);
        Assert.True(AudioMixer.Of(m.World).IsPlaying(SoundSynth.Refused()));
        Assert.False(AudioMixer.Of(m.World).IsPlaying(SoundSynth.Click()));
        Assert.Null(m.Menu.leveladiney);
        Assert.Equal("Menu,Level", m.Flags);
        Assert.False(locked.enabled);
        Assert.Equal(keys, m.Prefs.Snapshot());
    }

    /// <summary>
    /// Each row names a button that opens a window over its panel. Enter opens it, Escape closes
    /// it, and the 30 frames after each let the focus settle before it is read.
    /// </summary>
    [Theory]
    [InlineData("Main", "Market Button")]
    [InlineData("Settings", "Options Button")]
    public void Closing_a_window_gives_the_focus_back_to_the_button_that_opened_it(string state, string opener)
    {
        using var m = new MenuHost();
        m.SetState(state);
        m.Host.RunFrames(20);
        var ui = UISystem.Of(m.World);
        var button = m.Button(opener);
        ui.Focus(button);                                   // as the arrows leave it
        m.Host.RunFrames(1);
        Tap(m, "Enter");
        m.Host.RunFrames(30);
        Assert.NotNull(ui.focused);
        Assert.NotSame(button, ui.focused);                 // the window took the focus

        Tap(m, "Escape");
        m.Host.RunFrames(30);
        Assert.Same(button, ui.focused);
    }

    /// <summary>
    /// Both tiles get their badge switched on by hand, since only the active steering mode shows
    /// one. Each image of the drawing is then compared with the badge's enlarged rectangle.
    /// </summary>
    [Fact]
    public void The_active_badge_of_a_steering_tile_covers_none_of_its_drawing()
    {
        using var m = new MenuHost();
        m.SetState("Settings");
        m.Host.RunFrames(30);
        var ui = UISystem.Of(m.World);
        foreach (var tile in new[] { "Tilt Button", "On Screen Button" })
        {
            var t = m.Object(tile).transform;
            t.Find("Badge")!.gameObject.SetActive(true);     // as when its mode is the one chosen
            // Laid out after the badge is switched on, so that its rectangle is worked out while
            // it is showing.
            ui.Layout(1280, 720);
            var badge = t.Find("Badge")!.GetComponent<UIRect>()!.rect.Inflate(4f);   // and a little air round it
            foreach (var part in t.Find("Drawing")!.gameObject.GetComponentsInChildren<Image>())
            {
                var r = part.GetComponent<UIRect>()!.rect;
                // Two rectangles are apart when one ends before the other begins on either axis;
                // touching edges count as apart. If the enlarged badge starts at x 96, a part
                // ending at 96 passes, while one ending at 97 passes only if it lies clear above
                // or below.
                bool apart = r.xMax <= badge.x || r.x >= badge.xMax || r.yMax <= badge.y || r.y >= badge.yMax;
                Assert.True(apart, $"{tile}: {part.gameObject.name} {r} under the badge {badge}");
            }
        }
    }

    [Fact]
    public void An_open_course_has_no_lock_and_no_second_number()
    {
        using var m = new MenuHost("1=1");
        m.SetState("CourseList");
        m.Host.RunFrames(20);
        var look = m.Object("Menu Canvas").GetComponent<MenuSceneCourseLook>()!;
        // Both must be off: the assertion fails if either the lock or the extra number is enabled.
        Assert.False(look.locks[2].enabled || look.lockedNumbers[2].enabled);
        Assert.Equal("2", look.labels[2].text);
    }

    /// <summary>
    /// Puts a recording window in the services after the menu's first frame but before the state is
    /// set. The caller must dispose the host, which a tuple cannot do by itself.
    /// </summary>
    private static (MenuHost m, OptionsRig.FakeWindow window) WithWindow(string state)
    {
        var m = new MenuHost();
        var window = new OptionsRig.FakeWindow();
        m.World.Services.Set<Torvik.Game.Ports.IWindowControl>(window);
        m.SetState(state);
        m.Host.RunFrames(20);
        return (m, window);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so two taps in a row count as two presses
    /// and not as one long hold.
    /// </summary>
    private static void Tap(MenuHost m, string key)
    {
        m.Host.Press(key);
        m.Host.RunFrames(1);
        m.Host.Release(key);
        m.Host.RunFrames(1);
    }

    /// <summary>
    /// The prompt opens over the title without changing the flags and gives the focus to its quit
    /// button, which is why Enter alone confirms.
    /// </summary>
    [Fact]
    public void Escape_on_the_title_asks_to_quit_and_Enter_quits()
    {
        var (m, window) = WithWindow("Title");
        // A deconstructed tuple cannot carry a using, so this second variable is what disposes the
        // host.
        using var _ = m;
        var prompt = m.Object("Quit Prompt").GetComponent<MenuSceneQuitPrompt>()!;
        Tap(m, "Escape");
        Assert.True(prompt.isOpen);
        Assert.Equal("TopToPlay", m.Flags);
        Assert.Same(prompt.quit, UISystem.Of(m.World).focused);
        Tap(m, "Enter");
        // The whole list is compared, so a second quit or any other window call would fail too.
        Assert.Equal(["quit"], window.calls);
        Assert.False(prompt.isOpen);
    }

    /// <summary>
    /// Tries both ways out in one run: a second Escape, then, after reopening from the title's
    /// button, the cancel button. The empty call list at the end covers both.
    /// </summary>
    [Fact]
    public void Escape_again_or_cancel_goes_back_without_quitting()
    {
        var (m, window) = WithWindow("Title");
        using var _ = m;
        var prompt = m.Object("Quit Prompt").GetComponent<MenuSceneQuitPrompt>()!;
        Tap(m, "Escape");
        Tap(m, "Escape");
        Assert.False(prompt.isOpen);
        Click(m, m.Button("Title Quit Button"));
        Assert.True(prompt.isOpen);
        Click(m, prompt.cancel);
        Assert.False(prompt.isOpen);
        Assert.Empty(window.calls);
        Assert.Equal("TopToPlay", m.Flags);
    }

    /// <summary>
    /// The call list is checked twice: empty while the prompt is open, then holding one quit after
    /// the confirming click.
    /// </summary>
    [Theory]
    [InlineData("Title", "Title Quit Button")]
    [InlineData("Main", "Quit Button")]
    public void The_quit_controls_ask_first_and_a_click_on_quit_closes_the_game(string state, string control)
    {
        var (m, window) = WithWindow(state);
        using var _ = m;
        Click(m, m.Button(control));
        var prompt = m.Object("Quit Prompt").GetComponent<MenuSceneQuitPrompt>()!;
        Assert.True(prompt.isOpen);
        Assert.Empty(window.calls);
        Click(m, prompt.quit);
        Assert.Equal(["quit"], window.calls);
    }

    /// <summary>
    /// One Escape on the main panel does one thing only, the step back to the title; it must not
    /// also open the prompt on arriving there.
    /// </summary>
    [Fact]
    public void Escape_elsewhere_still_goes_back_and_never_asks()
    {
        var (m, window) = WithWindow("Main");
        using var _ = m;
        Tap(m, "Escape");
        Assert.Equal("TopToPlay", m.Flags);
        Assert.False(m.Object("Quit Prompt").GetComponent<MenuSceneQuitPrompt>()!.isOpen);
        Assert.Empty(window.calls);
    }

    /// <summary>
    /// Reports a connected gamepad at all times, which is all the title prompt needs to change its
    /// wording.
    /// </summary>
    private sealed class Pad : Torvik.Game.Ports.IGamepadInfo
    {
        public string? ConnectedGamepad => "Xbox Wireless Controller";
    }

    [Theory]
    [InlineData(false, "CLICK OR PRESS ENTER")]
    [InlineData(true, "CLICK OR PRESS A")]
    public void The_title_names_the_mouse_and_Enter_or_the_gamepad_s_A(bool pad, string prompt)
    {
        using var m = new MenuHost();
        // Registered after the menu's first frame, so the prompt has to pick up a gamepad that
        // appears later; the two frames give it time to do so.
        if (pad) m.World.Services.Set<Torvik.Game.Ports.IGamepadInfo>(new Pad());
        m.Host.RunFrames(2);
        Assert.Equal(prompt, m.Object("Prompt").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The text is read straight after creation, without opening the settings, so it has to be in
    /// place from the start.
    /// </summary>
    [Theory]
    [InlineData("Tilt Button", "KEYS LEAN THE BIKE")]
    [InlineData("On Screen Button", "ON-SCREEN ARROWS")]
    public void Steering_tiles_say_what_the_keys_and_mouse_do(string tile, string line)
    {
        using var m = new MenuHost();
        Assert.Equal(line, m.Object(tile).transform.Find("Line")!.gameObject.GetComponent<Text>()!.text);
    }
}
