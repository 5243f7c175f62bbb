using System.Globalization;
using System.Numerics;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Platform;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Replay;

/// <summary>
/// The viewer's controls over the replayed run: a title, a bar along the bottom with the time,
/// the frame, a timeline with the checkpoints (yellow) and the run's end (white for a finish, red
/// for a crash) marked, and the buttons: back 5 s, a frame back, play/pause, a frame on, on 5 s,
/// the speed, the camera and close. A see-through sheet under them keeps clicks off what lies
/// beneath. Built in the host world's scene; <see cref="ReplayViewer"/> fills it in each frame.
/// </summary>
internal sealed class ReplayViewerOverlay
{
    public const float TimelineInset = 40f;
    private static readonly Color Glass = new(0.04f, 0.06f, 0.1f, 0.78f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Played = MenuSceneStyle.Orange;
    private static readonly Color Mark = MenuSceneStyle.Gold;
    private static readonly Color Crash = Color.FromHex(0xFF4D4D);
    private static readonly Color Slate = MenuSceneStyle.Slate;

    private readonly List<GameObject> _marks = new();

    private ReplayViewerOverlay() { }

    public GameObject root { get; private set; } = null!;
    public Text title { get; private set; } = null!;
    public Text clock { get; private set; } = null!;
    public Text frameText { get; private set; } = null!;
    public Text hint { get; private set; } = null!;
    public UIRect timeline { get; private set; } = null!;
    public UIRect played { get; private set; } = null!;
    public UIRect head { get; private set; } = null!;
    public UIRect bar { get; private set; } = null!;
    public Button playButton { get; private set; } = null!;
    public Button speedButton { get; private set; } = null!;
    public Button cameraButton { get; private set; } = null!;
    public Button closeButton { get; private set; } = null!;
    public Text speedText { get; private set; } = null!;
    public Text cameraText { get; private set; } = null!;
    public Text message { get; private set; } = null!;

    /// <param name="marks">Checkpoints along the timeline, as fractions of the run.</param>
    /// <param name="end">Where the run ended, as a fraction; null when it did not within the recording.</param>
    public static ReplayViewerOverlay Build(GameWorld world, ReplayViewer viewer, string titleText, IEnumerable<float> marks, float? end, bool crashed)
    {
        var o = new ReplayViewerOverlay();
        var canvas = UI.CreateCanvas(world, "Replay Viewer", 60);
        canvas.navigable = false;
        o.root = canvas.gameObject;
        // Takes the pointer everywhere, so nothing under the viewer is clicked; the run shows through.
        UI.Image(o.root, "Sheet", Place.Fill, new Color(0f, 0f, 0f, 0f));

        o.message = UI.Label(o.root, "Message", "", 24, UI.TextColor, TextAlign.MiddleCenter, Place.Center(900, 60, 0, -40), bold: true);
        o.message.outline = true;

        // Along the bottom: what is watched and where, the timeline, the buttons, the keys.
        var panel = UI.Panel(o.root, "Controls", Place.BottomStrip(164), Glass);
        o.bar = panel.GetComponent<UIRect>()!;
        o.clock = UI.Label(panel, "Clock", "", 22, UI.TextColor, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, TimelineInset, 8, 260, 28), bold: true);
        o.frameText = UI.Label(panel, "Frame", "", 17, UI.DimTextColor, TextAlign.MiddleRight, Place.At(Anchor.TopRight, TimelineInset, 8, 260, 28), bold: true);
        var tag = LocalText.Label(panel, "Replay", Tx.Replay.Tag, 15, MenuSceneStyle.Gold, TextAlign.MiddleRight, Place.At(Anchor.Top, -260, 8, 110, 28), bold: true);
        tag.raycastTarget = false;
        o.title = UI.Label(panel, "Course", titleText, 20, UI.TextColor, TextAlign.MiddleLeft, Place.At(Anchor.Top, 90, 8, 580, 28), bold: true);
        o.title.shrinkToFit = true;
        o.hint = UI.Label(panel, "Keys", "", 14, UI.DimTextColor, TextAlign.MiddleCenter, Place.At(Anchor.Bottom, 0, 6, 1000, 22));
        o.hint.shrinkToFit = true;

        var line = UI.Image(panel, "Timeline", new Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 44), new(-2 * TimelineInset, 14)), Track, cornerRadius: 7f);
        o.timeline = line.GetComponent<UIRect>()!;
        var fill = UI.Image(line.gameObject, "Played", new Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero), Played, cornerRadius: 7f);
        fill.raycastTarget = false;
        o.played = fill.GetComponent<UIRect>()!;
        foreach (float f in marks) o._marks.Add(Tick(line.gameObject, f, Mark, 4, 24));
        if (end is { } e) o._marks.Add(Tick(line.gameObject, e, crashed ? Crash : UI.TextColor, 4, 28));
        var knob = UI.Image(line.gameObject, "Head", new Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(22, 22)), UI.TextColor, cornerRadius: 11f);
        knob.raycastTarget = false;
        knob.borderWidth = 2f;
        knob.borderColor = Played;
        o.head = knob.GetComponent<UIRect>()!;

        float y = 74, h = 50;
        float x = -315;
        Icon(panel, "Back 5 s", IconKind.ArrowLeft, viewer.JumpBack, ref x, y, h, Lang.Of(world)[Tx.Replay.FiveSeconds]);
        Icon(panel, "Frame Back", IconKind.ArrowLeft, viewer.StepBack, ref x, y, h, "1");
        o.playButton = Icon(panel, "Play", IconKind.Pause, viewer.TogglePlay, ref x, y, h, null, MenuSceneStyle.Orange);
        Icon(panel, "Frame On", IconKind.ArrowRight, viewer.StepForward, ref x, y, h, "1");
        Icon(panel, "On 5 s", IconKind.ArrowRight, viewer.JumpOn, ref x, y, h, Lang.Of(world)[Tx.Replay.FiveSeconds]);
        x += 16;
        o.speedButton = UI.Button(panel, "Speed", "1x", viewer.NextSpeed, At(x, y, 96, h), Slate, 24);
        o.speedText = o.speedButton.GetComponentInChildren<Text>()!;
        x += 104;
        o.cameraButton = LocalText.Button(panel, "Camera", Tx.Replay.Chase, viewer.NextCamera, At(x, y, 140, h), Slate, 22);
        o.cameraText = o.cameraButton.GetComponentInChildren<Text>()!;
        o.closeButton = LocalText.Button(panel, "Close", Tx.Replay.Close, viewer.Close, Place.At(Anchor.TopRight, TimelineInset, y, 130, h), MenuSceneStyle.Slate, 22);
        o.closeButton.cancel = true;
        return o;
    }

    /// <summary>A button on the row, its left edge <paramref name="x"/> from the middle; moves x on.</summary>
    private static Button Icon(GameObject panel, string name, IconKind icon, Action click, ref float x, float y, float h, string? label, Color? colour = null)
    {
        var b = UI.IconButton(panel, name, icon, click, At(x, y, 64, h), colour ?? Slate);
        if (label != null)
        {
            ((Image)b.targetGraphic!).iconScale = 0.4f;
            var t = UI.Label(b.gameObject, "Label", label, 13, UI.TextColor, TextAlign.BottomCenter, Place.Inset(2, 0, 2, 2), bold: true);
            t.raycastTarget = false;
        }
        x += 72;
        return b;
    }

    private static Place At(float x, float y, float w, float h) => new(new(0.5f, 0), new(0.5f, 0), new(0, 0), new(x, y), new(w, h));

    private static GameObject Tick(GameObject line, float fraction, Color colour, float w, float h)
    {
        var img = UI.Image(line, "Mark", new Place(new(fraction, 0.5f), new(fraction, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(w, h)), colour, cornerRadius: 2f);
        img.raycastTarget = false;
        return img.gameObject;
    }

    /// <summary>The playhead at a fraction of the run.</summary>
    public void Show(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        played.anchorMax = new Vector2(fraction, 1f);
        head.anchorMin = head.anchorMax = new Vector2(fraction, 0.5f);
    }

    public static string Seconds(double t) => t.ToString("0.00", CultureInfo.InvariantCulture);
}
