using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>The market's extra marks: which bikes are owned or in use, and a page dot for the bike shown.</summary>
internal sealed class MenuSceneMarketLook : Behaviour
{
    public MenuControl menu = null!;

    /// <summary>Per bike 1..4 (element 0 unused): the badge above the picture.</summary>
    public Text[] badges = null!;

    /// <summary>One dot per bike, left to right.</summary>
    public Image[] dots = null!;

    protected override void LateUpdate()
    {
        int selected = Prefs.GetInt(SaveKeys.Selected);
        for (int n = 1; n < badges.Length; n++)
        {
            bool owned = n == 1 || Prefs.GetInt(SaveKeys.Owned(n)) == 1;
            badges[n].text = n == selected ? "EQUIPPED" : owned ? "OWNED" : "";
            badges[n].color = n == selected ? MenuSceneStyle.Gold : MenuSceneStyle.Dim;
        }
        for (int i = 0; i < dots.Length; i++)
            dots[i].color = i + 1 == menu.bikekac ? MenuSceneStyle.White : new Color(1f, 1f, 1f, 0.22f);
    }
}
