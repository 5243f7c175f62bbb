using Torvik.Game.Behaviours;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Ride;
using Torvik.Platform;
using Torvik.Platform.Input;
using Torvik.Platform.UI;

namespace Torvik.Game.Scenes.Course;

/// <summary>The run's screens: the riding display, the two control overlays and the results panel.</summary>
internal static class CourseHud
{
    private static readonly Color Glass = new(0.05f, 0.07f, 0.11f, 0.62f);
    private static readonly Color Gold = Color.FromHex(0xFFC83D);
    private static readonly Color Danger = Color.FromHex(0xFF4D4D);
    private static readonly Color Go = Color.FromHex(0x27AE60);

    /// <summary>
    /// The room the displays along the top need (riding display, splits, hints, pause button): a
    /// larger interface grows them all alike, so they stay apart.
    /// </summary>
    public static readonly System.Numerics.Vector2 TopRoom = new(920, 400);

    /// <summary>Distance and time along the top left, speed and gear at the top centre, checkpoints below.</summary>
    public static Canvas RidingDisplay(GameWorld world, TorvikController c, bool showCheckpoints)
    {
        var canvas = UI.CreateCanvas(world, "RidingDisplay", 10);
        canvas.minimumSize = TopRoom;
        var root = canvas.gameObject;

        var bar = UI.Panel(root, "TopBar", Place.At(Anchor.TopLeft, 16, 16, 340, 82), Glass, 16);
        LocalText.Label(bar, "DistanceLabel", Tx.Hud.Distance, 15, UI.DimTextColor, TextAlign.TopLeft, Place.At(Anchor.TopLeft, 18, 10, 150, 20), bold: true);
        c.meter = UI.Label(bar, "Distance", "0", 40, UI.TextColor, TextAlign.BottomRight, Place.At(Anchor.TopLeft, 14, 28, 100, 46), bold: true);
        c.meter.outline = true;
        LocalText.Label(bar, "DistanceUnit", Tx.Hud.Kilometres, 18, UI.DimTextColor, TextAlign.BottomLeft, Place.At(Anchor.TopLeft, 118, 28, 40, 40));
        UI.Image(bar, "Divider", Place.At(Anchor.TopLeft, 170, 14, 2, 54), new Color(1, 1, 1, 0.18f));
        LocalText.Label(bar, "TimeLabel", Tx.Hud.Time, 15, UI.DimTextColor, TextAlign.TopLeft, Place.At(Anchor.TopLeft, 188, 10, 140, 20), bold: true);
        c.zamantext = UI.Label(bar, "Time", "0", 40, UI.TextColor, TextAlign.BottomRight, Place.At(Anchor.TopLeft, 178, 28, 86, 46), bold: true);
        c.zamantext.outline = true;
        // The hundredths beside the whole seconds the run counts.
        var fraction = UI.Label(bar, "TimeFraction", FigureTexts.Fraction(Lang.Of(world), 0), 24, UI.TextColor, TextAlign.BottomLeft, Place.At(Anchor.TopLeft, 264, 29, 44, 40), bold: true);
        fraction.outline = true;
        LocalText.Label(bar, "TimeUnit", Tx.Hud.Seconds, 18, UI.DimTextColor, TextAlign.BottomLeft, Place.At(Anchor.TopLeft, 310, 28, 24, 40));

        var speed = UI.Panel(root, "Speedometer", Place.At(Anchor.Top, 0, 16, 180, 82), Glass, 16);
        var speedText = UI.Label(speed, "Speed", "0", 44, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.TopLeft, 10, 6, 100, 52), bold: true);
        speedText.outline = true;
        LocalText.Label(speed, "SpeedUnit", Tx.Hud.Speed, 17, UI.DimTextColor, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 116, 18, 60, 30));
        var gear = UI.Label(speed, "Gear", Lang.Of(world).Format(Tx.Hud.Gear, 1), 14, UI.AccentColor, TextAlign.MiddleCenter, Place.At(Anchor.TopLeft, 0, 56, 180, 20), bold: true);

        var readout = root.AddComponent<RideReadout>();
        readout.bike = c;
        readout.speedText = speedText;
        readout.gearText = gear;
        readout.fractionText = fraction;
        if (showCheckpoints)
        {
            var pill = UI.Panel(root, "Checkpoints", Place.At(Anchor.TopLeft, 16, 106, 220, 38), Glass, 19);
            UI.Icon(pill, "Flag", Place.At(Anchor.Left, 10, 0, 24, 24), IconKind.Star, Gold);
            LocalText.Label(pill, "CheckpointsLabel", Tx.Hud.Checkpoints, 14, UI.DimTextColor, TextAlign.MiddleLeft, Place.At(Anchor.Left, 40, 0, 120, 30), bold: true).shrinkToFit = true;
            readout.checkpointText = UI.Label(pill, "CheckpointCount", "0 / " + c.pointSayisi, 20, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.Right, 12, 0, 70, 30), bold: true);
        }
        return canvas;
    }

    /// <summary>
    /// The two overlays: on-screen steering arrows with pedal and brake, or a tilt gauge with pedal
    /// and brake. The controller shows one of them by the saved steering mode.
    /// </summary>
    public static Canvas Controls(GameWorld world, TorvikController c)
    {
        var canvas = UI.CreateCanvas(world, "Controls", 5);
        var root = canvas.gameObject;

        var buttons = UI.Group(root, "OnScreenControls", Place.Fill);
        UI.HoldButton(buttons, "SteerLeft", Place.At(Anchor.BottomLeft, 36, 36, 128, 128), IconKind.ArrowLeft, InputState.Horizontal, -1f);
        UI.HoldButton(buttons, "SteerRight", Place.At(Anchor.BottomLeft, 184, 36, 128, 128), IconKind.ArrowRight, InputState.Horizontal, 1f);
        PedalAndBrake(buttons);
        c.butonkontrol = buttons;

        var tilt = UI.Group(root, "TiltControls", Place.Fill);
        var gauge = UI.Panel(tilt, "TiltGauge", Place.At(Anchor.Bottom, 0, 44, 320, 54), Glass, 27);
        UI.Image(gauge, "Track", Place.Center(260, 6), new Color(1, 1, 1, 0.35f), IconKind.None, 3);
        UI.Image(gauge, "Centre", Place.Center(4, 26), new Color(1, 1, 1, 0.6f));
        var marker = UI.Image(gauge, "Marker", Place.Center(40, 40), UI.AccentColor, IconKind.Bike, 20);
        marker.iconColor = new Color(0.1f, 0.1f, 0.12f);
        LocalText.Label(tilt, "TiltHint", Tx.Menu.TiltLine, 18, UI.TextColor, TextAlign.MiddleCenter, Place.At(Anchor.Bottom, 0, 104, 320, 26), bold: true).outline = true;
        var indicator = gauge.AddComponent<TiltIndicator>();
        indicator.marker = marker.gameObject.GetComponent<UIRect>()!;
        indicator.range = 120f;
        PedalAndBrake(tilt);
        c.tiltkontrol = tilt;
        // The arrows sit apart from pedal and brake; the tilt gauge between them needs more width.
        // The height keeps them below the first course's hints where those move down past the map.
        PanelRoom.On(canvas, new(1000, 540)).Add(buttons, 680, 540).Add(tilt, 1000, 540);
        return canvas;
    }

    private static void PedalAndBrake(GameObject parent)
    {
        UI.HoldButton(parent, "Pedal", Place.At(Anchor.BottomRight, 36, 36, 150, 150), IconKind.ArrowUp, InputState.Vertical, 1f, "W", Go.WithAlpha(0.45f));
        LocalText.Label(parent, "PedalLabel", Tx.Actions.Pedal, 16, UI.TextColor, TextAlign.MiddleCenter, Place.At(Anchor.BottomRight, 36, 12, 150, 22), bold: true).outline = true;
        UI.HoldButton(parent, "Brake", Place.At(Anchor.BottomRight, 206, 46, 120, 120), IconKind.ArrowDown, InputState.Vertical, -1f, null, Danger.WithAlpha(0.45f));
        LocalText.Label(parent, "BrakeLabel", Tx.Actions.Brake, 16, UI.TextColor, TextAlign.MiddleCenter, Place.At(Anchor.BottomRight, 206, 22, 120, 22), bold: true).outline = true;
    }

    /// <summary>
    /// The results panel: a centred card with the outcome (a win's title and stars, or the crash),
    /// the run's distance, time and money, and replay, menu and next-course buttons.
    /// </summary>
    public static Canvas Results(GameWorld world, TorvikController c, Action next)
    {
        var canvas = UI.CreateCanvas(world, "Results", 30);
        var shade = UI.Panel(canvas.gameObject, "ResultsPanel", Place.Fill, new Color(0f, 0f, 0f, 0.55f));
        var card = UI.Panel(shade, "Card", Place.Center(580, 480), new Color(0.1f, 0.13f, 0.2f, 0.97f), 26);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.gradientColor = new Color(0.06f, 0.08f, 0.12f, 0.97f);
        cardImage.borderWidth = 2f;
        cardImage.borderColor = new Color(1, 1, 1, 0.15f);

        var yes = UI.Group(card, "Won", Place.At(Anchor.Top, 0, 20, 560, 130));
        var complete = LocalText.Label(yes, "Title", Tx.Hud.CourseComplete, 42, Gold, TextAlign.MiddleCenter, Place.At(Anchor.Top, 0, 0, 540, 56), bold: true);
        complete.shadow = true;
        complete.shrinkToFit = true;
        var stars = new Image[3];
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 64 : 50;
            stars[i + 1] = UI.Icon(yes, "Star", Place.At(Anchor.Top, i * 74, i == 0 ? 58 : 66, size, size), IconKind.Star, ResultsCardLook.Unlit);
        }
        var no = UI.Group(card, "Lost", Place.At(Anchor.Top, 0, 20, 560, 130));
        var crashed = LocalText.Label(no, "Title", Tx.Hud.Crashed, 52, Danger, TextAlign.MiddleCenter, Place.At(Anchor.Top, 0, 4, 540, 64), bold: true);
        crashed.shadow = true;
        crashed.shrinkToFit = true;
        LocalText.Label(no, "Subtitle", Tx.Hud.CrashLine, 20, UI.DimTextColor, TextAlign.MiddleCenter, Place.At(Anchor.Top, 0, 76, 540, 30));
        yes.SetActive(false);
        no.SetActive(false);

        c.menuKmText = Row(card, 160, "Distance", Tx.Hud.Distance, Tx.Hud.Kilometres);
        c.menuTimeText = Row(card, 214, "Time", Tx.Hud.Time, Tx.Hud.Seconds);
        c.menuTimeText.GetComponent<UIRect>()!.Set(Place.At(Anchor.Right, 104, 0, 160, 40));
        var timeFraction = UI.Label(c.menuTimeText.transform.parent!.gameObject, "Fraction", FigureTexts.Fraction(Lang.Of(world), 0), 22, UI.TextColor, TextAlign.MiddleLeft, Place.At(Anchor.Right, 62, 3, 42, 40), bold: true);
        c.menuParaText = Row(card, 268, "Earned", Tx.Hud.Earned, null);
        c.menuParaText.color = Gold;

        var replay = LocalText.Button(card, "Replay", Tx.Hud.Replay, c.yenidenoyna, Place.At(Anchor.Bottom, -180, 34, 160, 64), Color.FromHex(0x4A5568), 26);
        var menu = LocalText.Button(card, "Menu", Tx.Hud.Menu, c.MainMenu, Place.At(Anchor.Bottom, 0, 34, 160, 64), Color.FromHex(0x4A5568), 26);
        menu.cancel = true;
        var nextButton = LocalText.Button(card, "Next", Tx.Hud.Next, next, Place.At(Anchor.Bottom, 180, 34, 160, 64), Go, 26);

        var look = canvas.gameObject.AddComponent<ResultsCardLook>();
        look.bike = c;
        look.panel = shade;
        look.stars = stars;
        look.lit = Gold;
        look.fraction = timeFraction;
        look.earned = c.menuParaText.transform.parent!.gameObject;
        look.buttons = [replay, menu, nextButton];

        canvas.navigable = true;
        var keys = canvas.gameObject.AddComponent<ResultsKeys>();
        keys.panel = shade;
        keys.replay = replay;
        keys.next = nextButton;

        c.yes = yes;
        c.no = no;
        c.next = nextButton.gameObject;
        c.finalmenu = shade;
        nextButton.gameObject.SetActive(false);
        shade.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Keyboard and gamepad on the results panel: when it comes up the focus goes to NEXT (or to
    /// REPLAY when there is no next course to offer) with its ring showing; the arrows move it,
    /// Enter or Space presses it and Escape presses MENU.
    /// </summary>
    private sealed class ResultsKeys : Behaviour
    {
        public GameObject panel = null!;
        public Button replay = null!;
        public Button next = null!;

        [NonSerialized] private bool _shown;

        protected override void LateUpdate()
        {
            bool shown = panel.activeInHierarchy;
            bool appeared = shown && !_shown;
            _shown = shown;
            if (!shown) return;
            var ui = UISystem.Of(world);
            if (appeared)
            {
                ui.Layout(ui.screenWidth, ui.screenHeight);
                ui.Focus(next.gameObject.activeInHierarchy ? next : replay);
                ui.Navigate(0, 0);   // shows the ring where the focus is
                return;
            }
            if (Input.GetKeyDown("Escape"))
            {
                ui.PressBack();
                return;
            }
            if (Input.GetKeyDown("Enter") || Input.GetKeyDown("Space"))
            {
                ui.SubmitFocused();
                return;
            }
            int dx = (Input.GetKeyDown("Right") ? 1 : 0) - (Input.GetKeyDown("Left") ? 1 : 0);
            int dy = (Input.GetKeyDown("Down") ? 1 : 0) - (Input.GetKeyDown("Up") ? 1 : 0);
            if (dx == 0 && dy == 0) return;
            if (ui.focused == null) ui.Focus(next.gameObject.activeInHierarchy ? next : replay);
            ui.Navigate(dx, dy);
        }
    }

    /// <summary>One figure of the results: a label on the left, the value and its unit on the right.</summary>
    /// <param name="unit">The figure's unit; null for money, whose unit is the game's money sign.</param>
    private static Text Row(GameObject card, float y, string name, TextKey label, TextKey? unit)
    {
        var row = UI.Panel(card, name + "Row", Place.At(Anchor.Top, 0, y, 480, 46), new Color(1, 1, 1, 0.06f), 12);
        LocalText.Label(row, "Label", label, 20, UI.DimTextColor, TextAlign.MiddleLeft, Place.At(Anchor.Left, 20, 0, 200, 40), bold: true).shrinkToFit = true;
        var value = UI.Label(row, "Value", "0", 30, UI.TextColor, TextAlign.MiddleRight, Place.At(Anchor.Right, 64, 0, 200, 40), bold: true);
        var unitText = UI.Label(row, "Unit", "$", 20, UI.DimTextColor, TextAlign.MiddleLeft, Place.At(Anchor.Right, 16, 0, 44, 40));
        if (unit is { } u) LocalText.Bind(unitText, u);
        return value;
    }
}
