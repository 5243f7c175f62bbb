using System.Globalization;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Game.Sounds;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// The market's extra marks: which bikes are owned or in use, a page dot for the bike shown, and a
/// BUY that shows when the money falls short: greyed, with how much more is needed under it, and a
/// press on it that says so with the "no" sound in place of the click. The purchase itself stays
/// the menu's (it buys nothing then).
/// </summary>
internal sealed class MenuSceneMarketLook : Behaviour
{
    public MenuControl menu = null!;

    /// <summary>Per bike 1..4 (element 0 unused): the badge above the picture.</summary>
    public Text[] badges = null!;

    /// <summary>One dot per bike, left to right.</summary>
    public Image[] dots = null!;

    public Button buy = null!;
    public Text buyLabel = null!;

    /// <summary>A padlock at BUY's left while the money falls short.</summary>
    public Image buyLock = null!;

    /// <summary>The line under BUY: how much more the shown bike needs.</summary>
    public Text need = null!;

    public NoticeLine notice = null!;

    /// <summary>How much the balance falls short of the shown bike's price; 0 when it is owned, free or affordable.</summary>
    public int shortfall
    {
        get
        {
            int n = menu.bikekac;
            if (n < 2 || n > 4 || Prefs.GetInt(SaveKeys.Owned(n)) == 1) return 0;
            return (int)Math.Clamp((long)MenuControl.Price(n) - Prefs.GetInt(SaveKeys.Money), 0, int.MaxValue);
        }
    }

    /// <summary>Runs before the menu's purchase: a press it will refuse gets the message.</summary>
    public void BeforeBuy()
    {
        int missing = shortfall;
        if (missing <= 0) return;
        notice.Show(Lang.Of(world).Format(Tx.Market.NotEnough, Money(missing)));
    }

    /// <summary>BUY's sound: the click when it buys, the "no" when it cannot.</summary>
    public void BuySound()
    {
        if (shortfall > 0) GameSounds.Refused(world);
        else GameSounds.Click(world);
    }

    protected override void LateUpdate()
    {
        int selected = Prefs.GetInt(SaveKeys.Selected);
        var lang = Lang.Of(world);
        for (int n = 1; n < badges.Length; n++)
        {
            bool owned = n == 1 || Prefs.GetInt(SaveKeys.Owned(n)) == 1;
            badges[n].text = n == selected ? lang[Tx.Market.Equipped] : owned ? lang[Tx.Market.Owned] : "";
            badges[n].color = n == selected ? MenuSceneStyle.Gold : MenuSceneStyle.Dim;
        }
        for (int i = 0; i < dots.Length; i++)
            dots[i].color = i + 1 == menu.bikekac ? MenuSceneStyle.White : new Color(1f, 1f, 1f, 0.22f);

        int missing = menu.al.activeSelf ? shortfall : 0;
        var img = buy.GetComponent<Image>()!;
        var colour = missing > 0 ? MenuSceneStyle.Slate : MenuSceneStyle.Open;
        img.color = colour;
        img.gradientColor = colour.Scale(0.72f);
        buyLock.enabled = missing > 0;
        buyLabel.color = missing > 0 ? MenuSceneStyle.Dim : MenuSceneStyle.White;
        need.enabled = missing > 0;
        need.text = missing > 0 ? lang.Format(Tx.Market.YouNeed, Money(missing)) : "";
    }

    private static string Money(int amount) => MenuControl.Money + amount.ToString(CultureInfo.InvariantCulture);
}
