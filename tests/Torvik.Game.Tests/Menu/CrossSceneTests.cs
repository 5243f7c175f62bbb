using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Game.Ride;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Game.Tests.Menu;

/// <summary>
/// Choices made in the real menu reach the real course that is started after them: the whole
/// build list, the menu's own controls, and only the saved keys in between.
/// </summary>
public class CrossSceneTests
{
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<string> Launched = new();

        public Game(string prefs)
        {
            Host = new HeadlessHost(new HostOptions
            {
                StartScene = SceneNames.Menu,
                Setup = w =>
                {
                    foreach (var (key, value) in MenuHost.ParsePrefs(prefs)) w.Prefs.SetInt(key, value);
                    // The links' opener, with a launch that only records what it was given.
                    w.Services.Set(new UrlOpener(w.Log, url => Launched.Add(url)));
                    GameSetup.Configure(w);
                },
            }, MenuHost.FrameTime);
            Host.RunFrames(1);
        }

        public MenuControl Menu => Host.FindFirst<MenuControl>()!;

        /// <summary>Presses a control of the menu, as a click would, and lets the panels settle.</summary>
        public void Press(string control)
        {
            var go = Host.Find(control) ?? throw new InvalidOperationException("no control " + control);
            Assert.True(go.GetComponent<Button>()!.Submit(), control + " did not take the press");
            Host.RunFrames(20);
        }

        /// <summary>From the main menu: the course list, course 1, and the wait until its scene is running.</summary>
        public TorvikController StartCourseOne()
        {
            Press("Play Button");
            Press("Course 1");
            Assert.True(Host.RunUntil(() => Host.World.Scenes.activeScene.name == SceneNames.Course(1), 300));
            Host.RunFrames(1);
            Assert.Empty(Host.World.Log.Texts(LogLevel.Error));
            return Host.FindFirst<TorvikController>()!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_bike_bought_in_the_market_is_the_bike_of_the_next_course()
    {
        using var g = new Game("para=2000");
        g.Press("Tap Area");
        g.Press("Market Button");
        g.Press("Next Button");
        g.Press("Next Button");
        Assert.Equal(3, g.Menu.bikekac);
        g.Press("Buy Button");
        Assert.Equal(500, g.Host.Prefs.GetInt(SaveKeys.Money));
        Assert.Equal(3, g.Host.Prefs.GetInt(SaveKeys.Selected));
        g.Press("Close Button");

        var c = g.StartCourseOne();
        Assert.Equal(new[] { false, false, true, false }, new[] { c.bike1, c.bike2, c.bike3, c.bike4 }.Select(b => b.activeSelf));
    }

    [Theory]
    [InlineData("On Screen Button", "ilkgiris=1,tilt=1", false)]
    [InlineData("Tilt Button", "ilkgiris=1,tilt=0", true)]
    public void The_steering_chosen_in_settings_is_the_overlay_of_the_next_course(string control, string prefs, bool tilt)
    {
        using var g = new Game(prefs);
        g.Press("Tap Area");
        g.Press("Settings Button");
        g.Press(control);
        Assert.Equal(tilt ? 1 : 0, g.Host.Prefs.GetInt(SaveKeys.Tilt));

        var c = g.StartCourseOne();
        Assert.Equal(tilt, c.tiltkontrol.activeSelf);
        Assert.Equal(!tilt, c.butonkontrol.activeSelf);
    }

    [Theory]
    [InlineData("Website Button")]
    [InlineData("Community Button")]
    public void The_hidden_link_controls_launch_nothing_and_change_no_key(string control)
    {
        using var g = new Game("para=70,tilt=0,ilkgiris=1");
        g.Press("Tap Area");
        var before = g.Host.Prefs.Snapshot();
        var menu = g.Menu;
        // Hidden (their address is empty), but still bound: what they are bound to does nothing.
        var link = g.Host.Find(control)!;
        Assert.False(link.activeInHierarchy);
        foreach (var bound in link.GetComponent<Button>()!.onClick) bound();
        g.Host.RunFrames(20);
        Assert.Empty(g.Launched);
        Assert.Equal(before, g.Host.Prefs.Snapshot());
        Assert.Equal(SceneNames.Menu, g.Host.World.Scenes.activeScene.name);
        Assert.Same(menu, g.Menu);
    }
}
