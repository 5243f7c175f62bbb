/*
 * Drives the menu's market through its own handlers, with balance, ownership and selection seeded
 * as saved keys, and checks both the keys and what is on screen. A handler changes keys and labels
 * at once, while the market step in the next frame rewrites labels, buttons and panels from the
 * saved state. Many tests therefore check once straight after the call and again after a frame.
 */
using Torvik.Game.Progress;
using Torvik.Platform.Services;

namespace Torvik.Game.Tests.Menu;

public class MarketTests
{
    /// <summary>Opens the market and pages to a bike, then lets one frame show it.</summary>
    private static void Show(MenuHost m, int bike)
    {
        // Opening lands on bike 1, so bike 3 takes two presses of next.
        m.Menu.SkorTablosu();
        for (int i = 1; i < bike; i++) m.Menu.marketIleri();
        m.Host.RunFrames(1);
    }

    private static string ActivePanels(MenuHost m)
    {
        var panels = new[] { m.Menu.market1, m.Menu.market2, m.Menu.market3, m.Menu.market4 };
        // Bikes count from 1 and the array from 0. The result is "3" when only that panel is up,
        // and empty when none is, so a second panel left active also fails the comparison.
        return string.Join(",", Enumerable.Range(1, 4).Where(n => panels[n - 1].activeSelf));
    }

    [Fact]
    public void FreshMarketShowsBikeOneAndNoMoney()
    {
        using var m = new MenuHost();
        Show(m, 1);
        Assert.True(m.Menu.market.activeSelf);
        Assert.Equal("$ 0", m.Menu.genelpara.text);
        Assert.Equal(1, m.Menu.bikekac);
        Assert.True(m.Menu.sec.activeSelf);
        Assert.False(m.Menu.al.activeSelf);
        Assert.Equal("1", ActivePanels(m));
    }

    /// <summary>
    /// Each price is tried one short and exactly met: 500, 1500 and 4500. The last row has money to
    /// spare, and 2000 - 1500 leaves 500, so only the price is taken.
    /// </summary>
    [Theory]
    [InlineData(2, 499, false, 499)]
    [InlineData(2, 500, true, 0)]
    [InlineData(3, 1499, false, 1499)]
    [InlineData(3, 1500, true, 0)]
    [InlineData(4, 4499, false, 4499)]
    [InlineData(4, 4500, true, 0)]
    [InlineData(3, 2000, true, 500)]
    public void BuyingNeedsTheFullPrice(int bike, int balance, bool bought, int balanceAfter)
    {
        using var m = new MenuHost("para=" + balance);
        Show(m, bike);
        var label = bike switch { 2 => m.Menu.bike2, 3 => m.Menu.bike3, _ => m.Menu.bike4 };
        var before = label.text;
        Assert.True(m.Menu.al.activeSelf);

        m.Menu.MarketBuy();
        Assert.Equal(balanceAfter, m.Prefs.GetInt(SaveKeys.Money));
        Assert.Equal(bought ? 1 : 0, m.Prefs.GetInt(SaveKeys.Owned(bike)));
        // A purchase also selects the bike; a refused one leaves the selection at 1, the value a
        // menu without saved keys ends up with.
        Assert.Equal(bought ? bike : 1, m.Prefs.GetInt(SaveKeys.Selected));
        Assert.Equal(!bought, m.Menu.al.activeSelf);
        Assert.Equal(bought, m.Menu.sec.activeSelf);
        // Read before any frame runs, since the next market step wipes the word again.
        Assert.Equal(bought ? "SELECTED" : before, label.text);

        // The next frame's market step clears the label of an owned bike.
        m.Host.RunFrames(1);
        Assert.Equal(bought ? "" : before, label.text);
        Assert.Equal("$ " + balanceAfter, m.Menu.genelpara.text);
        Assert.Equal(bike.ToString(), ActivePanels(m));
    }

    /// <summary>
    /// A shown value of 0 means the market was never opened. From there previous stays at 0 and
    /// next goes to 1, but once bike 1 is up previous stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, "next", 1)]
    [InlineData(0, "previous", 0)]
    [InlineData(1, "previous", 1)]
    [InlineData(1, "next", 2)]
    [InlineData(4, "next", 4)]
    [InlineData(4, "previous", 3)]
    public void PagingStopsAtTheEnds(int shown, string direction, int after)
    {
        using var m = new MenuHost();
        if (shown > 0) Show(m, shown);
        if (direction == "next") m.Menu.marketIleri(); else m.Menu.marketGeri();
        Assert.Equal(after, m.Menu.bikekac);
    }

    [Fact]
    public void BeforeTheMarketOpensOnlyTheMoneyIsShownAndBuyAndSelectDoNothing()
    {
        using var m = new MenuHost("para=9000,secilen=2");
        m.Host.RunFrames(2);
        Assert.Equal("$ 9000", m.Menu.genelpara.text);
        Assert.Equal("", ActivePanels(m));
        // With no bike shown yet, neither button has been hidden in favour of the other.
        Assert.True(m.Menu.al.activeSelf && m.Menu.sec.activeSelf);

        m.Menu.MarketBuy();
        m.Menu.MarketSec();
        // 9000 would cover any of the prices, so an unchanged balance shows that the missing bike
        // stops the purchase, not a lack of money.
        Assert.Equal(9000, m.Prefs.GetInt(SaveKeys.Money));
        Assert.Equal(2, m.Prefs.GetInt(SaveKeys.Selected));
        Assert.Equal(0, m.Prefs.GetInt("market2"));
    }

    [Fact]
    public void NegativeBalanceShowsItsSign()
    {
        using var m = new MenuHost("para=-50");
        Assert.Equal("$ -50", m.Menu.genelpara.text);
    }

    [Fact]
    public void SelectingBikeOneChangesNoLabel()
    {
        using var m = new MenuHost("secilen=3,market3=1");
        Show(m, 1);
        // Taken after the frame in Show and compared with no frame in between, so a difference
        // could only come from MarketSec.
        var labels = new[] { m.Menu.bike2.text, m.Menu.bike3.text, m.Menu.bike4.text };
        m.Menu.MarketSec();
        Assert.Equal(1, m.Prefs.GetInt(SaveKeys.Selected));
        Assert.Equal(labels, new[] { m.Menu.bike2.text, m.Menu.bike3.text, m.Menu.bike4.text });
    }

    [Fact]
    public void OwnedBikeShowsSelectAndAnEmptyLabelAndSelectingItLastsOneFrame()
    {
        using var m = new MenuHost("market3=1");
        Show(m, 3);
        Assert.False(m.Menu.al.activeSelf);
        Assert.True(m.Menu.sec.activeSelf);
        Assert.Equal("", m.Menu.bike3.text);
        Assert.Equal("3", ActivePanels(m));

        m.Menu.MarketSec();
        Assert.Equal(3, m.Prefs.GetInt(SaveKeys.Selected));
        Assert.Equal("SELECTED", m.Menu.bike3.text);
        m.Host.RunFrames(1);
        Assert.Equal("", m.Menu.bike3.text);
    }

    /// <summary>
    /// Only bike 2 logs, and ownership picks the word: "burası" when owned, "digeri" when not. Bike
    /// 3 logs neither, owned or not.
    /// </summary>
    [Theory]
    [InlineData(2, "", "digeri")]
    [InlineData(2, "market2=1", "burası")]
    [InlineData(3, "", null)]
    [InlineData(3, "market3=1", null)]
    public void BikeTwoWritesItsDiagnosticLineEveryFrame(int bike, string owned, string? line)
    {
        using var m = new MenuHost(owned);
        Show(m, bike);
        // Show has already run a frame with the bike up, so without clearing its line the count
        // below would be 4 instead of 3.
        m.World.Log.Clear();
        m.Host.RunFrames(3);
        var lines = m.World.Log.Lines().Where(l => l.Text is "burası" or "digeri").ToList();
        if (line == null) Assert.Empty(lines);
        else
        {
            Assert.Equal(3, lines.Count);
            Assert.All(lines, l => Assert.Equal((line, LogLevel.Debug), (l.Text, l.Level)));
        }
    }
}
