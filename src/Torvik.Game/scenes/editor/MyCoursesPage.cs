/*
 * Build makes the window hidden, with six reusable rows, and Open shows it. While it is up, Update
 * calls Refresh, which rereads the folder when due and maps a page of _entries onto the rows; each
 * row's entry index leads its buttons back to a file. Playing or editing sets BackToMyCourses on
 * the EditorSession before the scene changes, and MyCoursesReturn reads that flag when the menu
 * starts again, clears it and reopens the page. Deleting goes through a prompt that lies over the
 * window.
 */
using Torvik.Game.Editor;
using Torvik.Game.Languages;
using Torvik.Game.Look;
using Torvik.Game.Menu;
using Torvik.Game.Records;
using Torvik.Platform;
using Torvik.Platform.Services;
using Torvik.Platform.UI;
using static Torvik.Game.Look.MenuSceneStyle;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// MY COURSES, over the course list: the course files of the data folder's courses/, each with its
/// title, theme, whether a check proved it winnable (or the problem that keeps it from being
/// played), its best time and medal, and PLAY, EDIT and DELETE (asked first); NEW COURSE, OPEN
/// FOLDER and CLOSE below. The list is read again every two seconds while it is open, so a file
/// dropped in the folder shows up.
/// </summary>
internal sealed class MyCoursesPage : Behaviour
{
    /// <summary>
    /// Also the scroll step, so paging moves by whole pages. Rows are 72 apart from y 104 and the
    /// last ends at 530, above the bottom buttons, which start at 552 on the 640-high card.
    /// </summary>
    public const int Rows = 6;
    private const double RereadSeconds = 2.0;

    private sealed class Row
    {
        public GameObject go = null!;
        public Text title = null!, line = null!, best = null!;
        public Image medal = null!;
        public Text initial = null!;
        public Button play = null!, edit = null!, delete = null!;
        /// <summary>
        /// Index into _entries, or -1 for a row past the end of the list. Refresh sets it together
        /// with what the row shows.
        /// </summary>
        public int entry = -1;
    }

    public GameObject window = null!;
    public Button close = null!, create = null!, folder = null!, up = null!, down = null!;
    public Text empty = null!, pageLine = null!;
    public NoticeLine notice = null!;
    public GameObject confirm = null!;
    public Text confirmLine = null!;
    public Button confirmDelete = null!, confirmKeep = null!;

    [NonSerialized] private readonly Row[] _rows = new Row[Rows];
    [NonSerialized] private List<PlayerCourses.Entry> _entries = new();
    /// <summary>
    /// Index of the entry in the top row. It starts at 0, moves by Rows and is clamped to a
    /// multiple of Rows, so dividing it by Rows gives the page.
    /// </summary>
    [NonSerialized] private int _first;
    /// <summary>
    /// Game time of the last read. Negative infinity makes the elapsed time infinite, so the next
    /// Refresh reads the folder at once.
    /// </summary>
    [NonSerialized] private double _readAt = double.NegativeInfinity;
    /// <summary>
    /// Index into _entries while the delete prompt is up, -1 otherwise.
    /// </summary>
    [NonSerialized] private int _deleting = -1;

    public bool isOpen => window.activeSelf;

    /// <summary>The button the keyboard starts on: the first course's PLAY, or NEW COURSE.</summary>
    public Button? defaultFocus => !isOpen ? null
        : confirm.activeSelf ? confirmKeep
        : _rows[0].go.activeSelf && _rows[0].play.interactable ? _rows[0].play : create;

    /// <summary>
    /// Null when there is no data folder; the folder button is then off, and deleting does nothing.
    /// </summary>
    private string? Folder => PlayerCourses.FolderOf(world);

    /// <summary>
    /// Builds the whole window and returns it closed. The page component is added before the
    /// buttons because their handlers call its methods.
    /// </summary>
    public static MyCoursesPage Build(GameWorld world)
    {
        var canvas = UI.CreateCanvas(world, "My Courses", 12);
        // Leaves room for the 1060 by 640 card: 10 on each side, and below it 5, since it sits 10
        // under the centre (335 + 10 + 320 = 665 of 670).
        canvas.minimumSize = new System.Numerics.Vector2(1080, 670);
        var root = canvas.gameObject;
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<MenuScenePopIn>().group = group;
        var page = root.AddComponent<MyCoursesPage>();
        page.window = root;

        UI.Panel(root, "My Courses Dim", Place.Fill, new Color(0.01f, 0.02f, 0.06f, 0.7f));
        var card = CardPanel(root, "Card", Place.Center(1060, 640, 0, 10), 28f);
        var cardImage = card.GetComponent<Image>()!;
        cardImage.color = Card.WithAlpha(1f);
        cardImage.gradientColor = CardBottom.WithAlpha(1f);
        Heading(card, "My Courses Heading", Tx.Editor.MyCourses, 42, Place.At(Anchor.TopLeft, 36, 20, 400, 54), TextAlign.MiddleLeft);
        var where = Note(card, "My Courses Folder", "", 16, Place.At(Anchor.TopLeft, 40, 72, 700, 22), TextAlign.MiddleLeft);
        where.shrinkToFit = true;
        // Looked up once and captured, so a change of language formats the line again with the
        // same path.
        string? folderPath = PlayerCourses.FolderOf(world);
        LocalText.Bind(where, l => folderPath != null ? l.Format(Tx.Editor.FilesIn, folderPath) : l[Tx.Editor.NoDataFolder]);
        page.notice = NoticeLine.Build(card, "My Courses Notice", Place.At(Anchor.Top, 80, 26, 520, 44));
        page.close = PlainButton(card, "My Courses Close Button", "X", page.Close, Place.At(Anchor.TopRight, 28, 24, 56, 56), Slate, 28);
        page.close.GetComponent<Image>()!.cornerRadius = 28f;
        page.close.cancel = true;

        for (int i = 0; i < Rows; i++)
        {
            // A copy for the handlers below, which run long after the loop: they would otherwise
            // share i and all pass 6.
            int row = i;
            var go = UI.Panel(card, "My Course Row " + i, Place.At(Anchor.TopLeft, 30, 104 + i * 72, 1000, 66), new Color(1f, 1f, 1f, 0.06f), 14f);
            var r = new Row
            {
                go = go,
                title = UI.Label(go, "Title", "", 24, White, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 18, 6, 470, 30), bold: true),
                line = UI.Label(go, "Line", "", 15, Dim, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 18, 38, 480, 22)),
                best = UI.Label(go, "Best", "", 18, White, TextAlign.MiddleRight, Place.At(Anchor.Right, 394, 0, 120, 30), bold: true),
                medal = UI.Icon(go, "Medal", Place.At(Anchor.Right, 356, 0, 30, 30), IconKind.Star, Gold),
            };
            r.initial = UI.Label(r.medal.gameObject, "Medal Initial", "", 12, MenuSceneStyle.Ink, TextAlign.MiddleCenter, Place.Center(16, 14, 0, 2), bold: true);
            r.title.shrinkToFit = true;
            r.line.shrinkToFit = true;
            // Placed from the right edge inwards with gaps of 10: DELETE covers 10 to 110, EDIT
            // 120 to 226, PLAY 236 to 346, then the medal and the best time. The handlers pass the
            // row's position, and EntryOf turns it into an entry at the time of the press.
            r.play = PlainButton(go, "My Course Play Button", Tx.Editor.Play, () => page.Play(row), Place.At(Anchor.Right, 236, 0, 110, 48), MenuSceneStyle.Open, 22);
            r.edit = PlainButton(go, "My Course Edit Button", Tx.Editor.Edit, () => page.Edit(row), Place.At(Anchor.Right, 120, 0, 106, 48), Blue, 22);
            r.delete = PlainButton(go, "My Course Delete Button", Tx.Editor.Delete, () => page.AskDelete(row), Place.At(Anchor.Right, 10, 0, 100, 48), Locked, 20);
            page._rows[i] = r;
        }
        page.empty = Note(card, "My Courses Empty", Tx.Editor.NoCourses, 20, Place.At(Anchor.Top, 0, 250, 900, 40));
        // A whole page either way; Refresh holds the result within the list and turns off the
        // button that leads nowhere.
        page.up = PlainButton(card, "My Courses Up Button", Tx.Editor.Up, () => page.Scroll(-Rows), Place.At(Anchor.BottomLeft, 30, 28, 90, 60), Slate, 22);
        page.down = PlainButton(card, "My Courses Down Button", Tx.Editor.Down, () => page.Scroll(Rows), Place.At(Anchor.BottomLeft, 130, 28, 110, 60), Slate, 22);
        page.pageLine = Note(card, "My Courses Page", "", 16, Place.At(Anchor.BottomLeft, 250, 46, 160, 24), TextAlign.MiddleLeft);
        page.create = PlainButton(card, "My Courses New Button", Tx.Editor.NewCourse, page.NewCourse, Place.At(Anchor.BottomRight, 236, 28, 240, 60), Orange, 24);
        page.folder = PlainButton(card, "My Courses Folder Button", Tx.Editor.OpenFolder, page.OpenFolder, Place.At(Anchor.BottomRight, 30, 28, 196, 60), Slate, 22);

        // DELETE asks first; KEEP (or Escape) keeps the file.
        page.confirm = UI.Panel(root, "My Course Delete Prompt", Place.Fill, new Color(0.01f, 0.02f, 0.06f, 0.6f));
        var ask = CardPanel(page.confirm, "Card", Place.Center(640, 260), 26f);
        Heading(ask, "My Courses Heading", Tx.Editor.DeleteQuestion, 36, Place.At(Anchor.Top, 0, 24, 580, 50));
        page.confirmLine = Note(ask, "Line", "", 18, Place.At(Anchor.Top, 0, 82, 580, 50));
        page.confirmLine.wrap = true;
        page.confirmDelete = PlainButton(ask, "My Course Delete Confirm Button", Tx.Editor.Delete, page.ConfirmDelete, Place.At(Anchor.Bottom, -120, 30, 210, 66), Locked, 26);
        page.confirmKeep = PlainButton(ask, "My Course Delete Keep Button", Tx.Editor.Keep, page.KeepFile, Place.At(Anchor.Bottom, 120, 30, 210, 66), Slate, 26);
        page.confirmKeep.cancel = true;
        page.confirm.SetActive(false);
        // Hidden only once everything is built; Open is what shows it.
        root.SetActive(false);
        return page;
    }

    /// <summary>
    /// The order matters: the window must be active and the rows filled before defaultFocus is
    /// asked, since it gives null for a closed page and otherwise looks at the first row. The
    /// layout is run here so that the focused button already has its place.
    /// </summary>
    public void Open()
    {
        window.SetActive(true);
        confirm.SetActive(false);
        _readAt = double.NegativeInfinity;
        Refresh();
        var ui = UISystem.Of(world);
        ui.Layout(ui.screenWidth, ui.screenHeight);
        ui.Focus(defaultFocus);
    }

    public void Close()
    {
        // The focus is dropped as well, so that it does not stay on a button of the hidden window.
        window.SetActive(false);
        UISystem.Of(world).Focus(null);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Only the folder read waits for the two seconds; the rows below are filled on each call,
        // so a scroll or a change of language shows straight away.
        if (world.Time.timeAsDouble - _readAt >= RereadSeconds)
        {
            _entries = PlayerCourses.List(Folder);
            _readAt = world.Time.timeAsDouble;
        }
        // Keeps the top row on a page that exists, even after files have gone. With 13 entries the
        // last page starts at 12 / 6 * 6 = 12; with 12 it starts at 6, so a page that lost its
        // only entry steps back. An empty list gives 0, because -1 / 6 rounds to 0.
        _first = Math.Clamp(_first, 0, Math.Max(0, (_entries.Count - 1) / Rows * Rows));
        empty.enabled = _entries.Count == 0;
        for (int i = 0; i < Rows; i++)
        {
            var r = _rows[i];
            int at = _first + i;
            bool shown = at < _entries.Count;
            if (r.go.activeSelf != shown) r.go.SetActive(shown);
            r.entry = shown ? at : -1;
            // A hidden row keeps its old texts; they are written again before it is next shown.
            if (!shown) continue;
            var e = _entries[at];
            var lang = Lang.Of(world);
            Set(r.title, lang.Upper(e.Title));
            string kind = (e.Theme.Length > 0 ? e.Theme.ToUpperInvariant() : "?") + (e.Arena ? " · " + lang[Tx.Editor.ArenaTag] : "");
            // A problem outranks the rest, then an arena counts as free ride whether checked or
            // not, and only other courses are told apart as proven or not checked.
            string state = e.Problem != null ? lang.Format(Tx.Editor.CannotPlay, e.ProblemIn(lang))
                : lang[e.Arena ? Tx.Editor.FreeRide : e.Checked ? Tx.Editor.Proven : Tx.Editor.NotChecked];
            Set(r.line, $"{kind}  ·  {state}  ·  {e.FileName}");
            // The colour follows a slightly different order from the text: an arena with no
            // problem is dim unless its Checked is set.
            r.line.color = e.Problem != null ? MenuSceneStyle.LockedIn(world).Scale(1.3f) : e.Checked ? MenuSceneStyle.OpenIn(world) : Dim;
            var best = PlayerCourses.Best(world, e);
            Set(r.best, best is { } b ? CourseRecords.Seconds(b.Time) : "");
            // No record and a record without a medal both hide the icon; the latter still shows
            // its time.
            r.medal.enabled = best is { Medal: not Medal.None };
            if (best is { } bm) r.medal.iconColor = CourseRecords.ColorOf(bm.Medal);
            // The initial is a Text of its own on a child object, so switching off the medal's
            // image does not hide it.
            r.initial.enabled = r.medal.enabled;
            Set(r.initial, best is { } bi ? CourseRecords.InitialOf(lang, bi.Medal) : "");
            // Playing and editing are allowed separately, so a course that cannot be played may
            // still be opened for repair.
            r.play.interactable = e.Playable;
            r.edit.interactable = e.Editable;
        }
        // Rounds up: 13 entries give 18 / 6 = 3 pages and 12 give 17 / 6 = 2. The page line stays
        // empty while everything fits in six rows.
        int pages = Math.Max(1, (_entries.Count + Rows - 1) / Rows);
        Set(pageLine, _entries.Count > Rows ? Lang.Of(world).Format(Tx.Editor.Page, _first / Rows + 1, pages) : "");
        up.interactable = _first > 0;
        down.interactable = _first + Rows < _entries.Count;
        folder.interactable = Folder != null;
    }

    /// <summary>
    /// Refresh runs each frame with mostly the same texts, so only a changed one is written.
    /// </summary>
    private static void Set(Text t, string s)
    {
        if (t.text != s) t.text = s;
    }

    /// <summary>
    /// The entry behind a row, or null when the row is empty or its index no longer fits the list.
    /// Play, Edit and AskDelete all start here and do nothing on null.
    /// </summary>
    private PlayerCourses.Entry? EntryOf(int row) => _rows[row].entry is int i && i >= 0 && i < _entries.Count ? _entries[i] : null;

    private void Scroll(int by)
    {
        // Only the lower bound is held here; Refresh clamps the upper one, so going down from the
        // last page stays there.
        _first = Math.Max(0, _first + by);
        Refresh();
    }

    private void Play(int row)
    {
        // Playable is tested again here, so the rule holds even if the call does not come from an
        // enabled button.
        if (EntryOf(row) is not { Playable: true } e) return;
        EditorSession.Of(world).BackToMyCourses = true;
        EditorScenes.PlayFile(world, e.Path);
    }

    private void Edit(int row)
    {
        if (EntryOf(row) is not { } e) return;
        var session = EditorSession.Of(world);
        if (session.OpenFile(e.Path, out var problem) == null)
        {
            // The file read afresh gives the loader's refusal of it, in the player's language.
            var lang = Lang.Of(world);
            notice.Show(lang.Format(Tx.Editor.CannotOpen, lang.Upper(PlayerCourses.Read(e.Path).ProblemIn(lang) ?? problem)));
            return;
        }
        // Set only after the file has opened, so a refusal leaves the player on this page with the
        // flag untouched.
        session.BackToMyCourses = true;
        EditorScenes.OpenEditor(world);
    }

    /// <summary>
    /// Does the same as EditorScenes.CreateNew, except that the flag is set to true, so the menu
    /// comes back to this page.
    /// </summary>
    private void NewCourse()
    {
        var session = EditorSession.Of(world);
        session.OpenNew(world);
        session.BackToMyCourses = true;
        EditorScenes.OpenEditor(world);
    }

    private void OpenFolder()
    {
        var dir = Folder;
        if (dir == null) return;
        // Creating a folder that already exists does nothing, so this serves the first use and
        // later ones alike. Only I/O and access errors are turned into a notice; others go on to
        // the caller.
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notice.Show(Lang.Of(world)[Tx.Editor.FolderNotMade]);
            world.Log.Warn($"Could not make {dir}: {e.Message}");
            return;
        }
        bool opened = UrlOpener.Of(world).OpenFolder(dir);
        notice.Show(Lang.Of(world)[opened ? Tx.Editor.FolderOpens : Tx.Editor.NoFileManager], refusal: !opened);
    }

    private void AskDelete(int row)
    {
        if (EntryOf(row) is not { } e) return;
        _deleting = _rows[row].entry;
        Set(confirmLine, Lang.Of(world).Format(Tx.Editor.DeleteLine, Lang.Of(world).Upper(e.Title), e.FileName));
        confirm.SetActive(true);
        var ui = UISystem.Of(world);
        ui.Layout(ui.screenWidth, ui.screenHeight);
        // The focus goes to KEEP, so confirming straight away with the keyboard does not delete.
        ui.Focus(confirmKeep);
    }

    private void ConfirmDelete()
    {
        // Hidden first, because defaultFocus returns KEEP for as long as the prompt is active.
        confirm.SetActive(false);
        if (_deleting >= 0 && _deleting < _entries.Count && Folder is { } dir)
        {
            var e = _entries[_deleting];
            bool gone = PlayerCourses.Delete(dir, e.Path, world.Log);
            notice.Show(gone ? Lang.Of(world).Format(Tx.Editor.Deleted, Lang.Of(world).Upper(e.Title)) : Lang.Of(world)[Tx.Editor.NotDeleted], refusal: !gone);
        }
        _deleting = -1;
        // Forces a read now, whether or not the delete worked, so the rows match the folder before
        // defaultFocus looks at the first of them.
        _readAt = double.NegativeInfinity;
        Refresh();
        UISystem.Of(world).Focus(defaultFocus);
    }

    private void KeepFile()
    {
        // As in ConfirmDelete, the prompt is hidden before the focus is chosen; the file and the
        // list are left as they are.
        confirm.SetActive(false);
        _deleting = -1;
        UISystem.Of(world).Focus(defaultFocus);
    }
}

/// <summary>
/// Back in the menu after a player's course (played or edited from MY COURSES): the course list
/// comes up with MY COURSES open, as it was left.
/// </summary>
internal sealed class MyCoursesReturn : Behaviour
{
    /// <summary>
    /// Both references must be set before Start runs, since it uses them without a null test.
    /// </summary>
    public MenuControl menu = null!;
    public MyCoursesPage page = null!;

    protected override void Start()
    {
        var session = world.Services.Get<EditorSession>();
        // Returns when there is no session at all as well as when the flag is off, so a normal
        // start of the menu is left alone.
        if (session is not { BackToMyCourses: true }) return;
        // Cleared before the page opens, so the return happens once and later visits to the menu
        // start as usual.
        session.BackToMyCourses = false;
        menu.TapToPlay_But();
        menu.LevelSec_But();
        // Comes last, after the menu's own steps to the course list, so the page opens over it and
        // ends up with the focus.
        page.Open();
    }
}
