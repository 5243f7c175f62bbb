using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Options;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using UI = Torvik.Platform.UI.UI;

namespace Torvik.Game.Session;

/// <summary>
/// The first course's short card on how to ride, in the steering mode chosen in the menu, with the
/// keys bound now. It shows once: the settings remember that it has been shown.
/// </summary>
public static class ControlHints
{
    /// <summary>The course that teaches the controls.</summary>
    public const int Course = 1;

    /// <summary>
    /// Builds the card when this is the first course and the hints were never shown, and marks them
    /// shown (saved at once). Returns the card's canvas object, or null when nothing was built.
    /// </summary>
    public static GameObject? Build(GameWorld world, bool tilt)
    {
        if (Progress.SceneNames.CourseNumber(world.Scenes.activeScene.name) != Course) return null;
        var options = PlayerOptions.Of(world);
        if (options.Current.HintsShown) return null;
        options.MarkHintsShown();
        options.Save();

        var lang = Lang.Of(world);
        var (steer, more) = Lines(lang, options.Current.Bindings, tilt);
        var canvas = UI.CreateCanvas(world, "ControlHints", 11);
        canvas.minimumSize = Scenes.Course.CourseHud.TopRoom;
        canvas.navigable = false;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var card = UI.Panel(canvas.gameObject, "Hint Card", Place.At(Anchor.Top, 0, ClearOfMap.Top, ClearOfMap.HalfWidth * 2, 116), new Color(0.05f, 0.07f, 0.11f, 0.78f), 22);
        var img = card.GetComponent<Image>()!;
        img.borderWidth = 2f;
        img.borderColor = MenuSceneStyle.Gold.WithAlpha(0.6f);
        img.raycastTarget = false;
        MenuSceneStyle.Heading(card, "Title", tilt ? Tx.Session.HowToRideTilt : Tx.Session.HowToRideScreen, 20,
            Place.At(Anchor.Top, 0, 10, 760, 28), colour: MenuSceneStyle.Gold).shrinkToFit = true;
        var first = UI.Label(card, "Steer", steer, 22, UI.TextColor, TextAlign.MiddleCenter, Place.At(Anchor.Top, 0, 42, 770, 32), bold: true);
        first.shrinkToFit = true;
        var second = UI.Label(card, "More", more, 18, UI.DimTextColor, TextAlign.MiddleCenter, Place.At(Anchor.Top, 0, 78, 770, 28));
        second.shrinkToFit = true;

        var fade = canvas.gameObject.AddComponent<HintFade>();
        fade.group = group;
        var clear = canvas.gameObject.AddComponent<ClearOfMap>();
        clear.canvas = canvas;
        clear.card = card.GetComponent<UIRect>()!;
        return canvas.gameObject;
    }

    /// <summary>
    /// Keeps the card below the course map where a large interface (or a narrow window) brings the
    /// two together: the card moves down just past the map, and back up to its place when there is room.
    /// </summary>
    private sealed class ClearOfMap : Behaviour
    {
        public const float Top = 158f, HalfWidth = 400f, Gap = 8f;
        public Canvas canvas = null!;
        public UIRect card = null!;

        protected override void LateUpdate()
        {
            float top = Top;
            var ui = UISystem.Of(world);
            float s = canvas.ScaleFor(ui.screenWidth, ui.screenHeight, ui.interfaceScale);
            // The map the window draws, from the render registry's short list rather than a search of every object.
            if (Torvik.Platform.Rendering.RenderRegistry.Of(world).First<Torvik.Platform.Rendering.Minimap>() is { visible: true } map && map.gameObject.activeInHierarchy && s > 0f)
            {
                var r = map.ScreenRect(ui.screenWidth, ui.screenHeight);
                float left = ui.screenWidth * 0.5f - HalfWidth * s, right = ui.screenWidth * 0.5f + HalfWidth * s;
                if (right > r.x && left < r.xMax && Top * s < r.yMax + Gap) top = (r.yMax + Gap) / s;
            }
            if (card.anchoredPosition.Y != top) card.anchoredPosition = new System.Numerics.Vector2(card.anchoredPosition.X, top);
        }
    }

    /// <summary>
    /// The card's two lines: steering, pedal and brake keys (how steering works in the mode), then
    /// pause, restart and the goal. For example "Steer: A/D or ←/→ lean the bike · Pedal: W/↑ · Brake: S/↓".
    /// </summary>
    public static (string Steer, string More) Lines(Lang lang, InputBindings bindings, bool tilt)
    {
        string steer = SteerKeys(lang, bindings.Keys);
        string pedal = KeysOf(lang, bindings.Keys, InputBindings.Pedal);
        string brake = KeysOf(lang, bindings.Keys, InputBindings.Brake);
        var parts = new List<string>();
        if (steer.Length > 0) parts.Add(lang.Format(tilt ? Tx.Session.SteerLeans : Tx.Session.SteerOrArrows, steer));
        else parts.Add(lang[tilt ? Tx.Session.SteerMouse : Tx.Session.SteerArrows]);
        // The on-screen buttons by the words on them, not by their colours.
        parts.Add(pedal.Length > 0 ? lang.Format(Tx.Session.PedalKeys, pedal) : lang[Tx.Session.PedalButton]);
        parts.Add(brake.Length > 0 ? lang.Format(Tx.Session.BrakeKeys, brake) : lang[Tx.Session.BrakeButton]);

        var more = new List<string>();
        string pause = KeysOf(lang, bindings.Keys, InputBindings.Pause);
        string restart = KeysOf(lang, bindings.Keys, InputBindings.Restart);
        if (pause.Length > 0) more.Add(lang.Format(Tx.Session.PauseKeys, pause));
        if (restart.Length > 0) more.Add(lang.Format(Tx.Session.RestartKeys, restart));
        more.Add(lang[Tx.Session.Goal]);
        return (string.Join(" · ", parts), string.Join(" · ", more));
    }

    /// <summary>The keys bound to an action as the player reads them, letters first: "W/↑".</summary>
    public static string KeysOf(Lang lang, IReadOnlyDictionary<string, List<string>> table, string action)
    {
        if (!table.TryGetValue(action, out var names)) return "";
        return string.Join("/", names.OrderBy(IsArrow).Select(n => KeyLabels.Key(lang, n)));
    }

    /// <summary>Left and right keys in pairs, letters first: "A/D or ←/→".</summary>
    private static string SteerKeys(Lang lang, IReadOnlyDictionary<string, List<string>> table)
    {
        table.TryGetValue(InputBindings.SteerLeft, out var left);
        table.TryGetValue(InputBindings.SteerRight, out var right);
        left ??= [];
        right ??= [];
        var pairs = new List<(bool Arrow, string Text)>();
        int n = Math.Max(left.Count, right.Count);
        for (int i = 0; i < n; i++)
        {
            string? l = i < left.Count ? left[i] : null, r = i < right.Count ? right[i] : null;
            string text = l != null && r != null ? KeyLabels.Key(lang, l) + "/" + KeyLabels.Key(lang, r) : KeyLabels.Key(lang, l ?? r!);
            pairs.Add((IsArrow(l ?? r!), text));
        }
        return pairs.OrderBy(p => p.Arrow).Select(p => p.Text).Aggregate((a, b) => lang.Format(Tx.Session.Or, a, b));
    }

    private static bool IsArrow(string name) => name is "Left" or "Right" or "Up" or "Down";
}
