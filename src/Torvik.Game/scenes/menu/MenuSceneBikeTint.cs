using Torvik.Game.Menu;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.Rendering;

namespace Torvik.Game.Scenes.Menu;

/// <summary>Paints the diorama's bike in the colours of the bike in use, or of the one the open market shows.</summary>
internal sealed class MenuSceneBikeTint : Behaviour
{
    public MenuControl menu = null!;
    public Material frame = null!;

    /// <summary>Frame colours of bikes 1 to 4.</summary>
    public Color[] colours = null!;

    protected override void LateUpdate()
    {
        int n = menu.market.activeSelf && menu.bikekac >= 1 && menu.bikekac <= 4 ? menu.bikekac : Prefs.GetInt(SaveKeys.Selected);
        if (n >= 1 && n <= colours.Length) frame.color = colours[n - 1];
    }
}
