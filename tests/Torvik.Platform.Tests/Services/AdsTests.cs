/*
 * Drives interstitial cards and banner strips in a headless host and checks them through the same
 * pointer, back and submit calls that a player's input would make. Each test builds its own host,
 * gets the ad objects from that host's world with Of, and initializes them before showing
 * anything, because Show and AddBanner return false until then. Tests that click call Layout
 * first, since the click points come from the laid-out rects or from the screen size. Changes that
 * need a frame, such as a scene load, are checked after host.Step().
 */
using System.Numerics;
using Torvik.Platform.Hosting;
using Torvik.Platform.Services;
using Torvik.Platform.UI;

namespace Torvik.Platform.Tests.Services;

// Inside Torvik.Platform.* the bare name UI means the namespace; this points it at the builders.
using UI = Torvik.Platform.UI.UI;

public class AdsTests
{
    /// <summary>
    /// The host starts in scene "a", which runs the given build action so that a test can put its
    /// own controls beneath the ads; with null the scene stays empty. Scene "b" is only a place to
    /// go when a test leaves "a".
    /// </summary>
    private static HeadlessHost Host(Action<GameWorld>? build = null) =>
        new(new HostOptions
        {
            Setup = w =>
            {
                w.Services.Set(new AdContent { CardTitle = "Thanks", BannerPrefix = "Tip: ", Lines = ["Ride on."] });
                w.Scenes.Add("a", build ?? (_ => { }));
                w.Scenes.Add("b", _ => { });
            },
            StartScene = "a",
        });

    /// <summary>
    /// A click is a press and then a release at one point. The size matches the 1280 by 720 passed
    /// to Layout, so rect centres can be used as pointer positions unchanged.
    /// </summary>
    private static void Click(UISystem ui, Vector2 p)
    {
        ui.SetPointer(p, true, 1280, 720);
        ui.SetPointer(p, false, 1280, 720);
    }

    /// <summary>
    /// Exactly seven digits are accepted. Six, eight, a letter among the digits and an empty id
    /// each leave the ads not ready, and Show then returns false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1234567", true)]
    [InlineData("7654321", true)]
    [InlineData("123456", false)]
    [InlineData("12345678", false)]
    [InlineData("12a4567", false)]
    [InlineData("", false)]
    public void Interstitial_cards_are_ready_after_initializing_with_a_seven_digit_id(string id, bool ready)
    {
        var host = Host();
        var ads = InterstitialAds.Of(host.World);
        // One world has one instance, so initializing through one reference counts for every other
        // caller of Of.
        Assert.Same(ads, InterstitialAds.Of(host.World));
        Assert.False(ads.isReady);
        Assert.False(ads.Show());

        ads.Initialize(id);
        Assert.Equal(ready, ads.isReady);
        Assert.Equal(ready, ads.Show());
        Assert.Equal(ready, ads.isShowing);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("back")]
    [InlineData("enter")]      // the close button has the focus
    public void The_card_covers_the_game_until_it_is_dismissed(string how)
    {
        int gameClicks = 0;
        Button game = null!;
        // The button sits in the middle of the screen, behind the card, so gameClicks tells
        // whether a click got past it.
        var host = Host(w => game = UI.Button(UI.CreateCanvas(w, "menu").gameObject, "Play", "Play", () => gameClicks++, Place.Center(300, 100)));
        var ui = UISystem.Of(host.World);
        var ads = InterstitialAds.Of(host.World);
        int closed = 0;
        ads.Closed += () => closed++;
        ads.Initialize("1234567");
        Assert.True(ads.Show());
        Assert.False(ads.Show());                        // one at a time
        host.Step();

        ui.Layout(1280, 720);
        Click(ui, game.GetComponent<UIRect>()!.rect.center);
        Assert.Equal(0, gameClicks);                      // the card's backdrop takes the pointer

        var close = ads.closeButton!;
        switch (how)
        {
            case "click": Click(ui, close.GetComponent<UIRect>()!.rect.center); break;
            case "back": Assert.True(ui.PressBack()); break;
            case "enter": Assert.True(ui.SubmitFocused()); break;
        }
        // The flag and the Closed event change during the dismissing call itself, while the card's
        // object is only looked for after the next step.
        Assert.False(ads.isShowing);
        Assert.Equal(1, closed);
        host.Step();
        Assert.Null(host.World.Find("InterstitialCard"));

        Click(ui, game.GetComponent<UIRect>()!.rect.center);
        Assert.Equal(1, gameClicks);
        Assert.True(ads.Show());                          // and another card later
        // The count is 2 although Show was called three times: the call refused while the first
        // card was open is not counted.
        Assert.Equal(2, ads.shownCount);
    }

    [Fact]
    public void Loading_another_scene_takes_the_card_and_the_banner_away()
    {
        var host = Host();
        var ads = InterstitialAds.Of(host.World);
        var banner = BannerAds.Of(host.World);
        ads.Initialize("1234567");
        banner.Initialize();
        ads.Show();
        banner.AddBanner(BannerType.Standard, BannerPosition.Top);
        host.World.Scenes.LoadScene("b");
        host.Step();
        Assert.False(ads.isShowing);
        Assert.False(banner.isShowing);
        // Readiness belongs to the world and not to the scene, so the game need not initialize
        // again after a load.
        Assert.True(ads.isReady);
    }

    [Theory]
    [InlineData(BannerType.Standard, BannerPosition.Top, 1280, 720)]
    [InlineData(BannerType.Large, BannerPosition.Bottom, 1280, 720)]
    [InlineData(BannerType.Automatic, BannerPosition.Bottom, 1920, 1080)]
    [InlineData(BannerType.Standard, BannerPosition.Top, 800, 600)]
    public void A_banner_is_a_strip_along_its_edge_that_leaves_the_controls_under_it_working(BannerType type, BannerPosition pos, int w, int h)
    {
        int clicks = 0;
        var host = Host(world =>
        {
            var c = UI.CreateCanvas(world, "hud");
            // The button lies along the same edge as the banner, so the strip is drawn over it and
            // the click below has to pass through.
            UI.Button(c.gameObject, "Pause", "II", () => clicks++, pos == BannerPosition.Top ? Place.TopStrip(40) : Place.BottomStrip(40));
        });
        var banner = BannerAds.Of(host.World);
        Assert.False(banner.AddBanner(type, pos));       // not before Initialize
        banner.Initialize();
        Assert.True(banner.AddBanner(type, pos));
        Assert.True(banner.isShowing);
        Assert.False(string.IsNullOrEmpty(banner.text));

        var ui = UISystem.Of(host.World);
        ui.Layout(w, h);
        var strip = host.World.Find("Strip")!.GetComponent<UIRect>()!.rect;
        // The scale is the smaller of the two ratios to 1280 by 720. At 1920 by 1080 both are 1.5;
        // at 800 by 600 they are 0.625 and 0.833, so the strip's height is multiplied by 0.625
        // while its width still fills all 800 pixels.
        float s = MathF.Min(w / 1280f, h / 720f);
        Assert.Equal(BannerAds.HeightOf(type) * s, strip.height, 3);
        Assert.Equal(w, strip.width, 3);
        Assert.Equal(pos == BannerPosition.Top ? 0f : h - strip.height, strip.y, 3);

        // Ten units in from the edge is inside the 40-unit button at any scale: y is 6.25 for the
        // top strip at 800 by 600, and 1080 - 15 = 1065 for the bottom one at 1920 by 1080.
        var at = new Vector2(w / 2f, pos == BannerPosition.Top ? 10 * s : h - 10 * s);
        ui.SetPointer(at, true, w, h);
        ui.SetPointer(at, false, w, h);
        Assert.Equal(1, clicks);

        banner.RemoveBanner();
        Assert.False(banner.isShowing);
    }
}
