using System.Text.Json.Nodes;

namespace Hush.Authoring;

public sealed partial class LevelEditor
{
    /// <summary>
    /// Places a palette piece at a ground point (snapped). An enemy comes with a patrol path of its
    /// own, two points 2 m apart, as the shipped levels hold them: a path entity with the enemy inside.
    /// The new object is selected.
    /// </summary>
    public JsonObject Place(LevelPiece piece, Vector3 ground)
    {
        var at = SnapPoint(ground with { Y = 0 });
        var node = piece.Make(FreeName(piece.BaseName), at);
        JsonObject added = node;
        if (piece.Patrols)
        {
            var holder = new JsonObject { ["name"] = FreeName("Patrol") };
            Geometry.SetPathPoints(holder, [at, at + new Vector3(2, 0, 0)]);
            holder["children"] = new JsonArray(node);
            added = holder;
        }
        Do(new InsertChild($"place {piece.Label}", LevelDocument.Children(Document.Root), added));
        Select(node);
        return node;
    }

    /// <summary>What moves, turns, duplicates or goes with an object: a patrolling enemy brings its path holder.</summary>
    JsonObject Unit(JsonObject node)
    {
        var parent = Document.ParentOf(PathOf(node));
        if (parent != null && parent != Document.Root && LevelDocument.Component(parent, "VertexPath") != null
            && parent["children"] is JsonArray { Count: 1 }) return parent;
        return node;
    }

    /// <summary>Moves the selection by a ground offset; an enemy's patrol path moves with it.</summary>
    public void MoveSelection(Vector3 delta)
    {
        if (_selection.Count == 0 || delta == Vector3.Zero) return;
        var parts = new List<EditCommand>();
        foreach (var node in _selection) parts.AddRange(MoveParts(node, delta));
        Do(new CompositeCommand("move", parts));
    }

    List<EditCommand> MoveParts(JsonObject node, Vector3 delta)
    {
        var parts = new List<EditCommand> { new SetValue("move", node, "position", LevelPieces.Vec(Geometry.Position(node) + delta)) };
        var unit = Unit(node);
        if (unit != node)
        {
            var points = Geometry.PathPoints(unit);
            for (int i = 0; i < points.Count; i++) points[i] += delta;
            parts.Add(PointsCommand(unit, points));
        }
        return parts;
    }

    static SetValue PointsCommand(JsonObject holder, IReadOnlyList<Vector3> points)
    {
        var c = LevelDocument.Component(holder, "VertexPath")!;
        var list = new JsonArray();
        foreach (var p in points) list.Add(LevelPieces.Vec(p));
        return new SetValue("patrol points", c, "Points", list);
    }

    /// <summary>Turns each selected object about its own centre by a multiple of the angle step.</summary>
    public void RotateSelection(float degrees)
    {
        if (_selection.Count == 0) return;
        var parts = new List<EditCommand>();
        foreach (var node in _selection)
        {
            float yaw = SnapAngle(Geometry.Yaw(node) + degrees);
            var rotation = node["rotation"] is JsonArray r && Geometry.TryVector(r, out var v) ? v : Vector3.Zero;
            float y = yaw % 360;
            if (y < 0) y += 360;
            parts.Add(new SetValue("turn", node, "rotation", LevelPieces.Vec(rotation with { Y = y })));
        }
        Do(new CompositeCommand("turn", parts));
    }

    /// <summary>
    /// Makes each selected piece of level geometry (a wall or floor: a box of its own, not a
    /// template) longer or shorter along its own x (or z), by grid steps, never below one step.
    /// </summary>
    public void ResizeSelection(float dx, float dz)
    {
        var parts = new List<EditCommand>();
        foreach (var node in _selection)
        {
            if (node["template"] != null) continue;
            var size = Geometry.Scale(node);
            var next = new Vector3(MathF.Max(GridStep, size.X + dx), size.Y, MathF.Max(GridStep, size.Z + dz));
            if (next != size) parts.Add(new SetValue("resize", node, "scale", LevelPieces.Vec(next)));
        }
        if (parts.Count > 0) Do(new CompositeCommand("resize", parts));
    }

    /// <summary>Copies of the selection, 1 m to the side, with names of their own, as one step; the copies are selected.</summary>
    public void DuplicateSelection()
    {
        if (_selection.Count == 0) return;
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var parts = new List<EditCommand>();
        var copies = new List<JsonObject>();
        var offset = new Vector3(1, 0, 0);
        foreach (var node in _selection)
        {
            var unit = Unit(node);
            var copy = (JsonObject)unit.DeepClone();
            Rename(copy, taken);
            var moved = copy;
            if (unit != node)
            {
                moved = (JsonObject)((JsonArray)copy["children"]!)[0]!;
                var points = Geometry.PathPoints(copy);
                for (int i = 0; i < points.Count; i++) points[i] += offset;
                Geometry.SetPathPoints(copy, points);
            }
            Geometry.SetPosition(moved, Geometry.Position(moved) + offset);
            var siblings = ParentArray(unit);
            parts.Add(new InsertChild("duplicate", siblings, copy, siblings.IndexOf(unit) + 1));
            copies.Add(moved);
        }
        Do(new CompositeCommand("duplicate", parts));
        SelectAll(copies);
    }

    // A copied entity and everything in it get free names ("Crate_3" becomes the first free "Crate_N").
    void Rename(JsonObject node, HashSet<string> taken)
    {
        string name = LevelDocument.NameOf(node);
        int cut = name.LastIndexOf('_');
        string baseName = cut > 0 && int.TryParse(name.AsSpan(cut + 1), out _) ? name[..cut] : name.Length > 0 ? name : "Object";
        node["name"] = FreeName(baseName, taken);
        if (node["template"] == null && node["children"] is JsonArray children)
            foreach (var c in children)
                if (c is JsonObject child) Rename(child, taken);
    }

    /// <summary>Removes the selection (an enemy with its own patrol path goes with the path).</summary>
    public void DeleteSelection()
    {
        if (_selection.Count == 0) return;
        var parts = new List<EditCommand>();
        foreach (var node in _selection)
        {
            var unit = Unit(node);
            parts.Add(new RemoveChild("delete", ParentArray(unit), unit));
        }
        Do(new CompositeCommand("delete", parts));
        _selection.Clear();
    }

    JsonArray ParentArray(JsonObject node) => LevelDocument.Children(Document.ParentOf(PathOf(node)) ?? Document.Root);

    // ---- points: patrol paths and wick splines ----

    /// <summary>The world-space points of a selected object's patrol path, or of a barrel's wick; empty otherwise.</summary>
    public List<Vector3> PointsOf(EditorObject o)
    {
        if (o.PathOwner != null)
        {
            var pts = Geometry.PathPoints(o.PathOwner);
            for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Transform(pts[i], o.ParentToWorld);
            return pts;
        }
        if (o.IsBarrel)
        {
            var pts = BarrelWick.Read(o.Node);
            var m = o.LocalToWorld;
            for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Transform(pts[i], m);
            return pts;
        }
        return [];
    }

    /// <summary>Writes an object's points (world space) back as patrol points or wick nodes; `live` changes the tree without a step (a drag).</summary>
    public void SetPoints(EditorObject o, IReadOnlyList<Vector3> world, bool live = false)
    {
        EditCommand command;
        if (o.PathOwner != null)
        {
            Matrix4x4.Invert(o.ParentToWorld, out var inv);
            var local = new List<Vector3>(world.Count);
            foreach (var p in world) local.Add(SnapPoint(Vector3.Transform(p, inv)) with { Y = 0 });
            command = PointsCommand(o.PathOwner, local);
        }
        else if (o.IsBarrel)
        {
            Matrix4x4.Invert(o.LocalToWorld, out var inv);
            var local = new List<Vector3>(world.Count);
            foreach (var p in world) local.Add(Vector3.Transform(SnapPoint(p), inv) with { Y = 0.03f });
            var copy = new JsonObject();
            BarrelWick.Write(copy, local);
            command = new SetValue("wick", o.Node, "set", Merge(o.Node["set"] as JsonObject, (JsonObject)copy["set"]!));
        }
        else return;
        if (live)
        {
            command.Do();
            Changed(false);
        }
        else Do(command);
    }

    static JsonObject Merge(JsonObject? old, JsonObject changes)
    {
        var result = old == null ? new JsonObject() : (JsonObject)old.DeepClone();
        foreach (var (k, v) in changes) result[k] = v?.DeepClone();
        return result;
    }

    /// <summary>Adds a point after the last one (or after `after`) at a ground point.</summary>
    public void AddPoint(EditorObject o, Vector3 ground, int after = -1)
    {
        var pts = PointsOf(o);
        if (pts.Count >= LevelFileRules.MaxArrayItems) return;
        int at = after < 0 || after >= pts.Count ? pts.Count : after + 1;
        pts.Insert(at, ground);
        SetPoints(o, pts);
    }

    /// <summary>Removes a point; a path keeps two, a wick one.</summary>
    public void RemovePoint(EditorObject o, int index)
    {
        var pts = PointsOf(o);
        int keep = o.IsBarrel ? 1 : 2;
        if (pts.Count <= keep || index < 0 || index >= pts.Count) return;
        pts.RemoveAt(index);
        SetPoints(o, pts);
    }

    // ---- theme ----

    public void SetTheme(string theme)
    {
        var c = LevelDocument.Component(Document.Root, "LevelTheme");
        if (c == null)
        {
            c = new JsonObject { ["type"] = "LevelTheme" };
            Do(new InsertComponent(LevelDocument.Components(Document.Root), c));
        }
        Do(new SetValue("theme", c, "Theme", theme));
    }

    sealed class InsertComponent(JsonArray components, JsonObject component) : EditCommand
    {
        public override string Label => "theme";
        public override bool ChangesStructure => true;
        public override void Do() => components.Add(component);
        public override void Undo() => components.Remove(component);
    }

    // ---- drags: the tree follows the pointer, one step at the end ----

    readonly List<(JsonObject node, Vector3 position, List<Vector3>? path)> _dragStart = new();

    bool _dragMoved;

    public bool Dragging => _dragStart.Count > 0;

    public void BeginDrag()
    {
        _dragStart.Clear();
        _dragMoved = false;
        foreach (var node in _selection)
        {
            var unit = Unit(node);
            _dragStart.Add((node, Geometry.Position(node), unit != node ? Geometry.PathPoints(unit) : null));
        }
    }

    /// <summary>Places the dragged objects at their start plus the offset (snapped), without a step.</summary>
    public void DragTo(Vector3 offset)
    {
        var snapped = new Vector3(SnapValue(offset.X), 0, SnapValue(offset.Z));
        foreach (var (node, start, path) in _dragStart)
        {
            Geometry.SetPosition(node, start + snapped);
            if (path != null)
            {
                var moved = new List<Vector3>(path.Count);
                foreach (var p in path) moved.Add(p + snapped);
                Geometry.SetPathPoints(Unit(node), moved);
            }
        }
        _dragMoved = true;
        Changed(false);
    }

    /// <summary>Ends a drag: back to the start, then the whole move as one command.</summary>
    public void EndDrag()
    {
        if (_dragStart.Count == 0) return;
        var (first, start, _) = _dragStart[0];
        var delta = Geometry.Position(first) - start;
        foreach (var (node, p, path) in _dragStart)
        {
            Geometry.SetPosition(node, p);
            if (path != null) Geometry.SetPathPoints(Unit(node), path);
        }
        _dragStart.Clear();
        if (delta != Vector3.Zero) MoveSelection(delta);
        else if (_dragMoved) Changed(false);  // the picture follows the tree back
    }
}
