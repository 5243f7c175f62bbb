using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Dresses the course buttons after the menu has coloured them: only the spinning highlight is
/// shown (with a gold rim on its button), and locked buttons carry a padlock under a smaller label
/// in place of the course's name.
/// </summary>
internal sealed class MenuSceneCourseLook : Behaviour
{
    /// <summary>Per course 1..24 (element 0 unused): the button, its fill, highlight, highlight image, padlock, number and name.</summary>
    public Button[] buttons = null!;
    public Image[] fills = null!;
    public UIRotate[] spins = null!;
    public Image[] stars = null!;
    public Image[] locks = null!;
    public Text[] labels = null!;
    public Text[] names = null!;

    protected override void LateUpdate()
    {
        for (int n = 1; n < buttons.Length; n++)
        {
            bool current = spins[n].enabled;
            stars[n].enabled = current;
            locks[n].enabled = !buttons[n].enabled;
            names[n].enabled = buttons[n].enabled;
            labels[n].fontSize = buttons[n].enabled ? 46f : 26f;
            fills[n].borderWidth = current ? 4f : 2f;
            fills[n].borderColor = current ? MenuSceneStyle.Gold : new Color(1f, 1f, 1f, 0.25f);
        }
    }
}
