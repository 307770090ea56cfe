using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>
/// The edit model of one level: the document, its undo history, the selection and the grid. Every
/// change is a command on the history (placement, move, turn, duplicate, delete, patrol points,
/// wick nodes, theme), so each one undoes and redoes as one step. A drag changes the tree as it
/// goes and becomes one step when it ends. Positions snap to the grid (0.25 m) and turns to 15°.
/// Headless: the desktop view draws it and feeds it input (EditorController).
/// </summary>
public sealed partial class LevelEditor
{
    public const float GridStep = 0.25f;
    public const float AngleStep = 15f;

    readonly List<JsonObject> _selection = new();

    Autosave? _autosave;

    public LevelEditor(LevelDocument document, string? file = null)
    {
        Document = document;
        File = file;
        if (file != null) _autosave = new Autosave(file);
    }

    /// <summary>
    /// Opens a level file for editing: its autosave when that holds newer work (the editor was
    /// killed), else the file, else (no file yet) a new level that will be saved there. `note` says
    /// which, in one line. Throws AssetException (one line) for a file that cannot be used.
    /// </summary>
    public static LevelEditor Open(string file, out string note)
    {
        if (Autosave.Newer(file) is string autosave)
        {
            try
            {
                var restored = LevelDocument.Parse(System.IO.File.ReadAllText(autosave), file);
                note = $"{file}: restored the work the autosave kept";
                // restored work is unsaved until the user saves it
                return new LevelEditor(restored, file) { Revision = 1 };
            }
            catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException)
            {
                note = $"{autosave}: the autosave cannot be used ({e.Message}); opened the file";
            }
        }
        else note = "";
        if (!System.IO.File.Exists(file))
        {
            note = $"{file}: a new level";
            string name = Path.GetFileNameWithoutExtension(file);
            return new LevelEditor(LevelDocument.New(name.Length > 0 ? name : "Level"), file) { Revision = 1 };
        }
        var doc = LevelDocument.Load(file);
        if (note.Length == 0) note = $"{file}: opened";
        return new LevelEditor(doc, file);
    }

    /// <summary>The autosave beside the file, for a test or a clean close to wait on.</summary>
    public Autosave? AutosaveWriter => _autosave;

    /// <summary>Ends editing without saving: unsaved work (a new level too) stays on disk in the autosave.</summary>
    public void Close()
    {
        if (Dirty) _autosave?.Post(Document.ToBytes());
        _autosave?.Flush();
    }

    public LevelDocument Document { get; private set; }
    /// <summary>Where the level is saved; its autosave sits beside it.</summary>
    public string? File { get; set; }
    public UndoStack History { get; } = new();
    public bool Snap { get; set; } = true;
    /// <summary>Counts every change to the tree (edits, undo, redo, drag steps): views redraw from it.</summary>
    public int Revision { get; private set; }
    /// <summary>Counts the changes that add or remove entities: the preview is rebuilt, not just moved.</summary>
    public int StructureRevision { get; private set; }
    /// <summary>The revision last saved to the file.</summary>
    public int SavedRevision { get; private set; }
    public bool Dirty => Revision != SavedRevision;
    public IReadOnlyList<JsonObject> Selection => _selection;

    public float SnapValue(float v) => Snap ? MathF.Round(v / GridStep) * GridStep : v;
    public Vector3 SnapPoint(Vector3 p) => new(SnapValue(p.X), p.Y, SnapValue(p.Z));
    public float SnapAngle(float degrees) => Snap ? MathF.Round(degrees / AngleStep) * AngleStep : degrees;

    void Changed(bool structure)
    {
        Revision++;
        if (structure) StructureRevision++;
    }

    // A finished change goes to the autosave (drag steps do not: their end does).
    void Committed(bool structure)
    {
        Changed(structure);
        _autosave?.Post(Document.ToBytes());
    }

    public void Do(EditCommand command)
    {
        History.Do(command);
        Committed(command.ChangesStructure);
    }

    public bool Undo()
    {
        var c = History.Undo();
        if (c == null) return false;
        Committed(c.ChangesStructure);
        DropDeadSelection();
        return true;
    }

    public bool Redo()
    {
        var c = History.Redo();
        if (c == null) return false;
        Committed(c.ChangesStructure);
        DropDeadSelection();
        return true;
    }

    /// <summary>Writes the level to its file atomically and forgets the autosave.</summary>
    public void Save(string? file = null)
    {
        file ??= File ?? throw new InvalidOperationException("the level has no file yet");
        Document.Save(file);
        _autosave?.Flush();
        if (File != file) _autosave = new Autosave(file);
        File = file;
        SavedRevision = Revision;
        Autosave.Discard(file);
    }

    // ---- selection ----

    public void Select(JsonObject? node, bool add = false)
    {
        if (!add) _selection.Clear();
        if (node != null && !_selection.Contains(node)) _selection.Add(node);
    }

    public void SelectPath(string path) => Select(Document.Find(path));

    public void SelectAll(IEnumerable<JsonObject> nodes, bool add = false)
    {
        if (!add) _selection.Clear();
        foreach (var n in nodes) if (!_selection.Contains(n)) _selection.Add(n);
    }

    public void ClearSelection() => _selection.Clear();

    public bool IsSelected(JsonObject node) => _selection.Contains(node);

    // After an undo an entity may have left the tree; what is gone is no longer selected.
    void DropDeadSelection()
    {
        var alive = new HashSet<JsonObject>(ReferenceEqualityComparer.Instance);
        foreach (var (n, _) in Document.Entities()) alive.Add(n);
        _selection.RemoveAll(n => !alive.Contains(n));
    }

    /// <summary>The selected objects as the editor sees them (world placement, footprint).</summary>
    public List<EditorObject> SelectedObjects()
    {
        var result = new List<EditorObject>();
        foreach (var o in Objects()) if (_selection.Contains(o.Node)) result.Add(o);
        return result;
    }

    // ---- objects ----

    /// <summary>
    /// Every pickable entity: placed templates and level geometry (a mesh of its own), in file
    /// order; groups and path holders are not picked themselves, their contents are.
    /// </summary>
    public IReadOnlyList<EditorObject> Objects()
    {
        // the views ask every frame; the list changes only with the tree
        if (_objectsRevision == Revision && _objects != null) return _objects;
        var list = new List<EditorObject>();
        Walk(Document.Root, "", Matrix4x4.Identity, null, list, isRoot: true);
        _objects = list;
        _objectsRevision = Revision;
        return list;
    }

    List<EditorObject>? _objects;
    int _objectsRevision = -1;

    static void Walk(JsonObject node, string path, Matrix4x4 parentToWorld, JsonObject? pathOwner, List<EditorObject> list, bool isRoot)
    {
        var local = Geometry.Position(node);
        float yaw = Geometry.Yaw(node);
        var world = Vector3.Transform(local, parentToWorld);
        float worldYaw = yaw + YawOf(parentToWorld);
        bool isTemplate = node["template"] != null;
        if (!isRoot && (isTemplate || LevelDocument.Component(node, "MeshRenderer") != null))
        {
            var half = isTemplate ? PieceBounds.HalfSize(node["template"]!.ToString()) : BoxHalf(node);
            list.Add(new EditorObject(node, path, world, worldYaw, half) { ParentToWorld = parentToWorld, PathOwner = pathOwner });
        }
        if (isTemplate || node["children"] is not JsonArray children) return;
        var toWorld = Matrix4x4.CreateFromQuaternion(MathX.FromEuler(0, yaw, 0)) * Matrix4x4.CreateTranslation(local) * parentToWorld;
        if (isRoot) toWorld = Matrix4x4.Identity;  // the map puts a level's root at the origin
        var owner = LevelDocument.Component(node, "VertexPath") != null ? node : null;
        foreach (var c in children)
            if (c is JsonObject child)
            {
                string name = LevelDocument.NameOf(child);
                Walk(child, path.Length == 0 ? name : $"{path}/{name}", toWorld, owner, list, isRoot: false);
            }
    }

    static float YawOf(Matrix4x4 m) => MathF.Atan2(m.M31, m.M33) * MathX.Rad2Deg;

    static Vector2 BoxHalf(JsonObject node)
    {
        var s = Geometry.Scale(node);
        return new Vector2(MathF.Max(MathF.Abs(s.X) / 2, 0.1f), MathF.Max(MathF.Abs(s.Z) / 2, 0.1f));
    }

    /// <summary>
    /// The object under a ground point: the smallest footprint that covers it, the later one on a
    /// tie. A floor (a flat slab of level geometry) is picked only when asked for, so that a drag
    /// on open ground draws a selection box rather than moving the ground.
    /// </summary>
    public EditorObject? Pick(Vector3 ground, bool floors = false)
    {
        EditorObject? best = null;
        foreach (var o in Objects())
            if ((floors || !IsFloor(o)) && o.Covers(ground) && (best == null || o.Area <= best.Area)) best = o;
        return best;
    }

    public static bool IsFloor(EditorObject o) =>
        o.Node["template"] == null && Geometry.Scale(o.Node).Y <= 0.3f && o.Area * 4 >= 16;

    /// <summary>A name not used anywhere in the level: the base and the lowest free number.</summary>
    public string FreeName(string baseName, HashSet<string>? taken = null)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (n, _) in Document.Entities()) used.Add(LevelDocument.NameOf(n));
        for (int i = 0; ; i++)
        {
            string name = $"{baseName}_{i}";
            if (used.Contains(name) || taken?.Contains(name) == true) continue;
            taken?.Add(name);
            return name;
        }
    }

    public string PathOf(JsonObject node)
    {
        foreach (var (n, p) in Document.Entities()) if (ReferenceEquals(n, node)) return p;
        return "";
    }
}
