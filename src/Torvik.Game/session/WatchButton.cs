using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Session;

/// <summary>
/// WATCH on the results card, under the figures: the run just ridden, in the replay viewer; and
/// beside it on a crash's card, PRACTICE from the last checkpoint passed.
/// </summary>
internal static class WatchButton
{
    public const string Name = "Watch";
    public const string PracticeName = "Practice";
    private const float Width = 220f, Gap = 10f;

    /// <summary>Puts the button on the bike's results card; it shows only when the run was recorded.</summary>
    public static Button? Build(TorvikController bike, RunSession session)
    {
        var card = bike.finalmenu.transform.Find("Card");
        if (card == null) return null;
        var button = Languages.LocalText.Button(card.gameObject, Name, Languages.Tx.Hud.Watch, session.Watch, Place.At(Anchor.Top, 0, 326, 220, 46), MenuSceneStyle.Blue, 22);
        ((Image)button.targetGraphic!).iconScale = 0.5f;
        button.gameObject.SetActive(session.recording != null);
        var practice = LocalText.Button(card.gameObject, PracticeName, Tx.Practice.Button, session.PracticeFromLastCheckpoint,
            Place.At(Anchor.Top, 0, 326, Width, 46), MenuSceneStyle.Violet, 22);
        practice.gameObject.SetActive(false);
        session.UsePracticeButton(practice);
        return button;
    }

    /// <summary>When the results come up: PRACTICE beside WATCH when it is on offer, WATCH alone in the middle otherwise.</summary>
    public static void Arrange(TorvikController bike, Button? practice, bool offer)
    {
        if (practice == null) return;
        var watch = bike.finalmenu.transform.Find("Card/" + Name)?.gameObject;
        bool both = offer && watch != null && watch.activeSelf;
        practice.gameObject.SetActive(offer);
        float half = (Width + Gap) * 0.5f;
        if (watch != null) Move(watch, both ? -half : 0f);
        Move(practice.gameObject, both ? half : 0f);
    }

    private static void Move(GameObject go, float x)
    {
        var r = go.GetComponent<UIRect>()!;
        r.anchoredPosition = r.anchoredPosition with { X = x };
    }
}
