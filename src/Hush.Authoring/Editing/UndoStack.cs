namespace Hush.Authoring;

/// <summary>
/// Done commands to undo and undone ones to redo. A new command clears the redo side; past the
/// capacity the oldest step is forgotten.
/// </summary>
public sealed class UndoStack(int capacity = UndoStack.DefaultCapacity)
{
    public const int DefaultCapacity = 500;

    readonly LinkedList<EditCommand> _done = new();
    readonly Stack<EditCommand> _undone = new();

    public int Capacity => capacity;
    public int UndoCount => _done.Count;
    public int RedoCount => _undone.Count;
    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;
    public EditCommand? LastDone => _done.Last?.Value;

    /// <summary>Runs the command and makes it the step to undo.</summary>
    public void Do(EditCommand command)
    {
        command.Do();
        Push(command);
    }

    /// <summary>Records a command whose change is already made (a drag applied as it went).</summary>
    public void Push(EditCommand command)
    {
        _done.AddLast(command);
        _undone.Clear();
        if (_done.Count > capacity) _done.RemoveFirst();
    }

    public EditCommand? Undo()
    {
        if (_done.Last is not { } last) return null;
        _done.RemoveLast();
        last.Value.Undo();
        _undone.Push(last.Value);
        return last.Value;
    }

    public EditCommand? Redo()
    {
        if (_undone.Count == 0) return null;
        var c = _undone.Pop();
        c.Do();
        _done.AddLast(c);
        return c;
    }
}
