using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Options;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Session;

/// <summary>
/// The pause button in the riding display and the pause overlay over the course: a dimmed screen
/// with RESUME, RESTART and MENU. The overlay fades on unscaled time, so it moves while the game
/// stands still; <see cref="RunSession"/> shows, hides and ticks it.
/// </summary>
public sealed class PauseScreen
{
    /// <summary>Seconds the overlay takes to fade in.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The pause card's size; a larger interface grows it as far as it stays on screen.</summary>
    private const float CardWidth = 460f, CardHeight = 600f;

    /// <summary>The card's height without PRACTICE and the ghost button (the free ride has no checkpoints or times).</summary>
    private const float ShortCardHeight = 440f;

    private static readonly Color Go = Color.FromHex(0x27AE60);
    private static readonly Color Slate = Color.FromHex(0x4A5568);

    private PauseScreen(GameObject overlay, CanvasGroup group, Button resume, Button restart, Button menu, GameObject pauseButton, Button ghost, Button practice)
    {
        this.practice = practice;
        this.ghost = ghost;
        ghostText = ghost.GetComponentInChildren<Text>(includeInactive: true)!;
        this.overlay = overlay;
        this.group = group;
        this.resume = resume;
        this.restart = restart;
        this.menu = menu;
        this.pauseButton = pauseButton;
    }

    /// <summary>The overlay's root (the dimmed screen and its card).</summary>
    public GameObject overlay { get; }
    public CanvasGroup group { get; }
    public Button resume { get; }
    public Button restart { get; }
    public Button menu { get; }

    /// <summary>The on-screen pause button beside the minimap.</summary>
    public GameObject pauseButton { get; }

    /// <summary>PRACTICE FROM LAST CHECKPOINT; live once a checkpoint has been passed.</summary>
    public Button practice { get; }

    /// <summary>Steps through the ghosts: none, my best, gold pace, autopilot.</summary>
    public Button ghost { get; }
    public Text ghostText { get; }

    public bool shown => overlay.activeSelf;

    /// <summary>
    /// Builds both canvases; the buttons call the session's operations. Without
    /// <paramref name="timedRun"/> (the free ride) the card has no PRACTICE and no ghost button:
    /// there is no checkpoint to practise from and no time to race.
    /// </summary>
    public static PauseScreen Build(GameWorld world, RunSession session, Func<Lang, string> subtitle, bool timedRun = true)
    {
        float cardHeight = timedRun ? CardHeight : ShortCardHeight;
        // Left of the minimap in the top-right corner, above the riding display.
        var buttonCanvas = UI.CreateCanvas(world, "PauseButton", 12);
        buttonCanvas.minimumSize = Scenes.Course.CourseHud.TopRoom;
        buttonCanvas.navigable = false;
        var pause = UI.IconButton(buttonCanvas.gameObject, "Pause Button", IconKind.Pause, () => session.Pause(false),
            Place.At(Anchor.TopRight, 232, 16, 64, 64), new Color(0.05f, 0.07f, 0.11f, 0.62f));
        var pauseImage = pause.GetComponent<Image>()!;
        pauseImage.gradientColor = null;
        pauseImage.cornerRadius = 16f;
        pauseImage.iconScale = 0.45f;

        var canvas = UI.CreateCanvas(world, "PauseOverlay", 40);
        var shade = UI.Panel(canvas.gameObject, "Pause Panel", Place.Fill, new Color(0.01f, 0.02f, 0.05f, 0.62f));
        var group = shade.AddComponent<CanvasGroup>();
        var card = MenuSceneStyle.CardPanel(shade, "Card", Place.Center(CardWidth, cardHeight));
        canvas.minimumSize = new System.Numerics.Vector2(CardWidth + 40, cardHeight + 40);
        MenuSceneStyle.Heading(card, "Heading", Tx.Session.Paused, 48, Place.At(Anchor.Top, 0, 24, 400, 60)).shrinkToFit = true;
        LocalText.Bind(MenuSceneStyle.Note(card, "Course", "", 20, Place.At(Anchor.Top, 0, 86, 400, 28)), subtitle);

        var resume = Big(card, "Resume Button", Tx.Session.Resume, session.Resume, 134, Go, IconKind.Play);
        var restart = Big(card, "Restart Button", Tx.Actions.Restart, session.Restart, 220, MenuSceneStyle.Blue, IconKind.Ring);
        var menu = Big(card, "Menu Button", Tx.Hud.Menu, session.ToMenu, 306, Slate, IconKind.ArrowLeft);
        var practice = MenuSceneStyle.BigButton(card, "Practice Button", Tx.Practice.FromCheckpoint, session.PracticeFromLastCheckpoint,
            Place.At(Anchor.Top, 0, 392, 360, 64), MenuSceneStyle.Violet, IconKind.Ring, 20f);
        var ghost = MenuSceneStyle.PlainButton(card, "Ghost Button", "", session.NextGhost, Place.At(Anchor.Top, 0, 468, 360, 56), Slate, 22);
        practice.gameObject.SetActive(timedRun);
        ghost.gameObject.SetActive(timedRun);
        LocalText.Bind(MenuSceneStyle.Note(card, "Keys", "", 17, Place.At(Anchor.Bottom, 0, 20, 400, 24)), l => KeyLine(l, world));

        shade.SetActive(false);
        return new PauseScreen(shade, group, resume, restart, menu, pause.gameObject, ghost, practice);
    }

    private static Button Big(GameObject card, string name, TextKey label, Action onClick, float y, Color colour, IconKind icon) =>
        MenuSceneStyle.BigButton(card, name, label, onClick, Place.At(Anchor.Top, 0, y, 360, 72), colour, icon, 30f);

    /// <summary>"ESC RESUME · R RESTART", from the keys bound now.</summary>
    private static string KeyLine(Lang lang, GameWorld world)
    {
        var b = PlayerOptions.Of(world).Current.Bindings;
        string pause = ControlHints.KeysOf(lang, b.Keys, InputBindings.Pause);
        string restart = ControlHints.KeysOf(lang, b.Keys, InputBindings.Restart);
        var parts = new List<string>();
        if (pause.Length > 0) parts.Add(lang.Format(Tx.Session.KeyResume, lang.Upper(pause)));
        if (restart.Length > 0) parts.Add(lang.Format(Tx.Session.KeyRestart, lang.Upper(restart)));
        return string.Join("  ·  ", parts);
    }

    public void Show()
    {
        group.alpha = 0f;
        overlay.SetActive(true);
    }

    public void Hide() => overlay.SetActive(false);

    /// <summary>One frame of the fade, on unscaled time.</summary>
    public void Tick(float unscaledDt)
    {
        if (!overlay.activeSelf || group.alpha >= 1f) return;
        group.alpha = Mathf.MoveTowards(group.alpha, 1f, unscaledDt / FadeSeconds);
    }
}
