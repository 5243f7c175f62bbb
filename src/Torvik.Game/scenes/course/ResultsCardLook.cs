using Torvik.Game.Records;
using Torvik.Game.Ride;
using Torvik.Game.Session;
using Torvik.Platform;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Course;

/// <summary>
/// The results card's extras over what the results step writes on it: the hundredths beside the
/// whole seconds of the time, stars lit for the medal (gold three, silver two, bronze one, none
/// none), the buttons on show centred in a row, so a crash's REPLAY and MENU sit in the middle
/// as a win's three do, and no EARNED row for a run whose money is not kept.
/// </summary>
internal sealed class ResultsCardLook : Behaviour
{
    /// <summary>Centre-to-centre distance of the buttons in the row, in reference pixels.</summary>
    public const float ButtonStep = 180f;

    public static readonly Color Unlit = new(1f, 1f, 1f, 0.16f);

    public TorvikController bike = null!;
    public GameObject panel = null!;

    /// <summary>The three stars, left to right.</summary>
    public Image[] stars = [];
    public Color lit = Color.White;

    /// <summary>The hundredths written after the time's whole seconds.</summary>
    public Text fraction = null!;

    /// <summary>The EARNED row: shown only when the run's money is kept (not in a trial run, which keeps nothing).</summary>
    public GameObject earned = null!;

    /// <summary>The row's buttons in their order; those switched off take no place.</summary>
    public Button[] buttons = [];

    /// <summary>Stars lit for a medal.</summary>
    public static int StarsFor(Medal medal) => medal switch
    {
        Medal.Gold => 3,
        Medal.Silver => 2,
        Medal.Bronze => 1,
        _ => 0,
    };

    protected override void LateUpdate()
    {
        if (!panel.activeInHierarchy) return;
        fraction.text = FigureTexts.Fraction(Languages.Lang.Of(world), FigureTexts.HundredthsOf(bike.zaman));
        // A course file's run, a test ride or a replay pays into the trial's values, which the
        // scene's end puts back: saying EARNED there would promise money the player never gets.
        earned.SetActive(!world.Prefs.InTrial);

        int on = StarsFor(world.GetSystem<RunSession>()?.result?.Medal ?? Medal.None);
        for (int i = 0; i < stars.Length; i++) stars[i].iconColor = i < on ? lit : Unlit;

        int shown = 0;
        foreach (var b in buttons) if (b.gameObject.activeSelf) shown++;
        float x = -(shown - 1) * ButtonStep * 0.5f;
        foreach (var b in buttons)
        {
            if (!b.gameObject.activeSelf) continue;
            var r = b.GetComponent<UIRect>()!;
            r.anchoredPosition = r.anchoredPosition with { X = x };
            x += ButtonStep;
        }
    }
}
