/*
 * Builds the options window once, hidden, and wires it to the panel behaviour that runs it; the
 * class itself keeps no state beyond constant tables. Each page helper lays out rows whose buttons
 * hand a change to MenuSceneOptionsPanel.Change, which applies it to PlayerOptions, saves and then
 * refreshes. No button writes its own text: the helpers add closures to panel.refreshers that read
 * the settings and the language again, and the panel runs them after a change and on each
 * LateUpdate while the window is active. Key cells differ, as they start a capture that the
 * panel's Update finishes. The pages and tabs arrays must share one order, since a single index
 * selects from both.
 */
using System.Globalization;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Ports;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using static Torvik.Game.Look.MenuSceneStyle;

namespace Torvik.Game.Options;

/// <summary>
/// The options window opened from the settings panel, on a canvas of its own above the menu: a
/// GAME page (window, vsync, graphics, camera distance, tilt sensitivity, ghosts), a SOUND page (master,
/// effects, ambience and music volumes), a CONTROLS page (keys and gamepad controls of every
/// action, the connected gamepad's name, "press a key" rebinding, reset to defaults, the one-hand
/// keys) and an ACCESS page (the language; the colour-safe cues, the camera's shake and roll,
/// confetti and the riding camera's field of view). Every change is saved at once, and a new language relabels everything.
/// </summary>
internal static class MenuSceneOptions
{
    /// <summary>
    /// A row's height and the distance between row tops: 60 in steps of 70 leaves a gap of 10.
    /// </summary>
    private const float RowHeight = 60f;
    private const float RowStep = 70f;

    /// <summary>
    /// The rows of the controls page, top to bottom, and the labels LabelOf looks up. An action
    /// left out here gets no row, so it could not be rebound from this window.
    /// </summary>
    private static readonly (string Action, TextKey Label)[] Actions =
    [
        (InputBindings.SteerLeft, Tx.Actions.SteerLeft), (InputBindings.SteerRight, Tx.Actions.SteerRight), (InputBindings.Pedal, Tx.Actions.Pedal),
        (InputBindings.Brake, Tx.Actions.Brake), (InputBindings.Pause, Tx.Actions.Pause), (InputBindings.Restart, Tx.Actions.Restart),
    ];

    /// <summary>
    /// Creates the window and returns its panel with the window inactive; the caller shows it
    /// through the panel's Open. The refreshers find the language and options through panel.world
    /// each time they run, so nothing here needs rebuilding when either changes.
    /// </summary>
    public static MenuSceneOptionsPanel Build(GameWorld world)
    {
        var canvas = UI.CreateCanvas(world, "Options", 20);
        canvas.minimumSize = new System.Numerics.Vector2(1060, 660);
        var root = canvas.gameObject;
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<MenuScenePopIn>().group = group;
        var panel = root.AddComponent<MenuSceneOptionsPanel>();
        // The panel sits on the same object it switches on and off: Open and Close set this
        // object's active state, and isOpen reads it.
        panel.window = root;

        UI.Panel(root, "Dim", Place.Fill, new Color(0.01f, 0.02f, 0.06f, 0.7f));
        var card = CardPanel(root, "Card", Place.Center(1040, 620, 0, 10), 30f);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.color = Card.WithAlpha(1f);
        cardImage.gradientColor = CardBottom.WithAlpha(1f);
        Heading(card, "Heading", Tx.Options.Title, 44, Place.At(Anchor.TopLeft, 36, 22, 230, 56), TextAlign.MiddleLeft).shrinkToFit = true;

        var game = UI.Group(card, "Game Page", Place.Fill);
        var controls = UI.Group(card, "Controls Page", Place.Fill);
        var sound = UI.Group(card, "Sound Page", Place.Fill);
        var access = UI.Group(card, "Access Page", Place.Fill);
        // These positions are the numbers the tab buttons pass to ShowPage: 0 game, 1 controls, 2
        // sound, 3 access.
        panel.pages = [game, controls, sound, access];
        // Read left to right: GAME, SOUND, CONTROLS, ACCESS (the pages keep the order they were added in).
        var gameTab = PlainButton(card, "Game Tab", Tx.Options.GameTab, () => panel.ShowPage(0), Place.At(Anchor.Top, -165, 26, 150, 52), Slate, 24);
        // Second on the screen but page 2 in the array, so the button's place must not be taken
        // for its index.
        var soundTab = PlainButton(card, "Sound Tab", Tx.Options.SoundTab, () => panel.ShowPage(2), Place.At(Anchor.Top, -5, 26, 150, 52), Slate, 24);
        var controlsTab = PlainButton(card, "Controls Tab", Tx.Options.ControlsTab, () => panel.ShowPage(1), Place.At(Anchor.Top, 155, 26, 150, 52), Slate, 24);
        var accessTab = PlainButton(card, "Access Tab", Tx.Options.AccessTab, () => panel.ShowPage(3), Place.At(Anchor.Top, 315, 26, 150, 52), Slate, 24);
        // In the order of panel.pages, not in screen order. The colouring below and the panel's
        // defaultFocus both use the page number as an index here; a different order would light
        // and focus the wrong tab.
        panel.tabs = [gameTab, controlsTab, soundTab, accessTab];
        for (int i = 0; i < panel.tabs.Length; i++)
        {
            // A copy for each turn of the loop. The closure would otherwise share the one loop
            // variable, which ends at 4, and no tab would ever match the page in view.
            int page = i;
            var img = panel.tabs[i].GetComponent<Image>()!;
            panel.refreshers.Add(() => img.color = panel.page == page ? Orange : Slate);
        }
        var close = PlainButton(card, "Options Close Button", "X", panel.Close, Place.At(Anchor.TopRight, 28, 24, 56, 56), Slate, 28);
        // Half of the button's side of 56, which rounds the square into a circle.
        close.GetComponent<Image>()!.cornerRadius = 28f;
        close.cancel = true;

        GamePage(game, panel);
        ControlsPage(controls, panel);
        SoundPage(sound, panel);
        AccessPage(access, panel);
        // Hidden only after everything is built. The value texts are still empty at this point;
        // Open refreshes them as it shows the window.
        root.SetActive(false);
        return panel;
    }

    // ---- GAME ----

    private static void GamePage(GameObject page, MenuSceneOptionsPanel panel)
    {
        var left = UI.Group(page, "Window", Place.At(Anchor.TopLeft, 40, 100, 470, 380));
        var right = UI.Group(page, "Riding", Place.At(Anchor.TopRight, 40, 100, 470, 380));
        Note(left, "Title", Tx.Options.Window, 18, Place.At(Anchor.TopLeft, 4, 0, 300, 24), TextAlign.MiddleLeft);
        Note(right, "Title", Tx.Options.Riding, 18, Place.At(Anchor.TopLeft, 4, 0, 300, 24), TextAlign.MiddleLeft);

        Toggle(left, 0, "Fullscreen", Tx.Options.Fullscreen, panel, o => o.SetFullscreen(!o.Current.Fullscreen), s => s.Fullscreen);
        // From a listed size this moves one place and stops at the ends. From any other it goes by
        // area: at 1440 × 900, up picks 1600 × 900 and down picks 1366 × 768.
        Stepper(left, 1, "Window Size", Tx.Options.WindowSize, panel, o => o.StepWindowSize(-1), o => o.StepWindowSize(1),
            (_, s) => s.WindowWidth.ToString(CultureInfo.InvariantCulture) + " × " + s.WindowHeight.ToString(CultureInfo.InvariantCulture));
        Toggle(left, 2, "Vsync", Tx.Options.Vsync, panel, o => o.SetVsync(!o.Current.Vsync), s => s.Vsync);
        // The steps run Low, Medium, High, Auto without wrapping, so Auto is reached by going up
        // from High.
        Stepper(left, 3, "Graphics", Tx.Options.Graphics, panel, o => o.StepGraphics(-1), o => o.StepGraphics(1), (l, s) => l[QualityLabel(s.Graphics)]);
        // The note starts at 26 + 4 * 70 + 10 = 316, which is 12 below the fourth row's end at 34
        // + 3 * 70 + 60 = 304. Another row in this column means raising the 4.
        var keys = Note(left, "Keys", Tx.Options.WindowKeys, 16,
            Place.At(Anchor.TopLeft, 4, 26 + 4 * RowStep + 10, 460, 64), TextAlign.TopLeft);
        keys.wrap = true;
        keys.shrinkToFit = false;

        Stepper(right, 0, "Camera Distance", Tx.Options.CameraDistance, panel, o => o.StepCameraDistance(-1), o => o.StepCameraDistance(1), (l, s) => Times(l, s.CameraDistance));
        Stepper(right, 1, "Steering Sensitivity", Tx.Options.Steering, panel, o => o.StepSteeringSensitivity(-1), o => o.StepSteeringSensitivity(1), (l, s) => Times(l, s.SteeringSensitivity));
        Stepper(right, 2, "Tilt Sensitivity", Tx.Options.TiltSensitivity, panel, o => o.StepTiltSensitivity(-1), o => o.StepTiltSensitivity(1), (l, s) => Times(l, s.TiltSensitivity));
        Toggle(right, 3, "Ghosts", Tx.Options.Ghosts, panel, o => o.SetGhosts(!o.Current.Ghosts), s => s.Ghosts);
        var tip = Note(right, "Tip", Tx.Options.RidingTip, 16,
            Place.At(Anchor.TopLeft, 4, 26 + 4 * RowStep + 10, 460, 64), TextAlign.TopLeft);
        tip.wrap = true;
        tip.shrinkToFit = false;

        Note(page, "Saved", Tx.Options.Saved, 18, Place.At(Anchor.Bottom, 0, 26, 700, 26));
    }

    /// <summary>The word for a graphics quality.</summary>
    private static TextKey QualityLabel(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => Tx.Options.GraphicsLow,
        GraphicsQuality.Medium => Tx.Options.GraphicsMedium,
        GraphicsQuality.High => Tx.Options.GraphicsHigh,
        _ => Tx.Options.GraphicsAuto,
    };

    // ---- SOUND ----

    private static void SoundPage(GameObject page, MenuSceneOptionsPanel panel)
    {
        var column = UI.Group(page, "Volumes", Place.At(Anchor.Top, 0, 100, 470, 380));
        Note(column, "Title", Tx.Options.Volumes, 18, Place.At(Anchor.TopLeft, 4, 0, 300, 24), TextAlign.MiddleLeft);
        Stepper(column, 0, "Master Volume", Tx.Options.Master, panel, o => o.StepMasterVolume(-1), o => o.StepMasterVolume(1), (l, s) => Percent(l, s.MasterVolume));
        Stepper(column, 1, "Effects Volume", Tx.Options.Effects, panel, o => o.StepEffectsVolume(-1), o => o.StepEffectsVolume(1), (l, s) => Percent(l, s.EffectsVolume));
        Stepper(column, 2, "Ambience Volume", Tx.Options.Ambience, panel, o => o.StepAmbienceVolume(-1), o => o.StepAmbienceVolume(1), (l, s) => Percent(l, s.AmbienceVolume));
        Stepper(column, 3, "Music Volume", Tx.Options.Music, panel, o => o.StepMusicVolume(-1), o => o.StepMusicVolume(1), (l, s) => Percent(l, s.MusicVolume));
        var tip = Note(column, "Tip", Tx.Options.SoundTip, 16,
            Place.At(Anchor.TopLeft, 4, 26 + 4 * RowStep + 10, 460, 64), TextAlign.TopLeft);
        tip.wrap = true;
        tip.shrinkToFit = false;
        Note(page, "Saved", Tx.Options.Saved, 18, Place.At(Anchor.Bottom, 0, 26, 700, 26));
    }

    // ---- ACCESS ----

    private static void AccessPage(GameObject page, MenuSceneOptionsPanel panel)
    {
        var left = UI.Group(page, "Reading", Place.At(Anchor.TopLeft, 40, 100, 470, 380));
        Note(left, "Title", Tx.Options.Reading, 18, Place.At(Anchor.TopLeft, 4, 0, 300, 24), TextAlign.MiddleLeft);
        // Each language's name in its own words, so a player who cannot read this one still finds theirs.
        Stepper(left, 0, "Language", Tx.Options.Language, panel, o => o.StepLanguage(-1), o => o.StepLanguage(1), (l, _) => l[Tx.Number.LanguageName]);
        // Takes effect on the interface at once, so the window being clicked is rescaled too.
        Stepper(left, 1, "Interface Scale", Tx.Options.InterfaceScale, panel, o => o.StepInterfaceScale(-1), o => o.StepInterfaceScale(1), (l, s) => Percent(l, s.InterfaceScale));
        // Placed below two rows: it starts at 176 and the second row ends at 164.
        var tip = Note(left, "Tip", Tx.Options.AccessTip, 16, Place.At(Anchor.TopLeft, 4, 26 + 2 * RowStep + 10, 460, 64), TextAlign.TopLeft);
        tip.wrap = true;
        tip.shrinkToFit = false;
        SeeingAndMotion(page, panel);
        Note(page, "Saved", Tx.Options.Saved, 18, Place.At(Anchor.Bottom, 0, 26, 700, 26));
    }

    /// <summary>The ACCESS page's right column: the colour-safe cues and the camera's motion.</summary>
    private static void SeeingAndMotion(GameObject page, MenuSceneOptionsPanel panel)
    {
        // Taller than the other columns' 380 because it holds five rows: the tip starts at 34 + 5
        // * 70 = 384 and ends at 448.
        var right = UI.Group(page, "Seeing And Motion", Place.At(Anchor.TopRight, 40, 100, 470, 450));
        Note(right, "Title", Tx.Comfort.Column, 18, Place.At(Anchor.TopLeft, 4, 0, 300, 24), TextAlign.MiddleLeft);
        Toggle(right, 0, "Colour Safe", Tx.Comfort.ColourSafe, panel, o => o.SetColourSafe(!o.Current.ColourSafe), s => s.ColourSafe);
        Toggle(right, 1, "Camera Shake", Tx.Comfort.CameraShake, panel, o => o.SetCameraShake(!o.Current.CameraShake), s => s.CameraShake);
        Toggle(right, 2, "Camera Roll", Tx.Comfort.CameraRoll, panel, o => o.SetCameraRoll(!o.Current.CameraRoll), s => s.CameraRoll);
        Toggle(right, 3, "Confetti", Tx.Comfort.Confetti, panel, o => o.SetConfetti(!o.Current.Confetti), s => s.Confetti);
        // Steps to multiples of 5 instead of adding 5: from 62, up gives 65 and down gives 60, as
        // long as the range allows them.
        Stepper(right, 4, "Field Of View", Tx.Comfort.FieldOfView, panel, o => o.StepFieldOfView(-1), o => o.StepFieldOfView(1),
            (l, s) => l.Format(Tx.Comfort.Degrees, s.FieldOfView.ToString(CultureInfo.InvariantCulture)));
        var tip = Note(right, "Tip", Tx.Comfort.Tip, 16, Place.At(Anchor.TopLeft, 4, 34 + 5 * RowStep, 460, 64), TextAlign.TopLeft);
        tip.wrap = true;
        tip.shrinkToFit = false;
    }

    /// <summary>
    /// Lays the strip and its label on the left and leaves the right side to the caller's control.
    /// The index is counted from 0 below the column title, so index 2 starts at 34 + 2 * 70 = 174.
    /// </summary>
    private static GameObject Row(GameObject column, int index, string name, TextKey label)
    {
        var row = UI.Panel(column, name + " Row", Place.At(Anchor.TopLeft, 0, 34 + index * RowStep, 470, RowHeight), new Color(1f, 1f, 1f, 0.05f), 14f);
        // The strip is only a background, so it is kept from being a pointer target itself.
        row.GetComponent<Image>()!.raycastTarget = false;
        LocalText.Label(row, "Label", label, 20, White, TextAlign.MiddleLeft, Place.At(Anchor.Left, 18, 0, 200, 44), bold: true).shrinkToFit = true;
        return row;
    }

    /// <summary>
    /// A row with two arrows around a figure. The object names come from the fixed name, not from
    /// the label, so they stay the same in every language. The value function gets the language as
    /// well as the settings, because some figures are words or formatted numbers.
    /// </summary>
    private static void Stepper(GameObject column, int index, string name, TextKey label, MenuSceneOptionsPanel panel,
        Action<PlayerOptions> down, Action<PlayerOptions> up, Func<Lang, GameSettings, string> value)
    {
        var row = Row(column, index, name, label);
        RoundIcon(row, name + " Down", IconKind.ArrowLeft, () => panel.Change(down), Place.At(Anchor.Right, 194, 0, 48, 48), Slate);
        // Measured from the right edge, the up arrow takes 6 to 54, this text 58 to 190 and the
        // down arrow 194 to 242.
        var text = UI.Label(row, name + " Value", "", 22, Gold, TextAlign.MiddleCenter, Place.At(Anchor.Right, 58, 0, 132, 44), bold: true);
        text.shrinkToFit = true;
        RoundIcon(row, name + " Up", IconKind.ArrowRight, () => panel.Change(up), Place.At(Anchor.Right, 6, 0, 48, 48), Slate);
        panel.refreshers.Add(() => text.text = value(Lang.Of(panel.world), panel.options.Current));
    }

    /// <summary>
    /// A row with one wide button. The flip action must work out the opposite value itself from the
    /// current settings; the on function only decides what is shown.
    /// </summary>
    private static void Toggle(GameObject column, int index, string name, TextKey label, MenuSceneOptionsPanel panel,
        Action<PlayerOptions> flip, Func<GameSettings, bool> on)
    {
        var row = Row(column, index, name, label);
        // Spans 6 to 242 from the right edge, the same width as a stepper's arrows and figure
        // together.
        var button = PlainButton(row, name + " Toggle", "", () => panel.Change(flip), Place.At(Anchor.Right, 6, 0, 236, 48), Slate, 22);
        var img = button.GetComponent<Image>()!;
        var text = button.GetComponentInChildren<Text>()!;
        panel.refreshers.Add(() =>
        {
            bool v = on(panel.options.Current);
            text.text = Lang.Of(panel.world)[v ? Tx.Options.On : Tx.Options.Off];
            var colour = v ? OpenIn(panel.world) : Slate;
            img.color = colour;
            // Set along with the main colour, so that both ends of the gradient follow the state.
            img.gradientColor = colour.Scale(0.72f);
        });
    }

    /// <summary>
    /// Rounds before the cast, which would only cut off the fraction: 0.29 * 100 is
    /// 28.999999999999996 in a double and would read as 28.
    /// </summary>
    private static string Percent(Lang lang, double v) => lang.Format(Tx.Number.Percent, (int)Math.Round(v * 100));

    /// <summary>
    /// Two places match the rounding in PlayerOptions.Step and are needed for tilt, which moves by
    /// 0.25.
    /// </summary>
    private static string Times(Lang lang, double v) => lang.Format(Tx.Number.Times, lang.Decimal(v, 2));

    // ---- CONTROLS ----

    /// <summary>An action's name as the controls page writes it.</summary>
    internal static string LabelOf(Lang lang, string action)
    {
        foreach (var (a, label) in Actions) if (a == action) return lang[label];
        // An action without a row still gets a readable name, its own in capitals.
        return lang.Upper(action);
    }

    /// <summary>
    /// Besides building the table, this gives the panel its notice line and its labelOf. Without
    /// the notice line, the panel would stay silent about swapped, moved and refused keys.
    /// </summary>
    private static void ControlsPage(GameObject page, MenuSceneOptionsPanel panel)
    {
        var table = UI.Group(page, "Bindings", Place.At(Anchor.Top, 0, 100, 960, 430));
        Note(table, "Action Heading", Tx.Bindings.Action, 18, Place.At(Anchor.TopLeft, 18, 0, 200, 24), TextAlign.MiddleLeft);
        Note(table, "Keyboard Heading", Tx.Bindings.Keyboard, 18, Place.At(Anchor.TopLeft, 250, 0, 340, 24));
        var padHeading = Note(table, "Gamepad Heading", Tx.Bindings.Gamepad, 18, Place.At(Anchor.TopLeft, 610, 0, 340, 24));
        // Replaces the plain heading at each refresh, so a pad connected while the window is open
        // shows up without reopening it.
        panel.refreshers.Add(() => padHeading.text = GamepadHeading(Lang.Of(panel.world), panel.world.Services.Get<IGamepadInfo>()));
        for (int i = 0; i < Actions.Length; i++)
        {
            var (action, label) = Actions[i];
            // The table has a step of its own, 60, not RowStep. Six rows end at 32 + 5 * 60 + 52 =
            // 384 of the table's 430; a seventh would end at 444, past it.
            var row = UI.Panel(table, "Bind " + action + " Row", Place.At(Anchor.TopLeft, 0, 32 + i * 60, 960, 52), new Color(1f, 1f, 1f, 0.05f), 14f);
            row.GetComponent<Image>()!.raycastTarget = false;
            LocalText.Label(row, "Label", label, 20, White, TextAlign.MiddleLeft, Place.At(Anchor.Left, 18, 0, 220, 44), bold: true).shrinkToFit = true;
            // The two cells of a device cover 250 to 590 and 610 to 950, exactly under their
            // headings.
            Cell(row, action, BindingDevice.Keyboard, 0, Place.At(Anchor.Left, 250, 0, 168, 46), panel);
            Cell(row, action, BindingDevice.Keyboard, 1, Place.At(Anchor.Left, 422, 0, 168, 46), panel);
            Cell(row, action, BindingDevice.Gamepad, 0, Place.At(Anchor.Left, 610, 0, 168, 46), panel);
            Cell(row, action, BindingDevice.Gamepad, 1, Place.At(Anchor.Left, 782, 0, 168, 46), panel);
        }
        Note(page, "How", Tx.Bindings.How, 17, Place.At(Anchor.Bottom, 0, 98, 860, 24));
        // Lies over the same band as the hint above it: 90 to 130 from the bottom against 98 to
        // 122.
        panel.notice = NoticeLine.Build(page, "Bindings Notice", Place.At(Anchor.Bottom, 0, 90, 860, 40), 19f);
        // Looks the language up at each call, so notices name an action just as its row does, even
        // after a language change.
        panel.labelOf = a => LabelOf(Lang.Of(panel.world), a);
        PlainButton(page, "Reset Bindings Button", Tx.Bindings.Reset, () => panel.Change(o => o.ResetBindings()),
            Place.At(Anchor.Bottom, -180, 26, 340, 60), Locked, 24);
        PlainButton(page, "One Hand Keys Button", Tx.Comfort.OneHand, () =>
        {
            // Replaces the whole key list of each action in the preset, second keys included, and
            // leaves the gamepad table alone.
            panel.Change(o => o.UseOneHandKeys());
            panel.notice?.Show(Lang.Of(panel.world)[Tx.Comfort.OneHandDone], refusal: false);
        }, Place.At(Anchor.Bottom, 180, 26, 340, 60), Slate, 24);
    }

    /// <summary>One slot of an action on a device: its key (or control), "—" for an empty main slot, "+" for an empty second one.</summary>
    private static void Cell(GameObject row, string action, BindingDevice device, int slot, Place place, MenuSceneOptionsPanel panel)
    {
        string name = "Bind " + action + " " + device + (slot == 0 ? "" : " Second");
        // Only starts the wait. BeginCapture discards what is already pressed, so the press that
        // chose this cell is not bound to it; the panel's Update takes the next one.
        var button = PlainButton(row, name, "", () => panel.BeginCapture(action, device, slot), place, Slate, 21);
        var img = button.GetComponent<Image>()!;
        var text = button.GetComponentInChildren<Text>()!;
        panel.refreshers.Add(() =>
        {
            // Action, device and slot must all match, so a single cell lights up while a press is
            // awaited.
            bool waiting = panel.capture is { } c && c.Action == action && c.Device == device && c.Slot == slot;
            var names = panel.options.NamesOf(action, device);
            // The list has no gaps, as Bind puts a second key into the main slot when that is
            // empty. The slot number is therefore the index, and one past the end means empty.
            bool empty = slot >= names.Count;
            // Waiting wins over empty, and only an empty second slot is darkened; an empty main
            // slot keeps the normal colour.
            var colour = waiting ? Orange : empty && slot > 0 ? Slate.Scale(0.7f) : Slate;
            img.color = colour;
            img.gradientColor = colour.Scale(0.72f);
            text.color = empty && !waiting ? Dim : White;
            var lang = Lang.Of(panel.world);
            text.text = waiting
                ? lang[device == BindingDevice.Keyboard ? Tx.Bindings.PressKey : Tx.Bindings.PressButton]
                : empty ? (slot == 0 ? "—" : "+") : NameOf(lang, names[slot], device);
        });
    }

    /// <summary>The gamepad column's heading with the connected pad's name ("GAMEPAD  ·  NONE CONNECTED" without one).</summary>
    internal static string GamepadHeading(Lang lang, IGamepadInfo? devices)
    {
        // No gamepad service gives the bare heading, while a service with no pad, or with a blank
        // name, says that none is connected.
        if (devices == null) return lang[Tx.Bindings.Gamepad];
        string? name = devices.ConnectedGamepad?.Trim();
        if (string.IsNullOrEmpty(name)) return lang[Tx.Bindings.GamepadNone];
        const int longest = 30;
        // Keeps 29 characters and adds the ellipsis, so a name of 35 becomes 30 at most, or fewer
        // when the cut leaves spaces at the end.
        if (name.Length > longest) name = name[..(longest - 1)].TrimEnd() + "…";
        // The pad's own name is the maker's, shown as it is (in capitals).
        return lang.Format(Tx.Bindings.GamepadNamed, name.ToUpperInvariant());
    }

    /// <summary>
    /// The device picks the table of labels: a control such as LeftTrigger is unknown to
    /// KeyLabels.Key and would come out as its raw name.
    /// </summary>
    private static string NameOf(Lang lang, string name, BindingDevice device) =>
        device == BindingDevice.Keyboard ? KeyLabels.Key(lang, name) : KeyLabels.Pad(lang, name);
}
