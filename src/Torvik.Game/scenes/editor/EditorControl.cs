/*
 * Drives the course editor from one Update per frame: input goes to Typing while a field is being
 * typed into and to Keys otherwise, then come list scrolling, camera, picking, a finished check,
 * the view and finally the panels. Changes to the course go through CourseEditor, and the commands
 * here mostly close the typing first and bring the list back to the selection afterwards. Scroll
 * position, running check, ride start and notices live in the session, while the cursor and typing
 * state live here. Session, view, orbit and panels must be set before Start runs. Field rows are
 * counted in two ways, by index in _rows and by position on screen, and _firstShown is the
 * difference.
 */
using System.Globalization;
using Torvik.Game.Courses;
using Torvik.Game.Editor;
using Torvik.Game.Languages;
using Torvik.Game.Progress;
using Torvik.Platform;
using Torvik.Platform.UI;
using static Torvik.Game.Look.MenuSceneStyle;

namespace Torvik.Game.Scenes.Editor;

/// <summary>
/// The editor's hands: turns keys, the mouse and the panels' buttons into the course editor's
/// commands, keeps the field being typed into, starts test rides and checks, and fills the
/// panels from the course every frame.
/// <para>
/// Keys: 1 – 0 add a piece after the selected one (in the palette's order), Delete deletes it,
/// Ctrl+D copies it, Ctrl+Up / Ctrl+Down move it, Up / Down select, Tab goes between the list and
/// the fields, Enter edits a field (typing changes the course at once), Left / Right step a value,
/// Ctrl+Z / Ctrl+Y undo and redo, Ctrl+S saves, F5 rides from the start, F6 from the selected
/// piece, F7 checks; Page Up / Page Down zoom, Home shows the whole course, F brings the selected
/// piece to the middle; Escape leaves a field, then the editor.
/// </para>
/// </summary>
public sealed class EditorControl : Behaviour
{
    [NonSerialized] internal EditorSession session = null!;
    [NonSerialized] internal EditorView view = null!;
    [NonSerialized] internal OrbitCamera orbit = null!;
    [NonSerialized] private EditorPanels _p = null!;

    /// <summary>The fields of the shown item, as the rows list them.</summary>
    private readonly List<Row> _rows = new();

    /// <summary>The list shows the props rather than the track.</summary>
    [NonSerialized] private bool _props;

    /// <summary>The keyboard is in the field rows (else in the list), at this row.</summary>
    [NonSerialized] private bool _inFields;
    /// <summary>
    /// An index into _rows, not a position on screen; ClickField and StepField take the latter, so
    /// callers subtract FirstShown().
    /// </summary>
    [NonSerialized] private int _fieldCursor;

    /// <summary>The row being typed into (−1: none), its text, and whether typing has changed the course yet.</summary>
    [NonSerialized] private int _typing = -1;
    [NonSerialized] private string _buffer = "";
    /// <summary>
    /// Tells EndTyping whether Escape has anything to take back: it stays false until TypeIn has
    /// really called SetField.
    /// </summary>
    [NonSerialized] private bool _typingChanged;

    /// <summary>The text shown is the field's value, not yet typed over: the first key typed replaces it.</summary>
    [NonSerialized] private bool _fresh;
    /// <summary>
    /// Set while the typed text does not read as a number. The course then still holds the last
    /// value that did, and the row shows this message in place of the course's own problem.
    /// </summary>
    [NonSerialized] private string? _typingProblem;
    [NonSerialized] private int _seenVersion = -1;

    /// <summary>
    /// Field rows come from the schema's rules, Type is the kind of a piece, and Extra is a member
    /// found in the course's data that no rule names.
    /// </summary>
    private enum RowKind { Field, Type, Extra }

    /// <summary>
    /// Rule is null for Type and Extra rows, so their kinds must be dealt with before Rule is used.
    /// </summary>
    private sealed record Row(RowKind Kind, FieldRule? Rule, string Name);

    /// <summary>
    /// The order matters: the palette buttons, the digit keys and PropLabels all use the same index
    /// into this list.
    /// </summary>
    private static readonly string[] PaletteProps = { "ramp", "kicker", "bowl", "box", "rail", "pipe", "crate", "barrier", "tree", "rock" };

    /// <summary>The palette's labels: the course file's own names of the kinds, as the list and the fields show them.</summary>
    private static readonly string[] PieceLabels = CourseSchema.PieceTypes.Select(t => t == "checkpoint" ? "check" : t).Select(t => t.ToUpperInvariant()).ToArray();
    private static readonly string[] PropLabels = PaletteProps.Select(k => k.ToUpperInvariant()).ToArray();
    /// <summary>
    /// Index 0 is the key 1 and index 9 the key 0, matching the palette's order from left to right
    /// on the keyboard.
    /// </summary>
    private static readonly string[] DigitKeys = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Zero" };

    /// <summary>
    /// Read afresh from the session at each use; the session must have an editor for as long as
    /// this behaviour runs.
    /// </summary>
    private CourseEditor Editor => session.Editor!;

    private Lang L => Lang.Of(world);

    internal void Attach(EditorPanels panels) => _p = panels;

    protected override void Start()
    {
        // A session that already has a camera position keeps it; otherwise the whole course is
        // framed. Refresh then fills the panels before the first Update.
        if (!session.CameraSet) FrameAll();
        Refresh();
    }

    protected override void Update()
    {
        // The order of steps counts. Commands and picking come before TakeCheck, so an edit made
        // in this frame already outdates a running check, and the panels are filled last so that
        // they show the result of it all. Consume sits in a finally block and is reached even when
        // a command throws.
        var input = EditorInput.Of(world);
        var ui = UISystem.Of(world);
        bool overUi = ui.IsOverUI(input.Mouse);
        try
        {
            if (_typing >= 0) Typing(input);
            else Keys(input);
            // A wheel step of 1 scrolls three rows. The result may lie outside the list here;
            // RefreshList clamps it later in the same frame.
            if (_p.listArea.GetComponent<UIRect>()!.rect.Contains(input.Mouse) && input.Wheel != 0f)
                session.ListScroll -= (int)MathF.Round(input.Wheel * 3f);
            orbit.Steer(input, !overUi);
            if (input.LeftPressed && !overUi && view.Pick(orbit, input.Mouse, ui.screenWidth, ui.screenHeight) is { } picked)
            {
                // Typing must end before the selection changes, because TypeIn writes to whatever
                // is selected at that moment.
                EndTyping(commit: true);
                _props = picked.Kind == TargetKind.Prop;
                Editor.Select(picked);
                KeepSelectionInView();
            }
            TakeCheck();
            view.Refresh();
            Refresh();
        }
        finally
        {
            input.Consume();
        }
    }

    // ---- Keys ----

    private void Keys(EditorInput k)
    {
        var e = Editor;
        // Commands with Ctrl and the function keys come first and return, so they work from the
        // list and the fields alike, and Ctrl+Up does not also move the selection as plain Up
        // would.
        bool ctrl = k.Ctrl;
        if (ctrl && k.Pressed("Z")) { if (k.Shift) Redo(); else Undo(); return; }
        if (ctrl && k.Pressed("Y")) { Redo(); return; }
        if (ctrl && k.Pressed("S")) { Save(); return; }
        if (ctrl && k.Pressed("D")) { DuplicateSelected(); return; }
        if (ctrl && k.Pressed("Up")) { MoveSelected(-1); return; }
        if (ctrl && k.Pressed("Down")) { MoveSelected(1); return; }
        if (k.Pressed("F5")) { Ride(false); return; }
        if (k.Pressed("F6")) { Ride(true); return; }
        if (k.Pressed("F7")) { StartCheck(); return; }
        // The zoom keys do not return, so other keys of the same frame still count. The two
        // factors cancel out: 0.8 × 1.25 = 1.
        if (k.Pressed("PageUp")) orbit.Zoom(0.8f);
        if (k.Pressed("PageDown")) orbit.Zoom(1.25f);
        if (k.Pressed("Home")) FrameAll();
        // Shift+Tab puts the cursor on the last row, plain Tab on the first; with no rows both
        // give 0.
        if (k.Pressed("Tab")) { _inFields = !_inFields; _fieldCursor = k.Shift ? Math.Max(0, _rows.Count - 1) : 0; return; }

        if (_inFields)
        {
            // In the fields Escape goes back to the list, so leaving the editor from here takes a
            // second press.
            if (k.Pressed("Escape")) { _inFields = false; return; }
            if (k.Pressed("Up")) _fieldCursor = Math.Max(0, _fieldCursor - 1);
            if (k.Pressed("Down")) _fieldCursor = Math.Min(_rows.Count - 1, _fieldCursor + 1);
            // Shift already passes ten here. StepField multiplies by ten only when it gets a
            // single step, so the two do not add up to a hundred.
            if (k.Pressed("Left")) StepField(_fieldCursor - FirstShown(), k.Shift ? -10 : -1);
            if (k.Pressed("Right")) StepField(_fieldCursor - FirstShown(), k.Shift ? 10 : 1);
            if (k.Pressed("Enter") || k.Pressed("KpEnter")) ClickField(_fieldCursor - FirstShown());
            else if (k.Typed.Length > 0 && _fieldCursor < _rows.Count && _rows[_fieldCursor].Rule is { Kind: FieldKind.Number or FieldKind.Whole or FieldKind.Text } rule)
            {
                // Typing on a field starts editing it with what was typed.
                BeginTyping(_fieldCursor, "");
                // The characters that opened the field are handled in the same frame, so the first
                // one is not lost. The buffer starts empty, and the old value is replaced.
                Typing(k);
            }
            // The keys below belong to the list. Without this return a digit typed into a number
            // would also add a piece from the palette.
            return;
        }

        if (k.Pressed("Escape")) { Leave(); return; }
        if (k.Pressed("Delete")) DeleteSelected();
        if (k.Pressed("Up")) Step(-1);
        if (k.Pressed("Down")) Step(1);
        if (k.Pressed("Enter") || k.Pressed("KpEnter")) { _inFields = true; _fieldCursor = 0; }
        if (k.Pressed("T")) ShowProps(!_props);
        if (k.Pressed("F") && Focused() is { } point) orbit.Focus(point, 40f);
        if (k.Shift)
        {
            if (k.Pressed("Left")) orbit.Pan(-0.1f, 0);
            if (k.Pressed("Right")) orbit.Pan(0.1f, 0);
        }
        else
        {
            if (k.Pressed("Left")) orbit.Orbit(-15f, 0);
            if (k.Pressed("Right")) orbit.Orbit(15f, 0);
        }
        // The keypad's names follow from the index: i = 0 gives Kp1, and i = 9 gives Kp0 because
        // (9 + 1) % 10 is 0.
        for (int i = 0; i < DigitKeys.Length; i++)
            if (k.Pressed(DigitKeys[i]) || k.Pressed("Kp" + ((i + 1) % 10).ToString(CultureInfo.InvariantCulture))) AddFromPalette(i);
    }

    /// <summary>Selects the next or previous item of the list (the course settings above the first).</summary>
    private void Step(int by)
    {
        // Position −1 stands for the course settings, and also for a selection of the other kind.
        // With five pieces, Down from −1 selects piece 0, Up from piece 0 returns to the settings,
        // and Down on piece 4 stays there. An empty list leaves −1 as the sole position.
        var e = Editor;
        int count = _props ? e.Document.Props.Length : e.Document.Track.Length;
        var sel = e.Selection;
        int at = (sel.Kind == (_props ? TargetKind.Prop : TargetKind.Piece)) ? sel.Index : -1;
        int next = Math.Clamp(at + by, -1, count - 1);
        e.Select(next < 0 ? EditTarget.Course : _props ? EditTarget.Prop(next) : EditTarget.Piece(next));
        KeepSelectionInView();
    }

    // ---- Typing into a field ----

    private void BeginTyping(int row, string text)
    {
        // A row outside the list is ignored. Text passed in counts as fresh and is replaced by the
        // first key; an empty text has nothing to replace. The editor's own typing is ended here,
        // before this field makes its first change.
        if (row < 0 || row >= _rows.Count) return;
        _typing = row;
        _fieldCursor = row;
        _inFields = true;
        _buffer = text;
        _fresh = text.Length > 0;
        _typingChanged = false;
        _typingProblem = null;
        Editor.EndTyping();
    }

    /// <summary>
    /// Handles one frame of typing: first the buffer, then the course through TypeIn, and the
    /// closing keys last, so a character arriving together with Enter still reaches the course.
    /// </summary>
    private void Typing(EditorInput k)
    {
        bool changed = false;
        // Fresh text goes as a whole: with "12.5" shown, typing 3 empties the buffer here and
        // leaves "3" below, while Backspace leaves it empty.
        if (_fresh && (k.Pressed("Backspace") || k.Typed.Length > 0)) { _buffer = ""; changed = true; }
        else if (k.Pressed("Backspace") && _buffer.Length > 0) { _buffer = _buffer[..^1]; changed = true; }
        // There is no caret to move. These keys just keep the shown text, so that what follows is
        // added to its end.
        if (k.Pressed("Left") || k.Pressed("Right") || k.Pressed("End")) _fresh = false;
        // Nothing more is added once the buffer holds 60 characters.
        if (k.Typed.Length > 0 && _buffer.Length < 60) { _buffer += k.Typed; changed = true; }
        if (changed) _fresh = false;
        if (changed) TypeIn();
        if (k.Pressed("Enter") || k.Pressed("KpEnter")) EndTyping(commit: true);
        else if (k.Pressed("Escape")) EndTyping(commit: false);
        else if (k.Pressed("Tab"))
        {
            // Tab closes this field and moves the cursor one row, stopping at the ends. The
            // keyboard stays in the fields, but the next row is not opened until something is
            // typed or Enter is pressed.
            EndTyping(commit: true);
            _fieldCursor = Math.Clamp(_fieldCursor + (k.Shift ? -1 : 1), 0, Math.Max(0, _rows.Count - 1));
        }
    }

    /// <summary>What is typed goes into the course at once (when it reads as a value), so its problems show as it is typed.</summary>
    private void TypeIn()
    {
        // Type and Extra rows have no rule and are not typed into.
        if (_typing < 0 || _typing >= _rows.Count || _rows[_typing].Rule is not { } rule) return;
        DocValue? value;
        _typingProblem = null;
        // An empty text is a value of its own, but an empty number becomes null, which is also
        // what StepField passes to take a member out. A comma counts as a decimal point, so "12,5"
        // gives 12.5, and exponents work as well. The rule's range is not applied here: a number
        // outside it still goes into the course.
        if (rule.Kind == FieldKind.Text) value = DocValue.Of(_buffer);
        else if (_buffer.Trim().Length == 0) value = null;
        else if (double.TryParse(_buffer.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) value = DocValue.Of(d);
        else
        {
            _typingProblem = L.Format(Tx.Editor.NotANumber, _buffer);
            return;
        }
        Editor.SetField(Editor.Selection, rule.Name, value, typing: true);
        _typingChanged = true;
    }

    private void EndTyping(bool commit)
    {
        // Calling this with nothing being typed does nothing, so commands can call it freely. A
        // commit writes nothing, as TypeIn has already done so: after "12" and then "12x" the
        // course keeps 12. Without commit, the changes made by typing are discarded.
        if (_typing < 0) return;
        if (!commit && _typingChanged) Editor.Discard();
        _typing = -1;
        _typingProblem = null;
        Editor.EndTyping();
    }

    // ---- Buttons and commands ----

    public void Undo()
    {
        // Open typing is closed first, so the label below is read from a settled history. The
        // label must also be read before Undo runs, since that changes which step comes next.
        EndTyping(commit: true);
        Say(Editor.History.CanUndo ? L.Format(Tx.Editor.Undone, Editor.History.UndoLabel(L)) : L[Tx.Editor.NothingToUndo]);
        Editor.Undo();
        KeepSelectionInView();
    }

    public void Redo()
    {
        EndTyping(commit: true);
        Say(Editor.History.CanRedo ? L.Format(Tx.Editor.Redone, Editor.History.RedoLabel(L)) : L[Tx.Editor.NothingToRedo]);
        Editor.Redo();
        KeepSelectionInView();
    }

    public void Save()
    {
        EndTyping(commit: true);
        var e = Editor;
        // A course without a path cannot be written and just gives a notice. One with problems is
        // still saved, and the notice then calls it a draft.
        if (e.Path == null) { Say(L[Tx.Editor.NoFolder]); return; }
        if (!e.Save(world.Log)) { Say(L.Format(Tx.Editor.CouldNotSave, e.FileName)); return; }
        Say(L.Format(e.Playable ? Tx.Editor.Saved : Tx.Editor.SavedDraft, e.FileName));
    }

    /// <summary>Back to the menu; the course is kept as a draft in its file first.</summary>
    public void Leave()
    {
        EndTyping(commit: true);
        var e = Editor;
        if (e.Unsaved && e.Path != null) e.Save(world.Log);
        world.Scenes.LoadScene(SceneNames.Menu);
    }

    public void SelectCourse()
    {
        // The list keeps its tab, since selecting the course leaves _props as it was.
        EndTyping(commit: true);
        Editor.Select(EditTarget.Course);
    }

    public void ShowProps(bool props)
    {
        EndTyping(commit: true);
        _props = props;
        session.ListScroll = 0;
        var d = Editor.Document;
        // The selection has to move along with the tab: Refresh sets _props from the kind of the
        // selected item and would switch straight back. With an empty list the course is selected,
        // which leaves the tab alone.
        Editor.Select(props ? (d.Props.Length > 0 ? EditTarget.Prop(0) : EditTarget.Course) : (d.Track.Length > 0 ? EditTarget.Piece(0) : EditTarget.Course));
    }

    public void ClickRow(int row)
    {
        EndTyping(commit: true);
        // The button's position says nothing about the item, as the list scrolls. RefreshList
        // stores the item's index in the row, or −1 for a row that shows nothing.
        int item = _p.rows[row].item;
        if (item < 0) return;
        _inFields = false;
        Editor.Select(_props ? EditTarget.Prop(item) : EditTarget.Piece(item));
        // The camera moves only when the item has no place on the screen, so clicking through
        // visible items keeps the view still.
        if (Focused() is { } point && orbit.ToScreen(point, UISystem.Of(world).screenWidth, UISystem.Of(world).screenHeight) is null) orbit.Focus(point, session.Distance);
    }

    public void AddFromPalette(int i)
    {
        EndTyping(commit: true);
        var e = Editor;
        if (_props)
        {
            // A new prop stands 6 to the side of the selected item, or of the camera's target when
            // that has no position, on whole coordinates: x = 12.4, z = −3.2 gives 18 and −3.
            var near = Focused() ?? session.Target;
            e.AddProp(PaletteProps[i], Math.Round(near.X + 6), Math.Round(near.Z));
            Say(L.Format(Tx.Editor.AddedProp, PaletteProps[i]));
        }
        else
        {
            var type = CourseSchema.PieceTypes[i];
            // The notice takes the new piece's number from the selection, so it relies on AddPiece
            // having selected that piece.
            e.AddPiece(type);
            Say(L.Format(Tx.Editor.AddedPiece, type, e.Selection.Index));
        }
        KeepSelectionInView();
        ShowSelected();
    }

    public void DeleteSelected()
    {
        EndTyping(commit: true);
        // With the course settings selected neither branch applies and nothing is deleted.
        var s = Editor.Selection;
        if (s.Kind == TargetKind.Piece) Editor.DeletePiece(s.Index);
        else if (s.Kind == TargetKind.Prop) Editor.DeleteProp(s.Index);
        KeepSelectionInView();
    }

    public void DuplicateSelected()
    {
        EndTyping(commit: true);
        var s = Editor.Selection;
        if (s.Kind == TargetKind.Piece) Editor.DuplicatePiece(s.Index);
        else if (s.Kind == TargetKind.Prop) Editor.DuplicateProp(s.Index);
        KeepSelectionInView();
    }

    public void MoveSelected(int by)
    {
        EndTyping(commit: true);
        var s = Editor.Selection;
        // The target is not clamped here: Ctrl+Up on item 0 passes −1 to the editor. The panel's
        // buttons are disabled at the ends, but the keys are not.
        if (s.Kind == TargetKind.Piece) Editor.MovePiece(s.Index, s.Index + by);
        else if (s.Kind == TargetKind.Prop) Editor.MoveProp(s.Index, s.Index + by);
        KeepSelectionInView();
    }

    public void UseMedals()
    {
        Editor.UseSuggestedMedals();
        Say(L[Tx.Editor.MedalsSet]);
    }

    /// <summary>A test ride: from the start, or from the selected piece (the bike at rest just before it).</summary>
    public void Ride(bool fromSelected)
    {
        EndTyping(commit: true);
        var e = Editor;
        if (!e.Playable) { RefusedRide(); return; }
        // The session carries the start to the ride's scene. Zero is the course's start, which is
        // also used when F6 is pressed with a prop or the settings selected.
        session.RideFrom = fromSelected && e.Selection.Kind == TargetKind.Piece ? e.Selection.Index : 0;
        world.Scenes.LoadScene(EditorScenes.TestRide);
    }

    public void RefusedRide()
    {
        var e = Editor;
        // A course that cannot be built counts as one more problem, as in the status line: two
        // problems and a failed build give 3.
        int n = e.Problems.All.Count + (e.BuildProblem != null ? 1 : 0);
        Say(L.Format(Tx.Editor.Refused, n));
    }

    public void StartCheck()
    {
        EndTyping(commit: true);
        var e = Editor;
        if (!e.Playable || e.Problems.Viewable is not { } course) { RefusedRide(); return; }
        if (e.Document.IsArena) { Say(L[Tx.Editor.ArenaNoCheck]); return; }
        // Asking again while the same course is being checked leaves that run alone. Otherwise the
        // old run is cancelled first, and the new one is given the current RideHash, by which
        // TakeCheck knows whether its result still fits.
        if (session.Check is { Finished: false } running && running.RideHash == e.Document.RideHash) return;
        session.Check?.Cancel();
        session.Check = new CheckRunner(course, e.Document.RideHash);
        session.Check.Start();
        Say(L[Tx.Editor.CheckStarted]);
    }

    /// <summary>A check that has finished goes into the file; one overtaken by an edit is stopped.</summary>
    private void TakeCheck()
    {
        var check = session.Check;
        // A cancelled run stays in the session, so it must be passed over here in later frames.
        if (check == null || check.Cancelled) return;
        var e = Editor;
        // The hash shows that the course has changed since the run began. A run still going is
        // stopped with a notice; a finished one is just not taken.
        if (check.RideHash != e.Document.RideHash)
        {
            if (!check.Finished) { check.Cancel(); Say(L[Tx.Editor.CheckStopped]); }
            return;
        }
        // Once the editor holds a check, this test keeps the same result from being stored, saved
        // and announced again in later frames.
        if (!check.Finished || check.Result() is not { } result || e.Check != null) return;
        e.KeepCheck(result);
        if (e.Path != null) e.Save(world.Log);
        Say(result.Winnable ? L[Tx.Editor.CheckProven] : L.Format(Tx.Editor.NotProven, Failures(result)));
    }

    private string Failures(CourseCheck c)
    {
        var lang = L;
        // With no failures listed the text says that none was won. Otherwise the places are joined
        // with commas, and a negative index stands for the start rather than a piece.
        if (c.FailedAt.Count == 0) return lang[Tx.Editor.NoneWon];
        var d = Editor.Document;
        return lang.Format(Tx.Editor.LostAt, string.Join(", ", c.FailedAt.Select(i => i < 0 ? lang[Tx.Editor.TheStart] : lang.Format(Tx.Editor.PieceOfType, i, d.PieceType(i)))));
    }

    private void Say(string line) => session.Say(world, line);

    // ---- Camera helpers ----

    private void FrameAll()
    {
        // The view is refreshed first so that the build matches the course. Without a build the
        // camera stays where it is.
        view.Refresh();
        if (view.Build is not { } b) return;
        var layout = b.Layout;
        if (b.Course.Arena || layout.Samples.Count == 0)
        {
            // An arena is a square round the origin, so a size of 160 is framed from −80 to 80. A
            // track with no samples is framed the same way.
            float h = b.Course.ArenaSize * 0.5f;
            orbit.Frame(new System.Numerics.Vector3(-h, 0, -h), new System.Numerics.Vector3(h, 0, h));
        }
        else orbit.Frame(layout.Min, layout.Max);
    }

    /// <summary>Where the selected piece or prop stands, if it is in the view.</summary>
    private System.Numerics.Vector3? Focused()
    {
        // Positions come from the built course, which can lag behind the document until the view
        // is refreshed, hence the check of the prop's index. For a piece its marker is preferred,
        // then its first sample; a piece with neither gives null.
        var b = view.Build;
        var s = Editor.Selection;
        if (b == null) return null;
        if (s.Kind == TargetKind.Prop && s.Index < b.Course.Props.Count) return b.Course.Props[s.Index].Position;
        if (s.Kind != TargetKind.Piece) return null;
        foreach (var m in b.Layout.Markers) if (m.PieceIndex == s.Index) return m.Position;
        foreach (var smp in b.Layout.Samples) if (smp.PieceIndex == s.Index) return smp.Position;
        return null;
    }

    /// <summary>Brings the selected item into the view when it lies outside it (a piece added past the edge).</summary>
    private void ShowSelected()
    {
        // The item has just been added, so the build must be renewed before it can be found.
        view.Refresh();
        if (Focused() is not { } point) return;
        var ui = UISystem.Of(world);
        float w = ui.screenWidth, h = ui.screenHeight;
        var at = orbit.ToScreen(point, w, h);
        // SideWidth is measured on a canvas 720 high, so on a screen 1440 high the panels cover
        // twice as many pixels. A point behind them, or near the top or bottom edge, counts as out
        // of view.
        float side = EditorPanels.SideWidth * h / 720f;
        if (at is not { } p || p.X < side || p.X > w - side || p.Y < h * 0.1f || p.Y > h * 0.88f) orbit.Focus(point, session.Distance);
    }

    private void KeepSelectionInView()
    {
        // Follows the selection to its tab and scrolls just far enough to show its row. If
        // ListRows were 10, selecting item 12 from scroll 0 would give 12 − 10 + 1 = 3, making it
        // the last row shown.
        var s = Editor.Selection;
        if (s.Kind == TargetKind.Course) return;
        _props = s.Kind == TargetKind.Prop;
        if (s.Index < session.ListScroll) session.ListScroll = s.Index;
        if (s.Index >= session.ListScroll + EditorPanels.ListRows) session.ListScroll = s.Index - EditorPanels.ListRows + 1;
    }

    // ---- Filling the panels ----

    internal void Refresh()
    {
        var e = Editor;
        var d = e.Document;
        if (_seenVersion != e.Version && _typing < 0) _seenVersion = e.Version;
        // The selected item decides the tab, and the course settings leave it unchanged. This has
        // to come before the list and the fields are filled, as the item count and the move
        // buttons depend on it.
        if (e.Selection.Kind == TargetKind.Prop) _props = true;
        else if (e.Selection.Kind == TargetKind.Piece) _props = false;
        RefreshTop(e);
        RefreshList(e, d);
        RefreshFields(e, d);
        RefreshStatus(e);
    }

    private void RefreshTop(CourseEditor e)
    {
        var lang = L;
        EditorPanels.Set(_p.title, (e.Document.Title.Length > 0 ? e.Document.Title : lang[Tx.Editor.NoTitle]) + (e.Unsaved ? "  •" : ""));
        // The first state that applies wins: a course with problems is a draft whatever else is
        // true, and an arena is named as such instead of being called unchecked.
        string state = lang[!e.Playable ? Tx.Editor.Draft : e.Document.IsArena ? Tx.Editor.Arena : e.Proven ? Tx.Editor.Proven : Tx.Editor.NotChecked];
        EditorPanels.Set(_p.fileLine, $"{state}  ·  {(e.Path != null ? e.FileName : lang[Tx.Editor.NotSaved])}{(e.Unsaved ? "  ·  " + lang[Tx.Editor.Unsaved] : "")}");
        _p.fileLine.color = !e.Playable ? EditorPanels.Problem : e.Proven ? Open : Dim;
        _p.undo.interactable = e.History.CanUndo;
        _p.redo.interactable = e.History.CanRedo;
        bool playable = e.Playable;
        _p.ride.interactable = playable;
        _p.rideHere.interactable = playable && e.Selection.Kind == TargetKind.Piece;
        _p.check.interactable = playable && !e.Document.IsArena;
        var check = session.Check;
        bool running = check != null && !check.Finished && !check.Cancelled;
        // Progress is a fraction and is cut to whole percent: 0.376 shows as 37.
        EditorPanels.Label(_p.check, running ? lang.Format(Tx.Editor.Checking, (int)(check!.Progress * 100)) : lang[Tx.Editor.Check]);
    }

    private void RefreshList(CourseEditor e, CourseDocument d)
    {
        int count = _props ? d.Props.Length : d.Track.Length;
        // The wheel, deletions and a change of tab can all leave the scroll past the end, so it is
        // brought back here. A list shorter than the panel gives 0.
        session.ListScroll = Math.Clamp(session.ListScroll, 0, Math.Max(0, count - EditorPanels.ListRows));
        int scroll = session.ListScroll;
        var problems = e.Problems;
        var failed = e.Check?.FailedAt ?? (IReadOnlyList<int>)Array.Empty<int>();
        _p.tabTrack.GetComponent<Image>()!.color = _props ? Slate : Blue;
        _p.tabProps.GetComponent<Image>()!.color = _props ? Blue : Slate;
        _p.courseButton.GetComponent<Image>()!.color = e.Selection.Kind == TargetKind.Course ? Orange : Slate;
        int checkpoints = CourseProblems.CheckpointCount(d.Track);
        var lang = L;
        EditorPanels.Set(_p.listHeading, _props ? lang.Format(Tx.Editor.PropCount, count) : lang.Format(Tx.Editor.PieceCount, count, checkpoints));
        EditorPanels.Set(_p.above, scroll > 0 ? lang.Format(Tx.Editor.MoreAbove, scroll) : "");
        int belowCount = count - scroll - EditorPanels.ListRows;
        EditorPanels.Set(_p.below, belowCount > 0 ? lang.Format(Tx.Editor.MoreBelow, belowCount) : "");
        for (int i = 0; i < EditorPanels.ListRows; i++)
        {
            var r = _p.rows[i];
            int item = scroll + i;
            bool shown = item < count;
            if (r.go.activeSelf != shown) r.go.SetActive(shown);
            r.item = shown ? item : -1;
            if (!shown) continue;
            var target = _props ? EditTarget.Prop(item) : EditTarget.Piece(item);
            var o = _props ? d.Props[item] : d.Track[item];
            EditorPanels.Set(r.number, item.ToString(CultureInfo.InvariantCulture));
            EditorPanels.Set(r.label, ((_props ? o.Text("kind") : o.Text("type")) ?? "?").ToUpperInvariant());
            EditorPanels.Set(r.detail, _props ? PropDetail(o) : PieceDetail(lang, o));
            bool wrong = problems.For(target).Any();
            // The mark has two meanings: a problem in the item, or a piece at which runs of the
            // check failed. A problem takes precedence in the colour.
            r.mark.enabled = wrong || (!_props && failed.Contains(item));
            r.mark.color = wrong ? EditorPanels.Problem : Gold;
            r.fill.color = e.Selection == target ? EditorPanels.Selected : EditorPanels.Row;
        }
        string[] labels = _props ? PropLabels : PieceLabels;
        // Both label lists need at least as many entries as there are palette buttons.
        for (int i = 0; i < _p.palette.Length; i++) EditorPanels.Label(_p.palette[i], labels[i]);
        EditorPanels.Set(_p.addLine, lang[_props ? Tx.Editor.AddProp : Tx.Editor.AddPiece]);
        bool item2 = e.Selection.Kind != TargetKind.Course;
        _p.duplicate.interactable = item2;
        _p.delete.interactable = item2;
        _p.up.interactable = item2 && e.Selection.Index > 0;
        _p.down.interactable = item2 && e.Selection.Index < count - 1;
    }

    private static string Number(DocObject o, string name) => o.Number(name) is { } v ? FieldRule.Format(v) : "";

    private static string Number(Lang lang, DocObject o, string name, TextKey unit) => o.Number(name) is { } v ? lang.Format(unit, FieldRule.Format(v)) : "";

    /// <summary>
    /// Gives the short text beside a piece in the list. Missing numbers give an empty text instead
    /// of an error, since a draft may lack them. For a slope just the plus sign is added, as a
    /// negative number brings its own; for a turn the word tells the direction, so the angle is
    /// shown without its sign.
    /// </summary>
    private static string PieceDetail(Lang lang, DocObject o) => (o.Text("type") ?? "") switch
    {
        "straight" or "plank" or "gap" => Number(lang, o, "length", Tx.Editor.Metres),
        "slope" => Number(lang, o, "length", Tx.Editor.Metres) + " " + (o.Number("rise") is { } r ? (r >= 0 ? "+" : "") + lang.Format(Tx.Editor.Metres, FieldRule.Format(r)) : ""),
        "ramp" => Number(lang, o, "rise", Tx.Editor.MetresHigh),
        "turn" => (o.Number("angle") is { } a ? lang.Format(a > 0 ? Tx.Editor.TurnRight : Tx.Editor.TurnLeft, FieldRule.Format(Math.Abs(a))) : "") + " " + Number(lang, o, "radius", Tx.Editor.Radius),
        "bumps" => (o.Number("count") is { } n ? lang.Format(Tx.Number.Times, FieldRule.Format(n)) + " " : "") + Number(lang, o, "rise", Tx.Editor.Metres),
        "obstacle" or "hazard" => o.Text("style") ?? "",
        _ => "",
    };

    private static string PropDetail(DocObject o) => $"{Number(o, "x")}, {Number(o, "z")}";

    /// <summary>The rows of the item shown in the field panel.</summary>
    private void ListRowsOf(CourseEditor e, CourseDocument d)
    {
        // The rows are rebuilt at each refresh, so a row index is valid only as long as the item
        // and its fields stay the same.
        _rows.Clear();
        var s = e.Selection;
        DocObject? o = s.Kind switch
        {
            TargetKind.Piece => d.Piece(s.Index),
            TargetKind.Prop => d.Prop(s.Index),
            _ => null,
        };
        IReadOnlyList<FieldRule> rules;
        string[] known;
        if (s.Kind == TargetKind.Piece)
        {
            _rows.Add(new Row(RowKind.Type, null, "type"));
            rules = CourseSchema.PieceFields(o?.Text("type") ?? "");
            known = rules.Select(f => f.Name).Append("type").ToArray();
        }
        else if (s.Kind == TargetKind.Prop)
        {
            // An arena limits its props by its own size, taken as 160 when the course does not
            // give one.
            rules = CourseSchema.PropFields(d.IsArena ? d.Root.Number("arenaSize") ?? 160 : CourseSchema.TrackPropLimit);
            known = rules.Select(f => f.Name).ToArray();
        }
        else
        {
            rules = CourseSchema.CourseFields(d.IsArena);
            known = Array.Empty<string>();
        }
        foreach (var f in rules) _rows.Add(new Row(RowKind.Field, f, f.Name));
        // Members without a rule get a row too, so that they can be seen and removed. The course
        // settings have no such rows, because o is null for them.
        if (o != null)
            foreach (var m in o.Members)
                if (!known.Contains(m.Key)) _rows.Add(new Row(RowKind.Extra, null, m.Key));
    }

    /// <summary>The first field row on screen (the rows scroll to keep the keyboard's row shown).</summary>
    private int FirstShown() => _firstShown;

    /// <summary>
    /// Only RefreshFields changes this. The click and step methods add it to a row's position on
    /// screen to get the index in _rows.
    /// </summary>
    [NonSerialized] private int _firstShown;

    private void RefreshFields(CourseEditor e, CourseDocument d)
    {
        ListRowsOf(e, d);
        var s = e.Selection;
        var problems = e.Problems;
        // The new item may have fewer rows than the last one, so the cursor is brought back into
        // the list before anything uses it.
        _fieldCursor = Math.Clamp(_fieldCursor, 0, Math.Max(0, _rows.Count - 1));
        var lang = L;
        string heading = s.Kind switch
        {
            TargetKind.Piece => lang.Format(Tx.Editor.PieceHeading, s.Index, d.PieceType(s.Index).ToUpperInvariant()),
            TargetKind.Prop => lang.Format(Tx.Editor.PropHeading, s.Index, (d.Prop(s.Index)?.Text("kind") ?? "").ToUpperInvariant()),
            _ => lang[Tx.Editor.CourseSettings],
        };
        EditorPanels.Set(_p.fieldsHeading, heading);

        // Problems of the item that no row of its own shows.
        var rowNames = _rows.Select(r => r.Name).ToHashSet();
        var loose = problems.For(s).Where(p => !rowNames.Contains(p.Field)).Select(p => p.LineIn(lang)).ToList();
        if (s.Kind == TargetKind.Course)
        {
            if (e.BuildProblem is { } bp) loose.Add(bp.LineIn(lang));
            // A piece's problem with the floor is listed under the course settings too, together
            // with the piece's number.
            loose.AddRange(problems.All.Where(p => p.Target.Kind == TargetKind.Piece && p.Field == "floor").Select(p => lang.Format(Tx.Editor.AtPiece, p.LineIn(lang), p.Target.Index)));
        }
        EditorPanels.Set(_p.fieldsNote, loose.Count > 0 ? string.Join("\n", loose.Take(2)) : s.Kind == TargetKind.Course ? "" : lang[Tx.Editor.FieldKeys]);
        _p.fieldsNote.color = loose.Count > 0 ? EditorPanels.Problem : Dim;

        if (_fieldCursor < _firstShown) _firstShown = _fieldCursor;
        // The rows share 620 − 74 = 546 units of height. A plain row takes 46 and one with a
        // problem 74, so eleven plain rows fit; with the cursor on the twelfth, 552 is too much
        // and the list starts one row further down.
        float y = 74f, bottom = 620f;
        // Keep the keyboard's row on screen: start further down the list when it would fall off.
        while (_firstShown < _fieldCursor && Height(e, s, _firstShown, _fieldCursor) > bottom - y) _firstShown++;
        for (int i = 0; i < EditorPanels.FieldRows; i++)
        {
            var f = _p.fields[i];
            int at = _firstShown + i;
            bool shown = at < _rows.Count && y + 44 <= bottom;
            if (f.go.activeSelf != shown) f.go.SetActive(shown);
            if (!shown) continue;
            var row = _rows[at];
            string? problem = row.Kind == RowKind.Type ? problems.For(s, "type")?.Text(L) : problems.For(s, row.Name)?.Text(L);
            if (at == _typing && _typingProblem != null) problem = _typingProblem;
            // The settings' floor row borrows the first floor problem found anywhere when it has
            // none of its own.
            if (s.Kind == TargetKind.Course && row.Name == "floor" && problem == null)
                problem = problems.All.FirstOrDefault(p => p.Field == "floor")?.Text(L);
            float h = problem != null ? 44 + 30 : 46;
            f.rect.Set(Place.At(Anchor.TopLeft, 6, y, EditorPanels.SideWidth - 12, h - 2));
            y += h;
            FillRow(f, row, at, d, s, problem);
        }
    }

    private float Height(CourseEditor e, EditTarget s, int from, int to)
    {
        // Both ends are included, so the cursor's own row counts towards the height.
        float h = 0;
        for (int i = from; i <= to && i < _rows.Count; i++) h += e.Problems.For(s, _rows[i].Name) != null ? 74 : 46;
        return h;
    }

    private void FillRow(EditorPanels.FieldRow f, Row row, int at, CourseDocument d, EditTarget s, string? problem)
    {
        var value = Value(d, s, row.Name);
        bool typing = at == _typing;
        bool cursor = _inFields && at == _fieldCursor;
        f.back.color = cursor ? new Color(1f, 1f, 1f, 0.08f) : Color.Clear;
        f.valueFill.color = typing ? EditorPanels.FieldActive : EditorPanels.Field;
        f.valueFill.borderColor = cursor ? Orange : CardBorder;
        EditorPanels.Set(f.name, row.Name.ToUpperInvariant());
        f.name.color = problem != null ? EditorPanels.Problem : White;
        EditorPanels.Set(f.problem, problem ?? "");
        f.problem.enabled = problem != null;
        var lang = L;
        switch (row.Kind)
        {
            case RowKind.Type:
                EditorPanels.Set(f.range, lang[Tx.Editor.TenKinds]);
                EditorPanels.Set(f.value, "< " + (d.PieceType(s.Index) is { Length: > 0 } t ? t : "?") + " >");
                f.minus.gameObject.SetActive(true);
                f.plus.gameObject.SetActive(true);
                // The widgets are reused for whatever row falls on them, so the plus must get its
                // label back after an Extra row has turned it into X.
                EditorPanels.Label(f.plus, "+");
                break;
            case RowKind.Extra:
                EditorPanels.Set(f.range, lang[Tx.Editor.NotAField]);
                EditorPanels.Set(f.value, value?.ToJson().Trim() ?? "");
                f.minus.gameObject.SetActive(false);
                f.plus.gameObject.SetActive(true);
                EditorPanels.Label(f.plus, "X");
                break;
            default:
                var rule = row.Rule!;
                EditorPanels.Set(f.range, rule.Required ? RangeOf(lang, rule) : lang.Format(Tx.Editor.Optional, RangeOf(lang, rule)));
                // Brackets mark a value that the next key will replace, as in [12.5]; a bar at the
                // end, as in 12.5|, marks text that typing adds to.
                string text = typing ? (_fresh ? "[" + _buffer + "]" : _buffer + "|") : Shown(lang, rule, value);
                EditorPanels.Set(f.value, text);
                bool steps = rule.Kind is FieldKind.Number or FieldKind.Whole or FieldKind.Choice;
                f.minus.gameObject.SetActive(steps);
                f.plus.gameObject.SetActive(steps);
                EditorPanels.Label(f.plus, "+");
                break;
        }
    }

    /// <summary>
    /// A missing switch reads as no, while other missing values show a dash.
    /// </summary>
    private static string Shown(Lang lang, FieldRule rule, DocValue? value) => value switch
    {
        null => rule.Kind == FieldKind.Switch ? lang[Tx.Editor.No] : "—",
        DocNumber n => FieldRule.Format(n.Value),
        DocBool b => lang[b.Value ? Tx.Editor.Yes : Tx.Editor.No],
        DocText t => t.Value,
        _ => value.ToJson().Trim(),
    };

    /// <summary>The range a field takes, as its row shows it: "1 – 500", "yes / no", "swing · rotate · slide · roll".</summary>
    private static string RangeOf(Lang lang, FieldRule rule) => rule.Kind switch
    {
        FieldKind.Number or FieldKind.Whole => $"{FieldRule.Format(rule.Min)} – {FieldRule.Format(rule.Max)}",
        FieldKind.Switch => lang[Tx.Editor.YesNo],
        FieldKind.Choice => rule.Choices.Count <= 6 ? string.Join(" · ", rule.Choices) : lang.Format(Tx.Editor.KindsCount, rule.Choices.Count),
        _ => lang.Format(Tx.Editor.Letters, rule.MaxLength),
    };

    private static DocValue? Value(CourseDocument d, EditTarget s, string name) => s.Kind switch
    {
        TargetKind.Piece => d.Piece(s.Index)?[name],
        TargetKind.Prop => d.Prop(s.Index)?[name],
        _ => d.CourseValue(name),
    };

    /// <summary>A click on a row's value: type into a number or a text, flip a switch, go to the next choice.</summary>
    public void ClickField(int shownRow)
    {
        int at = _firstShown + shownRow;
        if (at < 0 || at >= _rows.Count) return;
        var row = _rows[at];
        var e = Editor;
        var s = e.Selection;
        // A click on the row being typed into just closes it. On another row the old typing is
        // closed first, and then the click acts on the new row.
        if (_typing == at) { EndTyping(commit: true); return; }
        EndTyping(commit: true);
        _inFields = true;
        _fieldCursor = at;
        if (row.Kind == RowKind.Type) { StepField(shownRow, 1); return; }
        if (row.Kind == RowKind.Extra) return;
        var rule = row.Rule!;
        var value = Value(e.Document, s, row.Name);
        switch (rule.Kind)
        {
            case FieldKind.Switch:
                // A switch that is missing or holds something else counts as off, so the first
                // click turns it on.
                e.SetField(s, rule.Name, DocValue.Of(!(value is DocBool { Value: true })));
                break;
            case FieldKind.Choice:
                StepField(shownRow, 1);
                break;
            default:
                // A value that is neither number nor text opens as an empty field.
                BeginTyping(at, value switch { DocNumber n => FieldRule.Format(n.Value), DocText t => t.Value, _ => "" });
                break;
        }
    }

    /// <summary>The − and + of a row: a step of the value (Shift: ten), the next or previous choice or piece type; ✕ takes a field that does not belong out.</summary>
    public void StepField(int shownRow, int by)
    {
        int at = _firstShown + shownRow;
        if (at < 0 || at >= _rows.Count) return;
        EndTyping(commit: true);
        _fieldCursor = at;
        var row = _rows[at];
        var e = Editor;
        var s = e.Selection;
        var input = EditorInput.Of(world);
        // This serves the buttons, which pass a single step; the keys have already applied Shift.
        if (input.Shift && Math.Abs(by) == 1) by *= 10;
        if (row.Kind == RowKind.Type)
        {
            var types = CourseSchema.PieceTypes;
            int i = Array.IndexOf(types, e.Document.PieceType(s.Index));
            // Adding the length before the second remainder keeps the index positive. With ten
            // types, stepping back from 0 gives (−1 + 10) % 10 = 9. Only the sign of the step is
            // used, so Shift still moves by one type.
            e.SetType(s.Index, types[((i + Math.Sign(by)) % types.Length + types.Length) % types.Length]);
            return;
        }
        if (row.Kind == RowKind.Extra)
        {
            // Either direction takes the member out, as null means no value.
            e.SetField(s, row.Name, null);
            return;
        }
        var rule = row.Rule!;
        var value = Value(e.Document, s, row.Name);
        switch (rule.Kind)
        {
            case FieldKind.Choice:
            {
                var choices = rule.Choices;
                int i = value is DocText t ? Array.IndexOf(choices.ToArray(), t.Value) : -1;
                // A value that is missing or not among the choices starts at the first one,
                // whichever way the step goes.
                int next = i < 0 ? 0 : ((i + Math.Sign(by)) % choices.Count + choices.Count) % choices.Count;
                e.SetField(s, rule.Name, DocValue.Of(choices[next]));
                break;
            }
            case FieldKind.Switch:
                e.SetField(s, rule.Name, DocValue.Of(!(value is DocBool { Value: true })));
                break;
            case FieldKind.Number:
            case FieldKind.Whole:
            {
                double step = StepOf(rule) * by;
                // A field without a number is not stepped: it gets the rule's start value or, when
                // that is 0, the allowed value nearest to 0.
                double v = value is DocNumber n ? n.Value + step : rule.Start != 0 ? rule.Start : Math.Clamp(0, rule.Min, rule.Max);
                // The sum is put on the step's grid: with a step of 0.5, 3.2 goes to 3.7 and then
                // to 3.5. Clamping comes after this so that the limits hold even when they are off
                // the grid, and rounding to three places removes remainders such as
                // 0.30000000000000004.
                v = Math.Round(v / StepOf(rule)) * StepOf(rule);
                v = Math.Round(Math.Clamp(v, rule.Min, rule.Max), 3);
                e.SetField(s, rule.Name, DocValue.Of(v));
                break;
            }
        }
    }

    /// <summary>
    /// Finer steps for narrower ranges: a span of 1 moves by 0.05, one of 50 by 0.5 and one of 500
    /// by 1. Angles and headings move by 15 whatever their range.
    /// </summary>
    private static double StepOf(FieldRule rule)
    {
        if (rule.Kind == FieldKind.Whole) return 1;
        if (rule.Name is "angle" or "heading") return 15;
        double span = rule.Max - rule.Min;
        return span <= 1.5 ? 0.05 : span <= 10 ? 0.1 : span <= 60 ? 0.5 : 1;
    }

    private void RefreshStatus(CourseEditor e)
    {
        var check = session.Check;
        // A run whose hash no longer fits the course does not count as running here.
        bool running = check != null && !check.Finished && !check.Cancelled && check.RideHash == e.Document.RideHash;
        _p.progress.gameObject.SetActive(running);
        if (running) _p.progressFill.fillAmount = check!.Progress;
        var c = e.Check;
        // The medals are offered when the check suggests a gold and at least one of the three in
        // the course is missing or different, so the button disappears once they match.
        bool suggest = !running && c is { Gold: > 0 } && (e.Document.CourseValue("medals.gold") is not DocNumber g || g.Value != c.Gold
            || e.Document.CourseValue("medals.silver") is not DocNumber sv || sv.Value != c.Silver
            || e.Document.CourseValue("medals.bronze") is not DocNumber b || b.Value != c.Bronze);
        _p.useMedals.gameObject.SetActive(suggest);

        var lang = L;
        string line;
        // The first line that applies is shown. A notice stays for five seconds and hides even a
        // running check; then come the run's progress, the problems, the last check's result and,
        // with none of these, the build time.
        if (world.Time.timeAsDouble - session.NoticeAt < 5.0 && session.Notice.Length > 0) line = session.Notice;
        else if (running) line = lang.Format(Tx.Editor.RunsDone, check!.Runs.Count(r => r.Done), check.Runs.Count);
        else if (!e.Playable) line = lang.Format(Tx.Editor.ProblemCount, e.Problems.All.Count + (e.BuildProblem != null ? 1 : 0));
        else if (c != null) line = c.Winnable
            ? lang.Format(Tx.Editor.RunsWon, c.Won, c.Runs) + (c.Gold > 0 ? " · " + lang.Format(Tx.Editor.Suggested, c.Gold, c.Silver, c.Bronze) : "")
                + (c.FailedAt.Count > 0 ? " · " + Failures(c) : "")
            : lang.Format(Tx.Editor.NotProven, Failures(c));
        else line = lang.Format(Tx.Editor.Ready, view.BuildMilliseconds.ToString("0", CultureInfo.InvariantCulture));
        EditorPanels.Set(_p.status, line);
        _p.status.color = !e.Playable ? EditorPanels.Problem : c is { Winnable: false } ? Gold : White;
        EditorPanels.Set(_p.keys, lang[_typing >= 0 ? Tx.Editor.TypingKeys : Tx.Editor.Keys]);
    }
}
