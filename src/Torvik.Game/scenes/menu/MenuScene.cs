/*
 * Builds the menu's objects once and wires them together; the behaviours attached along the way do
 * the work afterwards. Build makes one MenuControl first, because the panel builders bind its
 * methods to their buttons and fill its fields with the objects they create. Each builder returns
 * only what Build still needs: the panel, for the animator's show conditions and the size limits,
 * and the controls that can take focus. What is on screen then follows from the animator's boolean
 * flags, while the market, on a separate canvas, is shown and hidden through its root object. Data
 * per course or bike sits in parallel arrays, nearly all indexed from 1.
 */
using System.Numerics;
using Torvik.Game.Behaviours;
using Torvik.Game.Courses;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Game.Options;
using Torvik.Game.Progress;
using Torvik.Game.Scenes.Editor;
using Torvik.Game.Sounds;
using Torvik.Platform;
using Torvik.Platform.UI;
using static Torvik.Game.Look.MenuSceneStyle;

namespace Torvik.Game.Scenes.Menu;

/// <summary>
/// The menu scene "Menu": a sunset diorama the camera circles, and the menu canvas with its
/// title, main menu, course list, settings and loading panels driven by the panel animator's
/// flags, plus the bike market on a canvas of its own above them.
/// </summary>
public static class MenuScene
{
    public const string Name = SceneNames.Menu;

    /// <summary>Bike names and frame colours, bikes 1 to 4.</summary>
    private static readonly TextKey[] BikeNames = [default, Tx.Market.City, Tx.Market.Bmx, Tx.Market.Mountain, Tx.Market.Road];
    /// <summary>
    /// Indexed from 0, unlike the name, line, scale and tyre arrays around it, which carry an
    /// unused slot 0 so that the bike's number is the index. Bike 3 is BikeNames[3] but
    /// BikeColours[2], hence the n - 1 in MarketCanvas. A new bike needs an entry in each of them.
    /// </summary>
    private static readonly Color[] BikeColours = { Color.FromHex(0x17B890), Color.FromHex(0xFF5A36), Color.FromHex(0x7BC142), Color.FromHex(0x4F7DF3) };
    private static readonly TextKey[] Lines = [default, Tx.Market.CityLine, Tx.Market.BmxLine, Tx.Market.MountainLine, Tx.Market.RoadLine];

    /// <summary>Per bike: the picture's size (a BMX is small) and how thick its tyres are drawn.</summary>
    private static readonly float[] PictureScale = { 0f, 1f, 0.8f, 1.05f, 1.1f };
    /// <summary>
    /// Used by BikeDrawing as the border width of the ring drawn over each wheel. It is not
    /// multiplied by PictureScale, so a tyre keeps this width whatever the size of the picture.
    /// </summary>
    private static readonly float[] TyreWidth = { 0f, 7f, 11f, 15f, 4f };

    /// <summary>Builds the scene into the world (the scene loader calls it).</summary>
    public static void Build(GameWorld world)
    {
        // The backdrop hands back the diorama bike's frame, which MenuSceneBikeTint receives
        // further down together with the bike colours.
        var bikeFrame = MenuSceneBackdrop.Build(world);

        var canvas = UI.CreateCanvas(world, "Menu Canvas", 0);
        var root = canvas.gameObject;
        var anim = UI.Animator(root);
        anim.duration = 0.3f;

        // Made before any panel: the builders below pass its methods as click handlers and store
        // their buttons, labels and panels in its fields.
        var menu = new GameObject(world, "MenuControl").AddComponent<MenuControl>();
        menu.animobj = root;
        menu.yesil = Open;
        menu.kirmizi = Locked;

        Shade(root);
        // Built ahead of the title and main panels, since both take quit.Open as the action of
        // their QUIT buttons. In the same way My Courses comes before the course panel and the
        // options before the settings panel.
        var quit = MenuSceneQuitPrompt.Build(world);
        var title = TitlePanel(root, menu, quit.Open);
        var bar = TopBar(root, menu);
        var main = MainPanel(root, menu, quit.Open);
        var mine = MyCoursesPage.Build(world);
        var courses = CoursePanel(root, menu, mine.Open);
        var options = MenuSceneOptions.Build(world);
        var settings = SettingsPanel(root, menu, options);
        var loading = LoadingPanel(root, menu, anim);
        var market = MarketCanvas(world, menu);

        // Each condition reads the animator's flags, so a panel is shown by setting flags and not
        // by activating it. With Menu and Level set, the main panel's condition fails and the
        // course list's holds, while the top bar's holds for both and its back button stays. The
        // title's condition does not look at Menu.
        anim.AddPanel(title.panel, a => a.GetBool("TopToPlay") && !a.GetBool("Loading"), PanelTransition.Scale);
        anim.AddPanel(bar, a => a.GetBool("Menu") && !a.GetBool("Loading"), PanelTransition.Fade);
        anim.AddPanel(main.panel, a => a.GetBool("Menu") && !a.GetBool("Level") && !a.GetBool("Settings") && !a.GetBool("Loading"), PanelTransition.SlideRight);
        anim.AddPanel(courses, a => a.GetBool("Level"), PanelTransition.SlideUp);
        anim.AddPanel(settings, a => a.GetBool("Settings"), PanelTransition.SlideLeft);
        anim.AddPanel(loading, a => a.GetBool("Loading"), PanelTransition.Fade);

        // How far a larger interface grows the menu: as far as the panel shown still fits.
        PanelRoom.On(canvas, new(1280, 720))
            .Add(title.panel, 800, 580)
            .Add(main.panel, 1010, 670)
            .Add(courses, 1020, 720)
            .Add(settings, 880, 690)
            .Add(loading, 940, 420);

        // The tint goes on the MenuControl's object and reads the same zero-based colour array as
        // the market pictures, so the diorama's bike and the market's agree.
        var tint = menu.gameObject.AddComponent<MenuSceneBikeTint>();
        tint.menu = menu;
        tint.frame = bikeFrame;
        tint.colours = BikeColours;

        // The entries run from what lies in front to what lies behind: quit prompt, My Courses,
        // options, market, settings, course list, main menu, title. Those written out here answer
        // null while their part is not showing, so a new overlay belongs before the panels it
        // covers.
        var focus = root.AddComponent<MenuSceneFocus>();
        focus.choices.Add(() => quit.isOpen ? quit.quit : null);
        focus.choices.Add(() => mine.defaultFocus);
        focus.choices.Add(() => options.defaultFocus);
        // The close button's being active in the hierarchy stands for the market being open. Buy
        // and Select share one place on the card, so the choice is Buy when it is active and
        // Select otherwise.
        focus.choices.Add(() => market.close.gameObject.activeInHierarchy ? (menu.al.activeSelf ? menu.al : menu.sec).GetComponent<Button>() : null);
        // Fetched from the panel itself, so SettingsPanel must go on adding this component to the
        // panel it returns; the display holds the two tiles needed just below.
        var steering = settings.GetComponent<MenuSceneSteeringDisplay>()!;
        // Picks the tile of the steering in use: a saved Tilt of 1 gives the tilt tile, and other
        // values the on-screen one. It is read at each call, so a change made while the panel is
        // open is followed.
        focus.choices.Add(() => settings.activeInHierarchy
            ? (world.Prefs.GetInt(SaveKeys.Tilt) == 1 ? steering.tiltTile : steering.screenTile).GetComponent<Button>()
            : null);
        // The range test guards the array: level[0] is never filled, so a donmekac of 0 would
        // otherwise ask a null object for its button, and a number above the course count would
        // run past the end.
        focus.choices.Add(() => courses.activeInHierarchy && menu.donmekac >= 1 && menu.donmekac <= SceneNames.CourseCount ? menu.level[menu.donmekac].GetComponent<Button>() : null);
        focus.choices.Add(() => main.panel.activeInHierarchy ? main.play : null);
        focus.choices.Add(() => title.panel.activeInHierarchy ? title.tap : null);

        // Escape presses the back control (or the market's close) when it is on screen, and acts as it otherwise.
        root.AddComponent<MenuSceneKeys>().busy = () => options.busy;
        var ui = UISystem.Of(world);
        // On the title, Escape asks whether to quit; everywhere else it is the back control.
        ui.Back += () =>
        {
            // The title panel's being active is not enough, as its show condition ignores Menu.
            // Testing Menu and Loading as well keeps Escape from asking to quit once the player
            // has moved on from the title.
            if (title.panel.activeInHierarchy && !anim.GetBool("Menu") && !anim.GetBool("Loading")) quit.Open();
            else menu.backButton();
        };
        // A new language redoes the course list's labels, which the menu wrote itself.
        menu.gameObject.AddComponent<MenuSceneRelabel>().menu = menu;
        GameSounds.InstallClicks(world);
        GameSounds.Music(world);

        // Given both the menu and the My Courses page, so it can only be set up once the two
        // exist.
        var back = root.AddComponent<MyCoursesReturn>();
        back.menu = menu;
        back.page = mine;
    }

    // ---- Panels ----

    /// <summary>Darkens the top and bottom of the screen a little so the menu reads over the scenery.</summary>
    private static void Shade(GameObject root)
    {
        // Both strips fade towards the middle of the screen: the top one from 0.55 opacity to 0,
        // the bottom one from 0 to 0.6. They let clicks through, since they would otherwise cover
        // parts of the controls. Build calls this before the panels, so the strips lie behind
        // them.
        var top = UI.Image(root, "Shade Top", Place.TopStrip(220), new Color(0.02f, 0.03f, 0.08f, 0.55f));
        top.gradientColor = new Color(0.02f, 0.03f, 0.08f, 0f);
        top.raycastTarget = false;
        var bottom = UI.Image(root, "Shade Bottom", Place.BottomStrip(200), new Color(0.02f, 0.03f, 0.08f, 0f));
        bottom.gradientColor = new Color(0.02f, 0.03f, 0.08f, 0.6f);
        bottom.raycastTarget = false;
    }

    /// <summary>
    /// Returns the panel for the animator and the tap button for the focus list. The order of
    /// creation matters here: the tap area comes first and covers everything, so what is added
    /// later lies over it and either takes a click itself or must let it through.
    /// </summary>
    private static (GameObject panel, Button tap) TitlePanel(GameObject root, MenuControl menu, Action askQuit)
    {
        var panel = UI.Child(root, "Title Panel");

        // The whole screen is the play control.
        var tapGo = UI.Child(panel, "Tap Area");
        // Fully transparent but still a raycast target, which gives the button a surface to be
        // clicked on without hiding the scenery.
        var tapImg = tapGo.AddComponent<Image>();
        tapImg.color = Color.Clear;
        var tap = tapGo.AddComponent<Button>();
        tap.targetGraphic = tapImg;
        tap.onClick.Add(menu.TapToPlay_But);

        // The title stands on the left; the camera keeps the bike in the right half.
        var logo = UI.Group(panel, "Logo", Place.At(Anchor.Left, 60, -80, 700, 260));
        var name = UI.Label(logo, "Name", "TORVIK", 168, White, TextAlign.MiddleLeft, Place.Inset(0, 0, 0, 60), bold: true);
        name.outline = true;
        name.outlineColor = Ink.WithAlpha(0.9f);
        name.outlineWidth = 4f;
        name.shadow = true;
        name.shadowColor = Orange;
        name.shadowOffset = new Vector2(0, 9);
        var stripe = UI.Image(logo, "Stripe", Place.At(Anchor.BottomLeft, 8, 46, 440, 10), Orange, cornerRadius: 5f);
        stripe.gradientColor = Gold;
        stripe.raycastTarget = false;
        var tagLine = LocalText.Label(logo, "Tag Line", Tx.Menu.TagLine, 30, Gold, TextAlign.MiddleLeft, Place.Inset(10, 224, 0, 0), bold: true);
        tagLine.shadow = true;
        tagLine.shrinkToFit = true;

        // The pill and the logo's stripe turn raycasts off so that a click on them reaches the tap
        // area below. The corner radius of 37 is half the height of 74, which rounds the ends
        // completely; keep the two in step when resizing.
        var promptBack = UI.Image(panel, "Prompt Pill", Place.At(Anchor.Left, 64, 150, 420, 74), Ink.WithAlpha(0.55f), cornerRadius: 37f);
        promptBack.borderWidth = 2f;
        promptBack.borderColor = new Color(1f, 1f, 1f, 0.35f);
        promptBack.raycastTarget = false;
        var prompt = LocalText.Label(promptBack.gameObject, "Prompt", Tx.Menu.PromptKeyboard, 34, White, TextAlign.MiddleCenter, Place.Inset(18, 0, 18, 0), bold: true);
        prompt.shrinkToFit = true;
        prompt.gameObject.AddComponent<TextFade>();
        panel.AddComponent<MenuSceneTitlePrompt>().text = prompt;

        // Over the play area, so a click on it quits rather than plays.
        PlainButton(panel, "Title Quit Button", Tx.Menu.Quit, askQuit, Place.At(Anchor.BottomRight, 28, 26, 180, 58), Slate, 24);
        return (panel, tap);
    }

    private static GameObject TopBar(GameObject root, MenuControl menu)
    {
        var bar = UI.Child(root, "Top Bar", Place.TopStrip(112));
        var back = RoundIcon(bar, "Back Button", IconKind.ArrowLeft, menu.backButton, Place.At(Anchor.TopLeft, 28, 22, 72, 72), Slate);
        // Marks the button as the one Escape presses while it is on screen. The market's close
        // button carries the same mark.
        back.cancel = true;
        var logo = Heading(bar, "Logo", "TORVIK", 50, Place.At(Anchor.TopLeft, 120, 20, 320, 76), TextAlign.MiddleLeft);
        logo.outline = true;
        logo.outlineColor = Ink.WithAlpha(0.8f);
        logo.shadowColor = Orange;
        logo.shadowOffset = new Vector2(0, 4);
        return bar;
    }

    /// <summary>
    /// The focus list needs the play button, so it is returned beside the panel. Both QUIT buttons,
    /// here and on the title, open the same prompt.
    /// </summary>
    private static (GameObject panel, Button play) MainPanel(GameObject root, MenuControl menu, Action askQuit)
    {
        var panel = UI.Child(root, "Main Menu Panel");
        // The height holds five buttons of 94 placed 110 apart: the last starts at 440 and ends at
        // 534. A sixth button needs 110 more here, and room in the main panel's size given to
        // PanelRoom.
        var column = UI.Group(panel, "Buttons", Place.At(Anchor.Left, 64, 36, 460, 534));
        var play = BigButton(column, "Play Button", Tx.Menu.Play, menu.LevelSec_But, Place.At(Anchor.TopLeft, 0, 0, 460, 94), Orange, IconKind.Play, 40);
        BigButton(column, "Free Ride Button", Tx.Menu.FreeRide, menu.FreeModeButon, Place.At(Anchor.TopLeft, 0, 110, 460, 94), Teal, IconKind.Bike);
        BigButton(column, "Market Button", Tx.Menu.Market, menu.SkorTablosu, Place.At(Anchor.TopLeft, 0, 220, 460, 94), Violet, IconKind.Star);
        BigButton(column, "Settings Button", Tx.Menu.Settings, menu.Settings_But, Place.At(Anchor.TopLeft, 0, 330, 460, 94), Blue, IconKind.Gear);
        // A new course of the player's own, in the course editor.
        BigButton(column, "Create Button", Tx.Menu.Create, () => EditorScenes.CreateNew(menu.world), Place.At(Anchor.TopLeft, 0, 440, 460, 94), Color.FromHex(0xD6336C), IconKind.Ring);

        // The two link controls pass an empty address: they stay bound but hidden, and QUIT takes their corner.
        var links = UI.Group(panel, "Links", Place.At(Anchor.BottomRight, 28, 26, 436, 58));
        PlainButton(links, "Website Button", Tx.Menu.Website, menu.Quillmoor, Place.At(Anchor.Left, 0, 0, 208, 58), Slate, 22);
        PlainButton(links, "Community Button", Tx.Menu.Community, menu.Brackwater, Place.At(Anchor.Right, 0, 0, 208, 58), Slate, 22);
        links.SetActive(false);
        PlainButton(panel, "Quit Button", Tx.Menu.Quit, askQuit, Place.At(Anchor.BottomRight, 28, 26, 180, 58), Slate, 24);
        return (panel, play);
    }

    /// <summary>
    /// Builds one tile per course and files its parts by course number in three places: the menu's
    /// level array, MenuSceneCourseLook and MenuSceneCourseRecords. Those two sit on the canvas
    /// root, not on the panel, so hiding the panel does not switch them off.
    /// </summary>
    private static GameObject CoursePanel(GameObject root, MenuControl menu, Action myCourses)
    {
        var panel = UI.Child(root, "Course List Panel");
        var card = CardPanel(panel, "Card", Place.Center(1000, 604, 0, 40));
        Heading(card, "Heading", Tx.Menu.SelectCourse, 42, Place.At(Anchor.Top, 0, 20, 560, 54)).shrinkToFit = true;
        PlainButton(card, "My Courses Button", Tx.Menu.MyCourses, myCourses, Place.At(Anchor.TopRight, 24, 22, 190, 50), Teal, 20);
        var hint = Note(card, "Hint", Tx.Menu.OpenNext, 20, Place.At(Anchor.Top, 0, 74, 700, 28));

        // Sized for six columns and four rows: 5 × 160 + 144 = 944 across and 3 × 120 + 104 = 464
        // down. More than 24 courses would run out of the bottom of the group.
        var grid = UI.Group(card, "Grid", Place.At(Anchor.Top, 0, 118, 944, 464));
        int count = SceneNames.CourseCount;
        // One slot more than there are courses, so that the course number is the index; slot 0
        // stays null. The arrays of look and records below follow the same rule, and code that
        // walks them has to start at 1.
        menu.level = new GameObject[count + 1];
        var look = root.AddComponent<MenuSceneCourseLook>();
        look.buttons = new Button[count + 1];
        look.fills = new Image[count + 1];
        look.spins = new UIRotate[count + 1];
        look.stars = new Image[count + 1];
        look.locks = new Image[count + 1];
        look.labels = new Text[count + 1];
        look.names = new Text[count + 1];
        look.lockedNumbers = new Text[count + 1];
        look.notice = NoticeLine.Build(card, "Course Notice", Place.At(Anchor.Top, 0, 66, 620, 44));
        var records = root.AddComponent<MenuSceneCourseRecords>();
        records.medals = new Image[count + 1];
        records.initials = new Text[count + 1];
        records.times = new Text[count + 1];
        records.pills = new Image[count + 1];
        records.watches = new Button[count + 1];
        // The same array object, not a copy: it is still empty here, and the loop's writes to
        // look.buttons show up in records.tiles too. Replacing look.buttons later would part the
        // two.
        records.tiles = look.buttons;
        records.hint = hint;
        records.idleHint = Tx.Menu.OpenNext;
        // Both components write to one notice line, so this has to come after look.notice has been
        // built.
        records.notice = look.notice;
        for (int n = 1; n <= count; n++)
        {
            // Fills the grid row by row. Course 8 gives column 7 % 6 = 1 and row 7 / 6 = 1, so its
            // tile stands at (160, 120).
            int col = (n - 1) % 6, row = (n - 1) / 6;
            var go = UI.Child(grid, "Course " + n, Place.At(Anchor.TopLeft, col * 160, row * 120, 144, 104));
            var fill = go.AddComponent<Image>();
            // Every tile starts in the locked colour with its star, padlock, locked number, medal
            // and best time turned off. Nothing here reads the player's progress.
            fill.color = Locked;
            fill.cornerRadius = 18f;
            fill.borderWidth = 2f;
            fill.borderColor = new Color(1f, 1f, 1f, 0.25f);
            var button = go.AddComponent<Button>();
            button.targetGraphic = fill;
            string scene = SceneNames.Course(n);
            button.onClick.Add(() => menu.levelgonder(scene));
            // A copy for the handler below. The loop has one n for all its rounds, so a lambda
            // holding n itself would see count + 1 after the loop, whichever tile was pressed. The
            // scene string above is safe for the same reason: it is declared inside the body.
            int course = n;
            button.onRefused.Add(() => look.Refused(course));

            var gloss = UI.Image(go, "Gloss", Place.Relative(0.04f, 0.05f, 0.96f, 0.5f), new Color(1f, 1f, 1f, 0.14f), cornerRadius: 14f);
            gloss.gradientColor = new Color(1f, 1f, 1f, 0.02f);
            gloss.raycastTarget = false;
            var star = UI.Icon(go, "Highlight", Place.Center(96, 96, 0, -10), IconKind.Star, Gold.WithAlpha(0.5f));
            star.enabled = false;
            var spin = star.gameObject.AddComponent<UIRotate>();
            spin.don = new Vector3(0f, 0f, 5f);
            var number = Heading(go, "Number", "", 46, Place.Inset(6, 4, 6, 26));
            number.shrinkToFit = true;
            // The course's name in small type under the number; the number stays the button's first label.
            var courseName = UI.Label(go, "Course Name", "", 15, new Color(1f, 1f, 1f, 0.85f), TextAlign.MiddleCenter, Place.BottomStrip(24, 6));
            courseName.shrinkToFit = true;
            // Bound rather than set once, so the name is worked out from the language and the
            // course's scene.
            LocalText.Bind(courseName, l => CourseTitles.Of(l, scene));
            var padlock = UI.Icon(go, "Padlock", Place.At(Anchor.Bottom, 0, 14, 26, 26), IconKind.Lock, new Color(1f, 1f, 1f, 0.85f));
            padlock.enabled = false;
            var lockedNumber = Heading(go, "Locked Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 28, Place.At(Anchor.Top, 0, 46, 130, 34));
            lockedNumber.enabled = false;
            var medal = UI.Icon(go, "Medal", Place.At(Anchor.TopRight, 4, 4, 32, 32), IconKind.Star, Gold);
            medal.enabled = false;
            // The medal's initial inside its star, so the medal is told by more than its tint.
            var initial = UI.Label(medal.gameObject, "Medal Initial", "", 12, Ink, TextAlign.MiddleCenter, Place.Center(16, 14, 0, 2), bold: true);
            initial.enabled = false;
            records.initials[n] = initial;
            // The top edge of the tile is shared by three things: this pill from 7 to 65, the
            // watch button from 71 to 97 and the medal from 108 to 140. Widening one of them means
            // moving its neighbours.
            var pill = UI.Image(go, "Best Time", Place.At(Anchor.TopLeft, 7, 7, 58, 22), Ink.WithAlpha(0.45f), cornerRadius: 11f);
            pill.raycastTarget = false;
            pill.enabled = false;
            var best = UI.Label(pill.gameObject, "Text", "", 15, White, TextAlign.MiddleCenter, Place.Fill, bold: true);
            best.shrinkToFit = true;
            best.enabled = false;
            // Beside the best time: watch the best run, when the course keeps one (the keys watch it
            // from the focused tile, so the button stays out of the arrows' walk).
            var watch = RoundIcon(go, "Watch Best", IconKind.Play, () => records.WatchBest(scene), Place.At(Anchor.TopLeft, 71, 6, 26, 26), Blue);
            watch.navigable = false;
            watch.gameObject.SetActive(false);
            records.watches[n] = watch;
            records.medals[n] = medal;
            records.pills[n] = pill;
            records.times[n] = best;

            menu.level[n] = go;
            look.buttons[n] = button;
            look.fills[n] = fill;
            look.spins[n] = spin;
            look.stars[n] = star;
            look.locks[n] = padlock;
            look.labels[n] = number;
            look.names[n] = courseName;
            look.lockedNumbers[n] = lockedNumber;
        }
        return panel;
    }

    /// <summary>
    /// Each tile's click handler is the menu's own; which tile counts as active is left to the
    /// display component, which gets both tiles and both badges.
    /// </summary>
    private static GameObject SettingsPanel(GameObject root, MenuControl menu, MenuSceneOptionsPanel options)
    {
        var panel = UI.Child(root, "Settings Panel");
        var card = CardPanel(panel, "Card", Place.Center(860, 556, 0, 50));
        Heading(card, "Heading", Tx.Menu.Settings, 42, Place.At(Anchor.Top, 0, 20, 600, 54)).shrinkToFit = true;
        Note(card, "Hint", Tx.Menu.HowToSteer, 22, Place.At(Anchor.Top, 0, 74, 700, 30));

        var tilt = SteeringTile(card, "Tilt Button", Tx.Menu.Tilt, Tx.Menu.TiltLine, menu.tiltkontrol, Place.At(Anchor.TopLeft, 50, 126, 360, 270), out var tiltBadge);
        KeysDrawing(tilt.gameObject);
        var screen = SteeringTile(card, "On Screen Button", Tx.Menu.OnScreen, Tx.Menu.OnScreenLine, menu.buttonkontrol, Place.At(Anchor.TopRight, 50, 126, 360, 270), out var screenBadge);
        ArrowsDrawing(screen.gameObject);
        Note(card, "Applies", Tx.Menu.Applies, 18, Place.At(Anchor.Bottom, 0, 108, 700, 26));
        BigButton(card, "Options Button", Tx.Menu.MoreOptions, options.Open, Place.At(Anchor.Bottom, 0, 24, 360, 72), Blue, IconKind.Gear, 28);

        // Has to sit on the panel that is returned, because Build looks it up there to find the
        // tile to focus.
        var display = panel.AddComponent<MenuSceneSteeringDisplay>();
        display.tiltTile = tilt.GetComponent<Image>()!;
        display.screenTile = screen.GetComponent<Image>()!;
        display.tiltBadge = tiltBadge;
        display.screenBadge = screenBadge;
        return panel;
    }

    /// <summary>
    /// Makes one steering choice. The badge comes back through the out parameter, hidden, because
    /// only the caller's display component knows both tiles and can mark the one in use.
    /// </summary>
    private static Button SteeringTile(GameObject card, string name, TextKey title, TextKey line, Action onClick, Place place, out GameObject badge)
    {
        var go = UI.Child(card, name, place);
        var img = go.AddComponent<Image>();
        img.color = Slate;
        img.gradientColor = Slate.Scale(0.7f);
        img.cornerRadius = 22f;
        img.borderWidth = 2f;
        img.borderColor = CardBorder;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.Add(onClick);
        Heading(go, "Title", title, 36, Place.At(Anchor.Bottom, 0, 54, 320, 44)).shrinkToFit = true;
        Note(go, "Line", line, 18, Place.At(Anchor.Bottom, 0, 26, 320, 24));

        var pill = UI.Image(go, "Badge", Place.At(Anchor.TopRight, 14, 14, 108, 32), Open, cornerRadius: 16f);
        pill.raycastTarget = false;
        LocalText.Label(pill.gameObject, "Text", Tx.Menu.Active, 17, White, TextAlign.MiddleCenter, Place.Inset(6, 0, 6, 0), bold: true).shrinkToFit = true;
        badge = pill.gameObject;
        badge.SetActive(false);
        return b;
    }

    /// <summary>The bike over two steering keys: the keys lean it over, gradually.</summary>
    private static void KeysDrawing(GameObject tile)
    {
        var art = UI.Group(tile, "Drawing", Place.At(Anchor.Top, 0, 34, 260, 140));
        UI.Icon(art, "Bike", Place.At(Anchor.Top, 0, 0, 84, 70), IconKind.Bike, White);
        // The keys are 64 wide and centred 44 to either side of the middle, which leaves 24
        // between them.
        Keycap(art, "Left Key", IconKind.ArrowLeft, Place.At(Anchor.Bottom, -44, 4, 64, 58));
        Keycap(art, "Right Key", IconKind.ArrowRight, Place.At(Anchor.Bottom, 44, 4, 64, 58));
    }

    private static void Keycap(GameObject parent, string name, IconKind arrow, Place place)
    {
        var cap = UI.Image(parent, name, place, new Color(1f, 1f, 1f, 0.12f), cornerRadius: 10f);
        cap.gradientColor = new Color(1f, 1f, 1f, 0.04f);
        cap.borderWidth = 3f;
        cap.borderColor = White;
        cap.raycastTarget = false;
        var icon = UI.Icon(cap.gameObject, "Arrow", Place.Inset(10, 8, 10, 12), arrow, Gold);
        icon.raycastTarget = false;
    }

    /// <summary>The course's own controls: round steering arrows on the left, pedal and brake on the right, worked by clicks or keys.</summary>
    private static void ArrowsDrawing(GameObject tile)
    {
        var art = UI.Group(tile, "Drawing", Place.At(Anchor.Top, 0, 40, 280, 130));
        // The radius of 10000 lies far beyond half the side of any of these images, so a square
        // comes out as a disc whatever its size. The pedal and the brake below use it too.
        foreach (var (name, icon, x) in new[] { ("Left Arrow", IconKind.ArrowLeft, 0f), ("Right Arrow", IconKind.ArrowRight, 70f) })
        {
            var b = UI.Image(art, name, Place.At(Anchor.Left, x, 10, 62, 62), new Color(1f, 1f, 1f, 0.2f), icon, 10000f);
            b.iconScale = 0.5f;
            b.borderWidth = 3f;
            b.borderColor = White;
            b.raycastTarget = false;
        }
        // The pedal disc sits clear of the ACTIVE badge in the tile's corner.
        var pedal = UI.Image(art, "Pedal", Place.At(Anchor.TopRight, 6, 16, 60, 60), Open, IconKind.ArrowUp, 10000f);
        pedal.iconScale = 0.5f;
        pedal.raycastTarget = false;
        // Stands to the left of the pedal: the pedal covers 6 to 66 from the right edge and the
        // brake 76 to 136.
        var brake = UI.Image(art, "Brake", Place.At(Anchor.BottomRight, 76, 2, 60, 60), Locked, IconKind.ArrowDown, 10000f);
        brake.iconScale = 0.5f;
        brake.raycastTarget = false;
    }

    /// <summary>
    /// Lays out the bar at its empty state and hands the moving parts to MenuSceneLoadingBar. The
    /// course name is blank until something writes it.
    /// </summary>
    private static GameObject LoadingPanel(GameObject root, MenuControl menu, PanelAnimator anim)
    {
        var panel = UI.Panel(root, "Loading Panel", Place.Fill, Ink);
        panel.GetComponent<Image>()!.gradientColor = Color.FromHex(0x1E2A52);
        Heading(panel, "Heading", Tx.Menu.Loading, 60, Place.Center(600, 76, 0, -96)).shrinkToFit = true;
        var name = UI.Label(panel, "Course", "", 32, Orange, TextAlign.MiddleCenter, Place.Center(600, 44, 0, -36), bold: true);

        var track = UI.Image(panel, "Bar", Place.Center(640, 26, 0, 50), Slate, cornerRadius: 13f);
        track.raycastTarget = false;
        var fill = UI.Image(track.gameObject, "Fill", Place.Fill, Orange, cornerRadius: 13f);
        fill.gradientColor = Gold;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var rider = UI.Icon(track.gameObject, "Rider", Place.At(Anchor.Left, 0, -40, 60, 48), IconKind.Bike, White);
        // With the pivot in the middle, the rider's position refers to its centre and not to an
        // edge of the icon.
        rider.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0.5f);
        Note(panel, "Tip", Tx.Menu.LoadingTip, 22, Place.At(Anchor.Bottom, 0, 70, 900, 30));

        // Placed on the root and not on the panel, so it does not depend on the panel being
        // active.
        var bar = root.AddComponent<MenuSceneLoadingBar>();
        bar.menu = menu;
        bar.animator = anim;
        bar.fill = fill;
        bar.rider = rider.GetComponent<UIRect>()!;
        bar.title = name;
        return panel;
    }

    // ---- Market ----

    private sealed record MarketParts(Button close);

    /// <summary>
    /// Builds the market on a canvas of order 10, above the menu's 0. Its root is stored as
    /// menu.market, the object the close button deactivates, so the whole market opens and closes
    /// as one. Only the close button is returned; the focus list uses it to tell whether the market
    /// is open.
    /// </summary>
    private static MarketParts MarketCanvas(GameWorld world, MenuControl menu)
    {
        var canvas = UI.CreateCanvas(world, "Market", 10);
        // Just above the card's 980 by 624, so the card fits with a margin of 10 at the sides and
        // 13 above and below. Enlarging the card calls for raising this as well.
        canvas.minimumSize = new Vector2(1000, 650);
        var root = canvas.gameObject;
        menu.market = root;
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<MenuScenePopIn>().group = group;

        // Left as a raycast target, unlike the decorations, so clicks beside the card stop here
        // and do not reach the menu behind it.
        UI.Panel(root, "Dim", Place.Fill, new Color(0.01f, 0.02f, 0.06f, 0.66f));
        var card = CardPanel(root, "Card", Place.Center(980, 624), 30f);
        Heading(card, "Heading", Tx.Menu.Market, 44, Place.At(Anchor.TopLeft, 36, 24, 320, 56), TextAlign.MiddleLeft).shrinkToFit = true;

        var purse = UI.Panel(card, "Money", Place.At(Anchor.TopRight, 104, 26, 236, 56), Ink, 28f);
        var purseImg = purse.GetComponent<Image>()!;
        purseImg.borderWidth = 2f;
        purseImg.borderColor = Gold.WithAlpha(0.7f);
        purseImg.raycastTarget = false;
        var coin = UI.Image(purse, "Coin", Place.At(Anchor.Left, 10, 0, 36, 36), Gold, cornerRadius: 18f);
        coin.raycastTarget = false;
        menu.genelpara = UI.Label(purse, "Amount", "$ 0", 30, Gold, TextAlign.MiddleCenter, Place.Inset(50, 0, 12, 0), bold: true);
        menu.genelpara.shrinkToFit = true;

        var close = PlainButton(card, "Close Button", "X", () => menu.market.SetActive(false), Place.At(Anchor.TopRight, 28, 26, 56, 56), Slate, 28);
        close.GetComponent<Image>()!.cornerRadius = 28f;
        close.cancel = true;

        var stage = UI.Group(card, "Stage", Place.At(Anchor.Top, 0, 96, 620, 392));
        var look = root.AddComponent<MenuSceneMarketLook>();
        look.menu = menu;
        // Five slots for four bikes, with slot 0 unused, like panels and labels below. The dots
        // further down are the exception and count from 0.
        look.badges = new Text[5];
        var panels = new GameObject[5];
        var labels = new Text[5];
        for (int n = 1; n <= 4; n++)
        {
            // All four bikes are laid over each other in the same stage. Which one shows is not
            // decided here; the menu receives them as market1 to market4.
            var bike = UI.Child(stage, "Bike " + n);
            var colour = BikeColours[n - 1];
            var spot = UI.Image(bike, "Spot", Place.Center(300, 300, 0, -30), colour.WithAlpha(0.2f), cornerRadius: 10000f);
            spot.gradientColor = colour.WithAlpha(0.05f);
            spot.borderWidth = 3f;
            spot.borderColor = colour.WithAlpha(0.55f);
            spot.raycastTarget = false;
            BikeDrawing(bike, colour, n);
            Heading(bike, "Name", BikeNames[n], 46, Place.At(Anchor.Bottom, 0, 72, 520, 52)).shrinkToFit = true;
            Note(bike, "Line", Lines[n], 18, Place.At(Anchor.Bottom, 0, 48, 420, 24));
            var label = UI.Label(bike, "Status", "", 30, Gold, TextAlign.MiddleCenter, Place.At(Anchor.Bottom, 0, 6, 420, 40), bold: true);
            int price = MenuControl.Price(n);
            // The first bike has a translated word in place of a price, so its label is bound to
            // the language. The others are digits in the invariant culture behind the money sign.
            // Labels 2 to 4 go to the menu, which leaves the first one's binding alone.
            if (n == 1) LocalText.Bind(label, Tx.Market.Free);
            else label.text = MenuControl.Money + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.shrinkToFit = true;
            look.badges[n] = UI.Label(bike, "Badge", "", 22, Dim, TextAlign.MiddleCenter, Place.At(Anchor.Top, 0, 0, 320, 30), bold: true);
            panels[n] = bike;
            labels[n] = label;
        }
        menu.market1 = panels[1];
        menu.market2 = panels[2];
        menu.market3 = panels[3];
        menu.market4 = panels[4];
        menu.bike2 = labels[2];
        menu.bike3 = labels[3];
        menu.bike4 = labels[4];

        RoundIcon(card, "Previous Button", IconKind.ArrowLeft, menu.marketGeri, Place.At(Anchor.Left, 44, -20, 88, 88), Slate);
        RoundIcon(card, "Next Button", IconKind.ArrowRight, menu.marketIleri, Place.At(Anchor.Right, 44, -20, 88, 88), Slate);

        var dots = UI.Group(card, "Pages", Place.At(Anchor.Bottom, 0, 122, 106, 14));
        look.dots = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            var dot = UI.Image(dots, "Dot", Place.At(Anchor.Left, i * 30, 0, 14, 14), White, cornerRadius: 7f);
            dot.raycastTarget = false;
            look.dots[i] = dot;
        }

        // PlainButton has already added MarketBuy to the button's click list, which is why
        // BeforeBuy goes in at index 0: added at the end, it would judge the purchase after it had
        // been made.
        var buy = PlainButton(card, "Buy Button", Tx.Market.Buy, menu.MarketBuy, Place.At(Anchor.Bottom, 0, 28, 320, 80), Open, 36);
        // Said before the purchase runs: a press it will refuse gets the message and the "no" sound.
        buy.onClick.Insert(0, look.BeforeBuy);
        buy.clickSound = look.BuySound;
        look.buyLock = UI.Icon(buy.gameObject, "Lock", Place.At(Anchor.Left, 28, 0, 34, 34), IconKind.Lock, Dim);
        look.buyLock.raycastTarget = false;
        look.buy = buy;
        look.buyLabel = buy.GetComponentInChildren<Text>()!;
        look.need = Note(card, "Need", "", 18, Place.At(Anchor.Bottom, 0, 4, 420, 22));
        look.need.color = Gold;
        look.notice = NoticeLine.Build(card, "Market Notice", Place.At(Anchor.Top, 0, 98, 600, 50));
        menu.al = buy.gameObject;
        // Takes exactly the place of the Buy button, so only one of the two should be active at a
        // time.
        menu.sec = PlainButton(card, "Select Button", Tx.Market.Select, menu.MarketSec, Place.At(Anchor.Bottom, 0, 28, 320, 80), Blue, 36).gameObject;
        return new MarketParts(close);
    }

    /// <summary>
    /// The bike's picture, drawn from images: a shadow, the bike in its colour, and dark tyres over
    /// its wheels, thin for the road bike and fat for the mountain bike and the BMX.
    /// </summary>
    private static void BikeDrawing(GameObject bike, Color colour, int n)
    {
        // Scales the whole drawing. Below, u is half the picture's height of 220 × k, the unit the
        // wheel positions are given in, and y lowers a small bike and lifts a large one. For the
        // BMX, k = 0.8 gives u = 88 and y = -22, against 110 and -30 at full size.
        float k = PictureScale[n];
        // The bike icon's wheels sit at ±0.55 and +0.3 of its half-size, 0.4 of it in radius.
        float u = 110f * k, t = TyreWidth[n], y = -30 + 40 * (1 - k);
        // Laid just under the tyres: a wheel's centre is 0.3 u down and its radius 0.4 u, together
        // 0.7 u, then half the tyre's width and 2 more. For the city bike that is -30 + 77 + 3.5 +
        // 2 = 52.5.
        var shadow = UI.Image(bike, "Shadow", Place.Center(250 * k, 16, 0, y + 0.7f * u + t * 0.5f + 2), new Color(0f, 0f, 0f, 0.4f), cornerRadius: 8f);
        shadow.raycastTarget = false;
        var picture = UI.Icon(bike, "Picture", Place.Center(290 * k, 220 * k, 0, y), IconKind.Bike, colour);
        picture.iconScale = 1f;
        // The ring's outer radius. Adding half the tyre's width centres the tyre on the icon's own
        // rim: for the city bike the rim is at 44 and the tyre reaches from 40.5 to 47.5.
        float radius = 0.4f * u + t * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            // The fill is clear, so only the border shows, as a ring with the wheel visible
            // through it. It is a child of the picture, so its offsets count from the picture's
            // centre and leave out y.
            var tyre = UI.Image(picture.gameObject, "Tyre", Place.Center(radius * 2, radius * 2, side * 0.55f * u, 0.3f * u), Color.Clear, cornerRadius: 10000f);
            tyre.borderWidth = t;
            tyre.borderColor = Color.FromHex(0x1E2129);
            tyre.raycastTarget = false;
            var hub = UI.Image(picture.gameObject, "Hub", Place.Center(10, 10, side * 0.55f * u, 0.3f * u), Color.FromHex(0xC9CED8), cornerRadius: 5f);
            hub.raycastTarget = false;
        }
    }
}
