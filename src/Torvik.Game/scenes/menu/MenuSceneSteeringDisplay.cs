using Torvik.Game.Look;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>Marks the steering choice in force on the settings panel, read from the saved "tilt" every frame.</summary>
internal sealed class MenuSceneSteeringDisplay : Behaviour
{
    public Image tiltTile = null!;
    public Image screenTile = null!;
    public GameObject tiltBadge = null!;
    public GameObject screenBadge = null!;

    protected override void LateUpdate()
    {
        bool tilt = Prefs.GetInt(SaveKeys.Tilt) == 1;
        Mark(tiltTile, tiltBadge, tilt);
        Mark(screenTile, screenBadge, !tilt);
    }

    private static void Mark(Image tile, GameObject badge, bool active)
    {
        tile.borderWidth = active ? 5f : 2f;
        tile.borderColor = active ? MenuSceneStyle.Gold : MenuSceneStyle.CardBorder;
        badge.SetActive(active);
    }
}
