using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Look;

/// <summary>
/// A short message on a pill that comes up where the player is looking (over the market's buy
/// button, under the course list's heading, at the foot of the controls page), stays a few seconds
/// and fades. It never takes a click. Runs on unscaled time.
/// </summary>
internal sealed class NoticeLine : Behaviour
{
    /// <summary>Seconds a message stays at full strength, then the seconds it takes to fade.</summary>
    public const float HoldSeconds = 2.6f;
    public const float FadeSeconds = 0.4f;

    public static readonly Color Refusal = Color.FromHex(0xB8332B);
    public static readonly Color Info = Color.FromHex(0x1F6F5C);

    public Image pill = null!;
    public Text label = null!;
    public CanvasGroup group = null!;

    [NonSerialized] private float _left;

    /// <summary>The message on show, or null.</summary>
    public string? message => gameObject.activeSelf ? label.text : null;

    public static NoticeLine Build(GameObject parent, string name, Place place, float fontSize = 22f)
    {
        var pill = UI.Image(parent, name, place, Refusal, cornerRadius: place.size.Y * 0.5f);
        pill.raycastTarget = false;
        pill.borderWidth = 2f;
        pill.borderColor = new Color(1f, 1f, 1f, 0.3f);
        var text = UI.Label(pill.gameObject, "Text", "", fontSize, MenuSceneStyle.White, TextAlign.MiddleCenter, Place.Inset(16, 2, 16, 2), bold: true);
        text.shrinkToFit = true;
        text.raycastTarget = false;
        var notice = pill.gameObject.AddComponent<NoticeLine>();
        notice.pill = pill;
        notice.label = text;
        notice.group = pill.gameObject.AddComponent<CanvasGroup>();
        notice.group.blocksRaycasts = false;
        notice.group.interactable = false;
        pill.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>Shows a message (a refusal in red, anything else in green) from now for a few seconds.</summary>
    public void Show(string text, bool refusal = true)
    {
        label.text = text;
        pill.color = refusal ? Refusal : Info;
        pill.gradientColor = (refusal ? Refusal : Info).Scale(0.78f);
        group.alpha = 1f;
        _left = HoldSeconds + FadeSeconds;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void LateUpdate()
    {
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            Hide();
            return;
        }
        group.alpha = Mathf.Clamp01(_left / FadeSeconds);
    }
}
