using System.Globalization;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Game.Sounds;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// Dresses the course buttons after the menu has coloured them: only the spinning highlight is
/// shown (with a gold rim on its button); a locked button shows a padlock with its course number
/// under it and the menu's "LOCK" in small type at its foot, in place of the course's name; open
/// and locked fills follow the player's palette (green and red, or blue and orange). A
/// press on a locked button says which course opens it, with the "no" sound; it stays locked.
/// </summary>
internal sealed class MenuSceneCourseLook : Behaviour
{
    private static readonly Place OpenLabel = Place.Inset(6, 4, 6, 26);
    private static readonly Place LockedLabel = Place.BottomStrip(22, 5);
    private static readonly Place OpenPadlock = Place.At(Anchor.Bottom, 0, 14, 26, 26);
    private static readonly Place LockedPadlock = Place.At(Anchor.Top, 0, 12, 34, 34);

    /// <summary>Per course 1..24 (element 0 unused): the button, its fill, highlight, highlight image, padlock, number, name and the number under the padlock.</summary>
    public Button[] buttons = null!;
    public Image[] fills = null!;
    public UIRotate[] spins = null!;
    public Image[] stars = null!;
    public Image[] locks = null!;
    public Text[] labels = null!;
    public Text[] names = null!;
    public Text[] lockedNumbers = null!;

    /// <summary>Where the course list says why a course is locked.</summary>
    public NoticeLine notice = null!;

    /// <summary>A press on the locked button of course <paramref name="course"/>.</summary>
    public void Refused(int course)
    {
        string before = (course - 1).ToString(CultureInfo.InvariantCulture);
        notice.Show(Lang.Of(world).Format(Tx.Menu.WinToOpen, before, course.ToString(CultureInfo.InvariantCulture)));
        GameSounds.Refused(world);
    }

    protected override void LateUpdate()
    {
        Color openColour = MenuSceneStyle.OpenIn(world), lockedColour = MenuSceneStyle.LockedIn(world);
        for (int n = 1; n < buttons.Length; n++)
        {
            bool current = spins[n].enabled;
            bool open = buttons[n].enabled;
            fills[n].color = open ? openColour : lockedColour;
            stars[n].enabled = current;
            locks[n].enabled = !open;
            names[n].enabled = open;
            lockedNumbers[n].enabled = !open;
            labels[n].fontSize = open ? 46f : 15f;
            labels[n].color = open ? MenuSceneStyle.White : new Color(1f, 1f, 1f, 0.75f);
            Put(labels[n], open ? OpenLabel : LockedLabel);
            Put(locks[n], open ? OpenPadlock : LockedPadlock);
            fills[n].borderWidth = current ? 4f : 2f;
            fills[n].borderColor = current ? MenuSceneStyle.Gold : new Color(1f, 1f, 1f, 0.25f);
        }
    }

    private static void Put(Component c, Place place) => c.GetComponent<UIRect>()!.Set(place);
}
