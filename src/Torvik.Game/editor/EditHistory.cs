using Torvik.Game.Languages;

namespace Torvik.Game.Editor;

/// <summary>
/// The states a course has been through, for undo and redo: each edit adds the document it made
/// (with what was selected), undo steps back to the one before, redo forward again, and a new edit
/// after an undo drops the states ahead. Documents never change, so stepping back gives exactly
/// the earlier file. Keystrokes into one field make one step: an edit with the same
/// <c>merge</c> key as the one before replaces it.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Steps kept; the oldest go first.</summary>
    public const int Capacity = 500;

    /// <summary>A state, with what made it in the words of the language in use ("piece 3 deleted").</summary>
    public readonly record struct State(CourseDocument Document, EditTarget Selection, Func<Lang, string> Label);

    private static readonly Func<Lang, string> Opened = _ => "";

    private readonly List<State> _states = new();
    private int _at;
    private string? _merge;

    public EditHistory(CourseDocument start, EditTarget selection)
    {
        _states.Add(new State(start, selection, Opened));
    }

    public State Current => _states[_at];

    public bool CanUndo => _at > 0;
    public bool CanRedo => _at < _states.Count - 1;

    /// <summary>Steps that can be undone now.</summary>
    public int UndoDepth => _at;

    /// <summary>What undo would take back ("" when nothing).</summary>
    public string UndoLabel(Lang lang) => CanUndo ? _states[_at].Label(lang) : "";

    public string RedoLabel(Lang lang) => CanRedo ? _states[_at + 1].Label(lang) : "";

    /// <summary>Adds a state after the current one. An edit that changes nothing adds none.</summary>
    public void Push(CourseDocument document, EditTarget selection, Func<Lang, string> label, string? merge = null)
    {
        if (document.Root.Equals(Current.Document.Root))
        {
            _states[_at] = Current with { Selection = selection };
            return;
        }
        if (CanRedo) _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        if (merge != null && merge == _merge && _at > 0)
        {
            _states[_at] = new State(document, selection, label);
            return;
        }
        _states.Add(new State(document, selection, label));
        _at++;
        _merge = merge;
        if (_states.Count > Capacity + 1)
        {
            _states.RemoveAt(0);
            _at--;
        }
    }

    /// <summary>The next edit starts a step of its own, whatever its merge key.</summary>
    public void EndMerge() => _merge = null;

    /// <summary>Keeps the selection with the current state (so undo and redo come back to it).</summary>
    public void Select(EditTarget selection) => _states[_at] = Current with { Selection = selection };

    public bool Undo()
    {
        _merge = null;
        if (!CanUndo) return false;
        _at--;
        return true;
    }

    /// <summary>Steps back and forgets the step taken back (a change given up, such as a cancelled typing).</summary>
    public bool Discard()
    {
        if (!Undo()) return false;
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        return true;
    }

    public bool Redo()
    {
        _merge = null;
        if (!CanRedo) return false;
        _at++;
        return true;
    }
}
