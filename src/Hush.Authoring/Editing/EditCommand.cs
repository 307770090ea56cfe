using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>
/// One undoable change to a document's tree. Commands hold the very JSON nodes they change (not
/// paths), so undoing puts back the same objects and a selection of them stays valid.
/// </summary>
public abstract class EditCommand
{
    public abstract string Label { get; }
    /// <summary>Whether the change adds or removes entities (the editor's preview is then rebuilt, not moved).</summary>
    public virtual bool ChangesStructure => false;
    public abstract void Do();
    public abstract void Undo();
}

/// <summary>Sets (or removes, with null) one key of an object, keeping the key's place among the others.</summary>
public sealed class SetValue(string label, JsonObject target, string key, JsonNode? value) : EditCommand
{
    JsonNode? _old;
    int _at = -1;
    bool _done;

    public override string Label => label;
    public JsonObject Target => target;

    public override void Do()
    {
        _at = target.IndexOf(key);
        if (_at >= 0)
        {
            _old = target[key];
            target.RemoveAt(_at);
            if (value != null) target.Insert(_at, key, value);
        }
        else if (value != null) target[key] = value;
        _done = true;
    }

    public override void Undo()
    {
        if (!_done) return;
        target.Remove(key);
        if (_at >= 0) target.Insert(_at, key, _old);
    }
}

/// <summary>Inserts an entity into a children list (at the end with index -1), or removes one.</summary>
public sealed class InsertChild(string label, JsonArray children, JsonObject child, int index = -1) : EditCommand
{
    int _at;

    public override string Label => label;
    public override bool ChangesStructure => true;

    public override void Do()
    {
        _at = index < 0 || index > children.Count ? children.Count : index;
        children.Insert(_at, child);
    }

    public override void Undo() => children.RemoveAt(_at);
}

public sealed class RemoveChild(string label, JsonArray children, JsonObject child) : EditCommand
{
    int _at = -1;

    public override string Label => label;
    public override bool ChangesStructure => true;

    public override void Do()
    {
        _at = children.IndexOf(child);
        if (_at >= 0) children.RemoveAt(_at);
    }

    public override void Undo()
    {
        if (_at >= 0) children.Insert(_at, child);
    }
}

/// <summary>Several commands as one step; undone in reverse order.</summary>
public sealed class CompositeCommand(string label, IReadOnlyList<EditCommand> parts) : EditCommand
{
    public override string Label => label;
    public override bool ChangesStructure
    {
        get
        {
            foreach (var p in parts) if (p.ChangesStructure) return true;
            return false;
        }
    }
    public IReadOnlyList<EditCommand> Parts => parts;

    public override void Do()
    {
        foreach (var p in parts) p.Do();
    }

    public override void Undo()
    {
        for (int i = parts.Count - 1; i >= 0; i--) parts[i].Undo();
    }
}
