/*
 * Build lays out the editor's canvas once, wires its buttons to an EditorControl and hands the
 * widgets back as fields. EditorScene makes the control first, calls Build with it, then passes
 * the result to the control's Attach, so the handlers hold only a reference until something is
 * pressed. No course data is read here: texts that depend on the course start empty and list rows
 * start with no item, to be filled from outside through the public fields. Label and Set are
 * helpers for that filling, and the two Small overloads give the buttons their common look.
 */
using Torvik.Game.Languages;
using Torvik.Platform;
using Torvik.Platform.UI;
using static Torvik.Game.Look.MenuSceneStyle;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The editor's panels, built once with a fixed number of rows that <see cref="EditorControl"/>
/// fills each frame: the top bar (menu, course name, undo, redo, save, ride, check), the piece
/// list with the add palette on the left, the selected item's fields on the right, and the status
/// line with the check's progress at the bottom.
/// </summary>
internal sealed class EditorPanels
{
    /// <summary>
    /// Rows are made once, so this is also how many list entries can be on screen at a time. At 27
    /// a row they run from y 102 to 102 + 14 * 27 = 480, where the Below label starts; a larger
    /// count pushes that label towards the palette, which is anchored to the panel's bottom.
    /// </summary>
    public const int ListRows = 14;
    /// <summary>
    /// At a step of 46 from y 74, twelve rows end at 74 + 11 * 46 + 44 = 624 within the right
    /// panel, so more of them need a taller canvas or a tighter step.
    /// </summary>
    public const int FieldRows = 12;
    /// <summary>
    /// Both side panels take this width, and the status bar subtracts it twice to fit between them,
    /// so the three move together. The label positions inside a list row are fixed numbers and do
    /// not follow it.
    /// </summary>
    public const float SideWidth = 320f;
    public const float RowHeight = 27f;

    public static readonly Color Problem = Color.FromHex(0xFF6B5E);
    public static readonly Color Selected = Color.FromHex(0xFF7A1A, 0.85f);
    public static readonly Color Row = new(1f, 1f, 1f, 0.05f);
    public static readonly Color Field = Color.FromHex(0x0B1020, 0.9f);
    public static readonly Color FieldActive = Color.FromHex(0x2F6FED, 0.55f);

    public sealed class ListRow
    {
        public GameObject go = null!;
        public Image fill = null!;
        public Text number = null!;
        public Text label = null!;
        public Text detail = null!;
        public Image mark = null!;
        /// <summary>
        /// Index of the entry the row stands for, -1 for none. The row's click handler passes the
        /// row's position (0 to 13), not this value, so the two must not be mixed up once the list
        /// is scrolled.
        /// </summary>
        public int item = -1;
    }

    /// <summary>
    /// The widgets of one editable field. The row's rect is kept beside its object so that the row
    /// can be placed anew without looking the component up again.
    /// </summary>
    public sealed class FieldRow
    {
        public GameObject go = null!;
        public UIRect rect = null!;
        public Image back = null!;
        public Text name = null!;
        public Text range = null!;
        public Image valueFill = null!;
        public Text value = null!;
        public Button valueButton = null!;
        public Button minus = null!;
        public Button plus = null!;
        public Text problem = null!;
    }

    public Canvas canvas = null!;
    public Text title = null!;
    public Text fileLine = null!;
    public Button menu = null!, undo = null!, redo = null!, save = null!, ride = null!, rideHere = null!, check = null!;
    public Button courseButton = null!, tabTrack = null!, tabProps = null!;
    public Text listHeading = null!, above = null!, below = null!, addLine = null!;
    public GameObject listArea = null!;
    public readonly ListRow[] rows = new ListRow[ListRows];
    /// <summary>
    /// The length is written out again in Build's palette loop, so the two must change together.
    /// </summary>
    public readonly Button[] palette = new Button[10];
    public Button duplicate = null!, delete = null!, up = null!, down = null!;
    public GameObject fieldsArea = null!;
    public Text fieldsHeading = null!, fieldsNote = null!;
    public readonly FieldRow[] fields = new FieldRow[FieldRows];
    public Text status = null!, keys = null!;
    public Image progress = null!, progressFill = null!;
    public Button useMedals = null!;

    /// <summary>Builds the panels; the actions are the control's.</summary>
    public static EditorPanels Build(GameWorld world, EditorControl c)
    {
        var p = new EditorPanels();
        p.canvas = UI.CreateCanvas(world, "Editor", 0);
        p.canvas.navigable = false;
        var root = p.canvas.gameObject;

        // ---- Top bar ----
        var bar = UI.Panel(root, "Top Bar", Place.TopStrip(56), Ink.WithAlpha(0.88f));
        p.menu = Small(bar, "Menu Button", Tx.Editor.Menu, c.Leave, Place.At(Anchor.Left, 8, 0, 84, 40), Slate);
        p.title = UI.Label(bar, "Title", "", 22, White, TextAlign.MiddleLeft, Place.At(Anchor.Left, 104, -8, 430, 26), bold: true);
        p.title.shrinkToFit = true;
        p.fileLine = UI.Label(bar, "File", "", 14, Dim, TextAlign.MiddleLeft, Place.At(Anchor.Left, 104, 13, 430, 18));
        p.fileLine.shrinkToFit = true;
        // The right-hand buttons are placed from the edge inwards: x is the distance from the
        // right, and each step is the button's width plus a gap. CHECK is 118 wide, so RIDE HERE
        // starts at 8 + 124 = 132, a gap of 6; SAVE adds 12 instead, which sets undo and redo
        // apart.
        float x = 8;
        p.check = Small(bar, "Check Button", Tx.Editor.Check, c.StartCheck, Place.At(Anchor.Right, x, 0, 118, 40), Violet); x += 124;
        p.rideHere = Small(bar, "Ride Here Button", Tx.Editor.RideHere, () => c.Ride(true), Place.At(Anchor.Right, x, 0, 132, 40), Teal); x += 138;
        p.ride = Small(bar, "Ride Button", Tx.Editor.Ride, () => c.Ride(false), Place.At(Anchor.Right, x, 0, 104, 40), Teal); x += 110;
        p.save = Small(bar, "Save Button", Tx.Editor.Save, c.Save, Place.At(Anchor.Right, x, 0, 84, 40), Blue); x += 96;
        p.redo = Small(bar, "Redo Button", Tx.Editor.Redo, () => c.Redo(), Place.At(Anchor.Right, x, 0, 76, 40), Slate); x += 82;
        p.undo = Small(bar, "Undo Button", Tx.Editor.Undo, () => c.Undo(), Place.At(Anchor.Right, x, 0, 76, 40), Slate);
        // Both ride buttons and CHECK share one refusal handler, separate from their click
        // handlers.
        p.ride.onRefused.Add(c.RefusedRide);
        p.rideHere.onRefused.Add(c.RefusedRide);
        p.check.onRefused.Add(c.RefusedRide);

        // ---- The list ----
        var left = UI.Panel(root, "List Panel", new Place(new(0, 0), new(0, 1), new(0, 0.5f), new(0, 14), new(SideWidth, -92)), Card);
        p.listArea = left;
        p.courseButton = Small(left, "Course Button", Tx.Editor.CourseSettings, c.SelectCourse, Place.At(Anchor.TopLeft, 8, 8, SideWidth - 16, 34), Slate);
        p.tabTrack = Small(left, "Track Tab", Tx.Editor.Track, () => c.ShowProps(false), Place.At(Anchor.TopLeft, 8, 48, 148, 28), Blue);
        p.tabProps = Small(left, "Props Tab", Tx.Editor.Props, () => c.ShowProps(true), Place.At(Anchor.TopLeft, 154, 48, 138, 28), Slate);
        p.listHeading = UI.Label(left, "Heading", "", 15, Dim, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 12, 80, SideWidth - 24, 20), bold: true);
        p.above = UI.Label(left, "Above", "", 13, Dim, TextAlign.MiddleRight, Place.At(Anchor.TopRight, 12, 80, 120, 20));
        for (int i = 0; i < ListRows; i++)
        {
            // The lambda needs its own copy: a for loop has one i for all its turns, so capturing
            // i itself would make each row report 14 once the loop is done.
            int row = i;
            var go = UI.Child(left, "Row " + i, Place.At(Anchor.TopLeft, 8, 102 + i * RowHeight, SideWidth - 16, RowHeight - 2));
            var fill = go.AddComponent<Image>();
            fill.color = Row;
            fill.cornerRadius = 6f;
            var b = go.AddComponent<Button>();
            b.targetGraphic = fill;
            b.onClick.Add(() => c.ClickRow(row));
            // Columns in a row 304 wide: number 0 to 30, label 40 to 158, detail 162 to 288, and
            // the mark from 288 to 298. The detail ends exactly where the mark begins, so widening
            // one column means moving its neighbours.
            var r = new ListRow
            {
                go = go,
                fill = fill,
                number = UI.Label(go, "Number", "", 14, Dim, TextAlign.MiddleRight, Place.At(Anchor.Left, 0, 0, 30, RowHeight - 2)),
                label = UI.Label(go, "Label", "", 16, White, TextAlign.MiddleLeft, Place.At(Anchor.Left, 40, 0, 118, RowHeight - 2), bold: true),
                detail = UI.Label(go, "Detail", "", 14, Dim, TextAlign.MiddleLeft, Place.At(Anchor.Left, 162, 0, 126, RowHeight - 2)),
                mark = UI.Image(go, "Mark", Place.At(Anchor.Right, 6, 0, 10, 10), Problem, cornerRadius: 5f),
            };
            r.label.shrinkToFit = true;
            r.detail.shrinkToFit = true;
            // The mark lies over the row's button; taken out of raycasts, it lets a press on it
            // reach the row.
            r.mark.raycastTarget = false;
            p.rows[i] = r;
        }
        p.below = UI.Label(left, "Below", "", 13, Dim, TextAlign.MiddleRight, Place.At(Anchor.TopRight, 12, 102 + ListRows * RowHeight, 160, 18));
        p.addLine = UI.Label(left, "Add", "", 12, Dim, TextAlign.MiddleLeft, Place.At(Anchor.BottomLeft, 12, 118, SideWidth - 24, 16));
        for (int i = 0; i < 10; i++)
        {
            int k = i;
            // Five to a line, with y measured up from the panel's bottom, so the second line lies
            // lower: slot 7 goes to x = 8 + 2 * 61 = 130 and y = 80 - 34 = 46. The label is blank
            // here and is given later.
            p.palette[i] = Small(left, "Add " + i, "", () => c.AddFromPalette(k), Place.At(Anchor.BottomLeft, 8 + (i % 5) * 61, 80 - (i / 5) * 34, 58, 30), Blue, 12);
            // Narrow margins leave 52 of the button's 58 width for the text, which shrinks if it
            // is still too long.
            p.palette[i].GetComponentInChildren<Text>()!.GetComponent<UIRect>()!.Set(Place.Inset(3, 2, 3, 2));
        }
        // The argument is the step in the list's order: -1 towards its start, 1 towards its end.
        p.up = Small(left, "Up Button", Tx.Editor.Up, () => c.MoveSelected(-1), Place.At(Anchor.BottomLeft, 8, 8, 72, 32), Slate, 14);
        p.down = Small(left, "Down Button", Tx.Editor.Down, () => c.MoveSelected(1), Place.At(Anchor.BottomLeft, 84, 8, 72, 32), Slate, 14);
        p.duplicate = Small(left, "Duplicate Button", Tx.Editor.Copy, c.DuplicateSelected, Place.At(Anchor.BottomLeft, 160, 8, 72, 32), Slate, 14);
        p.delete = Small(left, "Delete Button", Tx.Editor.Delete, c.DeleteSelected, Place.At(Anchor.BottomLeft, 236, 8, 76, 32), Locked, 14);

        // ---- The fields ----
        var right = UI.Panel(root, "Field Panel", new Place(new(1, 0), new(1, 1), new(1, 0.5f), new(0, 14), new(SideWidth, -92)), Card);
        p.fieldsArea = right;
        p.fieldsHeading = UI.Label(right, "Heading", "", 20, White, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 12, 8, SideWidth - 24, 28), bold: true);
        p.fieldsHeading.shrinkToFit = true;
        p.fieldsNote = UI.Label(right, "Note", "", 13, Problem, TextAlign.TopLeft, Place.At(Anchor.TopLeft, 12, 38, SideWidth - 24, 34));
        p.fieldsNote.wrap = true;
        for (int i = 0; i < FieldRows; i++)
        {
            int row = i;
            var go = UI.Child(right, "Field " + i, Place.At(Anchor.TopLeft, 6, 74 + i * 46, SideWidth - 12, 44));
            var back = go.AddComponent<Image>();
            back.color = Color.Clear;
            back.cornerRadius = 8f;
            // The backing is only a tint behind the row, clear until it is coloured, and must not
            // catch presses.
            back.raycastTarget = false;
            var f = new FieldRow
            {
                go = go,
                rect = go.GetComponent<UIRect>()!,
                back = back,
                name = UI.Label(go, "Name", "", 14, White, TextAlign.MiddleLeft, Place.At(Anchor.TopLeft, 6, 0, 120, 18), bold: true),
                range = UI.Label(go, "Range", "", 12, Dim, TextAlign.MiddleRight, Place.At(Anchor.TopRight, 6, 0, 160, 18)),
            };
            f.range.shrinkToFit = true;
            f.minus = Small(go, "Minus", "−", () => c.StepField(row, -1), Place.At(Anchor.TopLeft, 6, 19, 34, 24), Slate, 16);
            // The value box fills what the two step buttons leave: 44 on each side (6 margin, 34
            // button, 4 gap) out of the row's 308, so 220.
            var box = UI.Child(go, "Value", Place.At(Anchor.TopLeft, 44, 19, SideWidth - 12 - 88, 24));
            f.valueFill = box.AddComponent<Image>();
            f.valueFill.color = Field;
            f.valueFill.cornerRadius = 6f;
            f.valueFill.borderWidth = 1f;
            f.valueFill.borderColor = CardBorder;
            // The whole box is the button, so a press anywhere on the value counts, not just on
            // its text.
            f.valueButton = box.AddComponent<Button>();
            f.valueButton.targetGraphic = f.valueFill;
            f.valueButton.onClick.Add(() => c.ClickField(row));
            f.value = UI.Label(box, "Text", "", 15, White, TextAlign.MiddleCenter, Place.Inset(6, 0, 6, 0), bold: true);
            f.value.shrinkToFit = true;
            f.plus = Small(go, "Plus", "+", () => c.StepField(row, 1), Place.At(Anchor.TopRight, 6, 19, 34, 24), Slate, 16);
            // Starts at 45, just under the 44-high row, and needs 30 more. Rows stand 46 apart as
            // built, so a visible problem text reaches into the next row's place unless the rows
            // below are moved down.
            f.problem = UI.Label(go, "Problem", "", 12, Problem, TextAlign.TopLeft, Place.At(Anchor.TopLeft, 6, 45, SideWidth - 24, 30));
            f.problem.wrap = true;
            p.fields[i] = f;
        }

        // ---- Status line ----
        var foot = UI.Panel(root, "Status Bar", new Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(-2 * SideWidth - 16, 84)), Ink.WithAlpha(0.8f), 12f);
        p.status = UI.Label(foot, "Status", "", 15, White, TextAlign.TopLeft, Place.At(Anchor.TopLeft, 12, 6, 470, 40), bold: true);
        p.status.wrap = true;
        p.progress = UI.Image(foot, "Progress", Place.At(Anchor.TopRight, 12, 10, 120, 12), Slate, cornerRadius: 6f);
        p.progress.raycastTarget = false;
        // A child of the bar that covers it completely as built, so the bar reads as full until
        // the fill's rectangle is set to the progress.
        p.progressFill = UI.Image(p.progress.gameObject, "Fill", Place.Fill, Gold, cornerRadius: 6f);
        p.progressFill.raycastTarget = false;
        // Takes the same top right corner as the progress bar, so the two overlap if both are
        // shown at once.
        p.useMedals = Small(foot, "Use Medals Button", Tx.Editor.UseMedals, c.UseMedals, Place.At(Anchor.TopRight, 12, 4, 120, 26), Violet, 13);
        p.keys = UI.Label(foot, "Keys", "", 12, Dim, TextAlign.MiddleLeft, Place.At(Anchor.BottomLeft, 12, 6, 600, 30));
        p.keys.wrap = true;
        return p;
    }

    /// <summary>
    /// For labels that are translated: the button is made with an empty text, then its label is
    /// bound to the key. A later plain write to such a label competes with the binding, so use the
    /// string overload for texts that are set by hand.
    /// </summary>
    private static Button Small(GameObject parent, string name, TextKey label, Action onClick, Place place, Color colour, float size = 15)
    {
        var b = Small(parent, name, "", onClick, place, colour, size);
        LocalText.Bind(b.GetComponentInChildren<Text>(includeInactive: true)!, label);
        return b;
    }

    /// <summary>
    /// For labels that are the same in all languages, such as the plus and minus signs, or that are
    /// filled in later. The translated overload also ends here, so the corner radius and shrinking
    /// text are set in one place.
    /// </summary>
    private static Button Small(GameObject parent, string name, string label, Action onClick, Place place, Color colour, float size = 15)
    {
        var b = UI.Button(parent, name, label, onClick, place, colour, size);
        b.GetComponent<Image>()!.cornerRadius = 8f;
        b.GetComponentInChildren<Text>()!.shrinkToFit = true;
        return b;
    }

    /// <summary>A button's label.</summary>
    public static void Label(Button b, string text)
    {
        // Only an active label is found, since inactive children are not asked for; a button
        // without one is left alone.
        var t = b.GetComponentInChildren<Text>();
        if (t != null && t.text != text) t.text = text;
    }

    /// <summary>
    /// Writes only on a difference, so a caller may repeat the same text each frame without
    /// touching the widget.
    /// </summary>
    public static void Set(Text t, string text)
    {
        if (t.text != text) t.text = text;
    }
}
