using Torvik.Game.Look;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Session;

/// <summary>WATCH on the results card, under the figures: the run just ridden, in the replay viewer.</summary>
internal static class WatchButton
{
    public const string Name = "Watch";

    /// <summary>Puts the button on the bike's results card; it shows only when the run was recorded.</summary>
    public static Button? Build(TorvikController bike, RunSession session)
    {
        var card = bike.finalmenu.transform.Find("Card");
        if (card == null) return null;
        var button = Languages.LocalText.Button(card.gameObject, Name, Languages.Tx.Hud.Watch, session.Watch, Place.At(Anchor.Top, 0, 326, 220, 46), MenuSceneStyle.Blue, 22);
        ((Image)button.targetGraphic!).iconScale = 0.5f;
        button.gameObject.SetActive(session.recording != null);
        return button;
    }
}
