namespace Riftball.Editing;

/// <summary>
/// One finished edit: the document and the selection before and after it. Keeping the whole
/// (small) document on both sides makes every undo exact, whatever the edit touched: a rename
/// that rewrote references, a pair deleted together, a curve point moved.
/// </summary>
public sealed class EditCommand(string label, TileDocument before, TileDocument after, Selection selectionBefore, Selection selectionAfter)
{
    public readonly string label = label;
    public readonly TileDocument before = before;
    public readonly TileDocument after = after;
    public readonly Selection selectionBefore = selectionBefore;
    public readonly Selection selectionAfter = selectionAfter;
}

/// <summary>The undo and redo stacks of one document, and where in them the file on disk stands.</summary>
public sealed class CommandStack
{
    /// <summary>Edits kept for undo; the oldest go first past this many.</summary>
    public const int Limit = 500;

    private readonly List<EditCommand> _done = new();
    private readonly List<EditCommand> _undone = new();
    /// <summary>How many edits of <see cref="_done"/> the saved file holds; -1 when it is no longer reachable by undo and redo.</summary>
    private int _savedAt;

    public int undoCount => _done.Count;
    public int redoCount => _undone.Count;
    public string? nextUndo => _done.Count > 0 ? _done[^1].label : null;
    public string? nextRedo => _undone.Count > 0 ? _undone[^1].label : null;
    /// <summary>The document differs from the last one saved (or opened).</summary>
    public bool dirty => _savedAt != _done.Count;

    public void Push(EditCommand command)
    {
        _done.Add(command);
        // A new edit after undos forks history: the undone edits, and a save among them, are gone.
        if (_savedAt > _done.Count - 1) _savedAt = -1;
        _undone.Clear();
        if (_done.Count > Limit)
        {
            _done.RemoveAt(0);
            _savedAt = _savedAt > 0 ? _savedAt - 1 : -1;
        }
    }

    public EditCommand? Undo()
    {
        if (_done.Count == 0) return null;
        var command = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        _undone.Add(command);
        return command;
    }

    public EditCommand? Redo()
    {
        if (_undone.Count == 0) return null;
        var command = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        _done.Add(command);
        return command;
    }

    public void MarkSaved() => _savedAt = _done.Count;

    public void Clear()
    {
        _done.Clear();
        _undone.Clear();
        _savedAt = 0;
    }
}
