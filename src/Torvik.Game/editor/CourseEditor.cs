using System.Collections.Immutable;
using Torvik.Game.Languages;
using Torvik.Platform.Services;

namespace Torvik.Game.Editor;

/// <summary>
/// One course being edited: the document, the selection, undo and redo, the problems of the
/// present state, and saving. Every change goes through the commands here, each one step of the
/// history; the scene only shows the result and calls them. No scene objects: it runs the same in
/// tests as in the window.
/// <para>
/// Two things follow every edit by themselves: "pointSayisi" stays the number of checkpoints,
/// and a change to what is ridden drops the check result (<see cref="CourseCheck"/>).
/// </para>
/// </summary>
public sealed class CourseEditor
{
    private readonly EditHistory _history;
    private ProblemReport? _problems;
    private byte[] _saved;

    /// <param name="document">The course to edit.</param>
    /// <param name="path">Its file (saved there); null for a course that has none yet.</param>
    /// <param name="onDisk">Whether <paramref name="document"/> is what the file holds now.</param>
    public CourseEditor(CourseDocument document, string? path, bool onDisk = true)
    {
        _history = new EditHistory(document, document.Track.Length > 0 ? EditTarget.Piece(0) : EditTarget.Course);
        Path = path;
        _saved = onDisk ? document.Bytes : Array.Empty<byte>();
    }

    public CourseDocument Document => _history.Current.Document;

    public EditTarget Selection => _history.Current.Selection;

    public EditHistory History => _history;

    /// <summary>The file the course saves to.</summary>
    public string? Path { get; set; }

    /// <summary>Counts every change of the document (edits, undo, redo), so a view knows when to build again.</summary>
    public int Version { get; private set; }

    /// <summary>The file on disk is not what the editor holds.</summary>
    public bool Unsaved => !Document.Bytes.AsSpan().SequenceEqual(_saved);

    /// <summary>What the checks refuse in the present document, each where it is.</summary>
    public ProblemReport Problems => _problems ??= CourseProblems.Find(Document, FileName);

    /// <summary>A problem the course builder found in a course the loader accepts (set by the view), or null.</summary>
    public Problem? BuildProblem { get; set; }

    /// <summary>No problem anywhere: the course may be ridden, checked and shared.</summary>
    public bool Playable => Problems.Clean && BuildProblem == null;

    /// <summary>The check result, when it holds for the course as it is now.</summary>
    public CourseCheck? Check => CourseCheck.Of(Document) is { } c && c.Hash == Document.RideHash ? c : null;

    public bool Proven => Check is { Winnable: true };

    public string FileName => Path != null ? System.IO.Path.GetFileName(Path) : "course.json";

    // ---- Selection ----

    public void Select(EditTarget target)
    {
        _history.EndMerge();
        _history.Select(Clamp(target, Document));
    }

    private static EditTarget Clamp(EditTarget t, CourseDocument d) => t.Kind switch
    {
        TargetKind.Piece when d.Track.Length == 0 => EditTarget.Course,
        TargetKind.Piece => EditTarget.Piece(Math.Clamp(t.Index, 0, d.Track.Length - 1)),
        TargetKind.Prop when d.Props.Length == 0 => EditTarget.Course,
        TargetKind.Prop => EditTarget.Prop(Math.Clamp(t.Index, 0, d.Props.Length - 1)),
        _ => t,
    };

    // ---- Edits ----

    /// <summary>
    /// Sets one field of the course, a piece or a prop (null takes it out of the file). Edits with
    /// <paramref name="typing"/> on the same field one after another make one step (keystrokes).
    /// </summary>
    public void SetField(EditTarget target, string field, DocValue? value, bool typing = false)
    {
        var d = Document;
        CourseDocument next;
        switch (target.Kind)
        {
            case TargetKind.Piece when d.Piece(target.Index) is { } piece:
                next = d.WithTrack(d.Track.SetItem(target.Index, piece.With(field, value)));
                break;
            case TargetKind.Prop when d.Prop(target.Index) is { } prop:
                next = d.WithProps(d.Props.SetItem(target.Index, prop.With(field, value)));
                break;
            case TargetKind.Course:
                next = d.WithCourseValue(field, value);
                break;
            default:
                return;
        }
        Apply(next, target, l => l.Format(Tx.Editor.Edited, field, TargetName(l, target)), typing ? target + "|" + field : null);
    }

    /// <summary>Makes a piece another type: fields both types have stay, the new type's required ones start at their starting values.</summary>
    public void SetType(int index, string type)
    {
        var d = Document;
        if (d.Piece(index) is not { } old || !CourseSchema.PieceTypes.Contains(type) || old.Text("type") == type) return;
        var piece = CourseSchema.NewPiece(type);
        foreach (var f in CourseSchema.PieceFields(type))
        {
            var kept = old[f.Name];
            if (kept == null) continue;
            if (f.Kind == FieldKind.Choice && !(kept is DocText t && f.Choices.Contains(t.Value))) continue;
            piece = piece.With(f.Name, kept);
        }
        Apply(d.WithTrack(d.Track.SetItem(index, piece)), EditTarget.Piece(index), l => l.Format(Tx.Editor.MadeType, index, type));
    }

    /// <summary>Puts a new piece of a type at <paramref name="index"/> (the end when past it) and selects it.</summary>
    public void InsertPiece(int index, string type)
    {
        if (!CourseSchema.PieceTypes.Contains(type)) return;
        var d = Document;
        index = Math.Clamp(index, 0, d.Track.Length);
        Apply(d.WithTrack(d.Track.Insert(index, CourseSchema.NewPiece(type))), EditTarget.Piece(index), l => l.Format(Tx.Editor.NewItem, type));
    }

    /// <summary>A new piece right after the selected one (before the finish when the course is selected).</summary>
    public void AddPiece(string type)
    {
        int at = Selection.Kind == TargetKind.Piece ? Selection.Index + 1 : Math.Max(0, Document.Track.Length - 1);
        InsertPiece(at, type);
    }

    public void DeletePiece(int index)
    {
        var d = Document;
        if (d.Piece(index) == null) return;
        var track = d.Track.RemoveAt(index);
        var select = track.Length == 0 ? EditTarget.Course : EditTarget.Piece(Math.Min(index, track.Length - 1));
        Apply(d.WithTrack(track), select, l => l.Format(Tx.Editor.PieceDeleted, index));
    }

    public void DuplicatePiece(int index)
    {
        var d = Document;
        if (d.Piece(index) is not { } piece) return;
        Apply(d.WithTrack(d.Track.Insert(index + 1, piece)), EditTarget.Piece(index + 1), l => l.Format(Tx.Editor.PieceCopied, index));
    }

    /// <summary>Moves a piece to another place in the riding order; it stays selected.</summary>
    public void MovePiece(int from, int to)
    {
        var d = Document;
        if (d.Piece(from) is not { } piece) return;
        to = Math.Clamp(to, 0, d.Track.Length - 1);
        if (to == from) return;
        Apply(d.WithTrack(d.Track.RemoveAt(from).Insert(to, piece)), EditTarget.Piece(to), l => l.Format(Tx.Editor.PieceMoved, from));
    }

    public void AddProp(string kind, double x, double z)
    {
        if (!CourseSchema.PropKinds.Contains(kind)) return;
        var d = Document;
        Apply(d.WithProps(d.Props.Add(CourseSchema.NewProp(kind, x, z))), EditTarget.Prop(d.Props.Length), l => l.Format(Tx.Editor.NewItem, kind));
    }

    public void DeleteProp(int index)
    {
        var d = Document;
        if (d.Prop(index) == null) return;
        var props = d.Props.RemoveAt(index);
        var select = props.Length == 0 ? EditTarget.Course : EditTarget.Prop(Math.Min(index, props.Length - 1));
        Apply(d.WithProps(props), select, l => l.Format(Tx.Editor.PropDeleted, index));
    }

    public void DuplicateProp(int index)
    {
        var d = Document;
        if (d.Prop(index) is not { } prop) return;
        var copy = prop.With("x", DocValue.Of((prop.Number("x") ?? 0) + 4));
        Apply(d.WithProps(d.Props.Insert(index + 1, copy)), EditTarget.Prop(index + 1), l => l.Format(Tx.Editor.PropCopied, index));
    }

    public void MoveProp(int from, int to)
    {
        var d = Document;
        if (d.Prop(from) is not { } prop) return;
        to = Math.Clamp(to, 0, d.Props.Length - 1);
        if (to == from) return;
        Apply(d.WithProps(d.Props.RemoveAt(from).Insert(to, prop)), EditTarget.Prop(to), l => l.Format(Tx.Editor.PropMoved, from));
    }

    /// <summary>Keeps a finished check in the file (one step of the history, like any edit), if it was made on the course as it is now.</summary>
    public bool KeepCheck(CourseCheck check)
    {
        if (check.Hash != Document.RideHash) return false;
        Apply(Document.WithRoot(Document.Root.With(CourseCheck.FieldName, check.ToDoc())), Selection, l => l[Tx.Editor.CheckKept]);
        return true;
    }

    /// <summary>Takes the medal times the check suggests.</summary>
    public void UseSuggestedMedals()
    {
        if (Check is not { Gold: > 0 } c) return;
        var medals = DocObject.Empty.With("gold", DocValue.Of(c.Gold)).With("silver", DocValue.Of(c.Silver)).With("bronze", DocValue.Of(c.Bronze));
        Apply(Document.WithRoot(Document.Root.WithAfter("floor", "medals", medals)), EditTarget.Course, l => l[Tx.Editor.MedalsKept]);
    }

    /// <summary>Where every edit ends: the rules that follow any edit, then one step of the history.</summary>
    /// <summary>What is edited, as an undo step names it: "piece 3", "the course".</summary>
    private static string TargetName(Lang lang, EditTarget target) => target.Kind switch
    {
        TargetKind.Piece => lang.Format(Tx.Editor.ThePiece, target.Index),
        TargetKind.Prop => lang.Format(Tx.Editor.TheProp, target.Index),
        _ => lang[Tx.Editor.TheCourse],
    };

    private void Apply(CourseDocument next, EditTarget select, Func<Lang, string> label, string? merge = null)
    {
        var before = Document;
        int checkpoints = CourseProblems.CheckpointCount(next.Track);
        if (next.Root.Has("track") && next.Root.Number("pointSayisi") != checkpoints)
            next = next.WithCourseValue("pointSayisi", DocValue.Of(checkpoints));
        if (next.Root.Has(CourseCheck.FieldName) && next.RideHash != before.RideHash)
            next = next.WithRoot(next.Root.With(CourseCheck.FieldName, null));
        _history.Push(next, Clamp(select, next), label, merge);
        Changed(before);
    }

    // ---- Undo, redo ----

    public bool Undo()
    {
        var before = Document;
        if (!_history.Undo()) return false;
        Changed(before);
        return true;
    }

    /// <summary>Takes the last step back for good, with no redo (what Escape does to a field's typing).</summary>
    public bool Discard()
    {
        var before = Document;
        if (!_history.Discard()) return false;
        Changed(before);
        return true;
    }

    public bool Redo()
    {
        var before = Document;
        if (!_history.Redo()) return false;
        Changed(before);
        return true;
    }

    /// <summary>Keystrokes after this make a new step.</summary>
    public void EndTyping() => _history.EndMerge();

    private void Changed(CourseDocument before)
    {
        if (ReferenceEquals(before, Document)) return;
        Version++;
        _problems = null;
    }

    // ---- Saving ----

    /// <summary>
    /// Writes the course to its file, atomically; a course with problems is saved too (a draft,
    /// which cannot be ridden or shared until they are put right). False when there is no file or
    /// it could not be written (the log says why).
    /// </summary>
    public bool Save(Log log)
    {
        if (Path == null) return false;
        var bytes = Document.Bytes;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not make the folder for {Path}: {e.Message}");
            return false;
        }
        if (!new AtomicFile().TryWrite(Path, bytes, log)) return false;
        _saved = bytes;
        return true;
    }
}
