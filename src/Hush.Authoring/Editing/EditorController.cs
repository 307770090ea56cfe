namespace Hush.Authoring;

/// <summary>
/// Turns the editor's input into edits, the way a person works it: the palette picks a piece and
/// a click on the level places it (Shift keeps the piece for more); a click picks an object (Shift
/// or Ctrl adds to the selection), a drag moves the selection on the grid, a drag on empty ground
/// draws a selection box; the selected enemy's patrol points and the selected barrel's wick nodes
/// are handles to drag (N adds one at the pointer, Alt+click removes one); Alt+click picks a floor. Right drag orbits and
/// tilts, middle drag pans, the wheel zooms; Q/E orbit, PageUp/PageDown tilt, +/- zoom, the arrows
/// pan (or nudge the selection by a grid step). R turns by 15° (Shift+R back), ] and [ make a
/// wall or floor 0.5 m longer or shorter along its length (Shift: its depth), Ctrl+D duplicates,
/// Delete removes, Ctrl+Z undoes, Ctrl+Shift+Z or Ctrl+Y redoes, Ctrl+S saves, G switches the
/// snapping, T the theme, P proves (or cancels a proof), F5 asks to play, Esc lets go.
/// </summary>
public sealed class EditorController(LevelEditor editor, IProofRunner prover)
{
    const float HandleRadiusPx = 11;

    enum Drag { None, Move, Points, Box, Orbit, Pan }

    Drag _drag;
    Vector3 _anchor;
    Vector2 _lastPointer;
    EditorObject? _pointsOf;
    int _pointIndex;
    List<Vector3>? _pointsAtStart;
    string _proofHash = "";
    int _hashRevision = -1;
    string _currentHash = "";
    bool _playableMarked;

    public LevelEditor Editor => editor;
    public EditorCamera Camera { get; } = new();
    public IProofRunner Prover => prover;
    public LevelPiece? PlaceTool { get; private set; }
    public string Status { get; set; } = "";
    public ProofResult? LastProof { get; private set; }
    public bool Proving => prover.Running;
    /// <summary>Set when Play was pressed; the host starts the test play and clears it.</summary>
    public bool PlayRequested { get; set; }
    /// <summary>The selection box being drawn, in screen points (null when none).</summary>
    public (Vector2 from, Vector2 to)? Box { get; private set; }
    public bool ProofShown => LastProof != null || Proving;

    /// <summary>The proven bytes are the level's current bytes.</summary>
    public bool CanMarkPlayable => LastProof is { Proven: true } && _proofHash == CurrentHash;
    public bool Playable => _playableMarked && CanMarkPlayable;

    string CurrentHash
    {
        get
        {
            if (_hashRevision != editor.Revision)
            {
                _currentHash = ProofRecord.Hash(editor.Document.ToBytes());
                _hashRevision = editor.Revision;
            }
            return _currentHash;
        }
    }

    /// <summary>Points the camera at the whole level.</summary>
    public void FrameLevel()
    {
        var objects = editor.Objects();
        if (objects.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var o in objects)
        {
            min = Vector3.Min(min, o.Position - new Vector3(o.HalfSize.X, 0, o.HalfSize.Y));
            max = Vector3.Max(max, o.Position + new Vector3(o.HalfSize.X, 0, o.HalfSize.Y));
        }
        Camera.Frame(min, max);
    }

    public void Update(EditorInput input)
    {
        TakeProof();
        Keys(input);
        Pointer(input);
        _lastPointer = input.Pointer;
    }

    void TakeProof()
    {
        if (prover.TakeResult() is not { } result) return;
        LastProof = result;
        Status = result.Summary;
        KeepProofRecord(result);
        if (result.Problem?.ObjectPath is string path && editor.Document.Find(path) is { } node) editor.Select(node);
    }

    /// <summary>
    /// A proof of the saved file is written beside it, so the USER LEVELS list shows what it found;
    /// the playable mark stays only while the same bytes are proven again.
    /// </summary>
    void KeepProofRecord(ProofResult result)
    {
        if (editor.File == null || editor.Dirty || _proofHash != CurrentHash) return;
        try
        {
            // the record speaks for the file's bytes, which are the proven ones only once saved
            if (!FileHolds(_proofHash)) return;
            bool marked = result.Proven && ProofRecord.Load(editor.File) is { Playable: true } old && old.Sha256 == _proofHash;
            new ProofRecord(_proofHash, result.Proven, result.Summary, marked).Save(editor.File);
            _playableMarked = marked;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"{result.Summary}; the proof record cannot be written ({e.Message})";
        }
    }

    bool FileHolds(string hash) => editor.File != null && File.Exists(editor.File) && ProofRecord.Hash(File.ReadAllBytes(editor.File)) == hash;

    public void StartProof()
    {
        if (prover.Running)
        {
            prover.Cancel();
            Status = "proof cancelled";
            return;
        }
        _proofHash = CurrentHash;
        LastProof = null;
        _playableMarked = false;
        prover.Start(editor.Document);
        Status = "proving: the level checks, then the playtest bot";
    }

    void Keys(EditorInput input)
    {
        if (input.Ctrl)
        {
            if (input.Key(EditorKey.Z)) Press(input.Shift ? "redo" : "undo");
            if (input.Key(EditorKey.Y)) Press("redo");
            if (input.Key(EditorKey.D)) editor.DuplicateSelection();
            if (input.Key(EditorKey.S)) Press("save");
            if (input.Key(EditorKey.A)) editor.SelectAll(editor.Objects().Select(o => o.Node));
            return;
        }
        if (input.Key(EditorKey.Delete)) editor.DeleteSelection();
        if (input.Key(EditorKey.R)) editor.RotateSelection(input.Shift ? -LevelEditor.AngleStep : LevelEditor.AngleStep);
        if (input.Key(EditorKey.LeftBracket) || input.Key(EditorKey.RightBracket))
        {
            float step = input.Key(EditorKey.RightBracket) ? LevelEditor.GridStep * 2 : -LevelEditor.GridStep * 2;
            if (input.Shift) editor.ResizeSelection(0, step);
            else editor.ResizeSelection(step, 0);
        }
        if (input.Key(EditorKey.G)) Press("snap");
        if (input.Key(EditorKey.T)) Press("theme");
        if (input.Key(EditorKey.P)) Press("prove");
        if (input.Key(EditorKey.F5)) Press("play");
        if (input.Key(EditorKey.Q)) Camera.Orbit(-LevelEditor.AngleStep);
        if (input.Key(EditorKey.E)) Camera.Orbit(LevelEditor.AngleStep);
        if (input.Key(EditorKey.PageUp)) Camera.Tilt(5);
        if (input.Key(EditorKey.PageDown)) Camera.Tilt(-5);
        if (input.Key(EditorKey.Plus)) Camera.Zoom(0.85f);
        if (input.Key(EditorKey.Minus)) Camera.Zoom(1 / 0.85f);
        if (input.Key(EditorKey.N) && editor.SelectedObjects() is [var one] && editor.PointsOf(one).Count > 0
            && Camera.ScreenToGround(input.Pointer, input.Screen, out var g)) editor.AddPoint(one, g);
        if (input.Key(EditorKey.Escape))
        {
            if (PlaceTool != null) PlaceTool = null;
            else editor.ClearSelection();
        }
        Arrow(input, EditorKey.Up, new Vector3(0, 0, 1));
        Arrow(input, EditorKey.Down, new Vector3(0, 0, -1));
        Arrow(input, EditorKey.Left, new Vector3(-1, 0, 0));
        Arrow(input, EditorKey.Right, new Vector3(1, 0, 0));
    }

    // Arrows move along the view's own axes on the ground.
    void Arrow(EditorInput input, EditorKey key, Vector3 direction)
    {
        if (!input.Key(key)) return;
        var q = MathX.FromEuler(0, Camera.Yaw, 0);
        var d = Vector3.Transform(direction, q);
        d = new Vector3(MathF.Round(d.X), 0, MathF.Round(d.Z));
        if (editor.Selection.Count > 0) editor.MoveSelection(d * LevelEditor.GridStep);
        else Camera.Target += d;
    }

    /// <summary>Does what a toolbar button does.</summary>
    public void Press(string id)
    {
        switch (id)
        {
            case "save":
                if (editor.File == null) { Status = "the level has no file to save to"; break; }
                try
                {
                    editor.Save();
                    Status = $"saved {editor.File}";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Status = $"{editor.File}: cannot be saved ({e.Message})";
                }
                break;
            case "undo": Status = editor.Undo() ? "undone" : "nothing to undo"; break;
            case "redo": Status = editor.Redo() ? "redone" : "nothing to redo"; break;
            case "snap":
                editor.Snap = !editor.Snap;
                Status = editor.Snap ? "snapping to 0.25 m and 15°" : "snapping off";
                break;
            case "theme":
                {
                    var themes = LevelPieces.Themes;
                    int i = -1;
                    for (int k = 0; k < themes.Count; k++) if (themes[k] == editor.Document.Theme) i = k;
                    editor.SetTheme(themes[(i + 1) % themes.Count]);
                    Status = $"theme {editor.Document.Theme}";
                    break;
                }
            case "prove": StartProof(); break;
            case "playable": MarkPlayable(); break;
            case "play": PlayRequested = true; break;
        }
    }

    void MarkPlayable()
    {
        if (!CanMarkPlayable)
        {
            Status = "only a proven level can be marked playable: prove it first";
            return;
        }
        if (editor.File == null) return;
        try
        {
            // a file opened as written by hand holds other bytes than the editor writes: save those proven
            if (editor.Dirty || !FileHolds(CurrentHash)) editor.Save();
            new ProofRecord(CurrentHash, true, LastProof!.Summary, true).Save(editor.File);
            _playableMarked = true;
            Status = $"{editor.File}: marked playable";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"{editor.File}: cannot be marked ({e.Message})";
        }
    }

    void Pointer(EditorInput input)
    {
        var screen = input.Screen;
        var delta = input.Pointer - _lastPointer;
        if (input.Wheel != 0 && !EditorLayout.OnPanel(input.Pointer, screen, ProofShown)) Camera.Zoom(MathF.Pow(0.88f, input.Wheel));
        if (input.RightHeld && _drag == Drag.None || _drag == Drag.Orbit)
        {
            _drag = input.RightHeld ? Drag.Orbit : Drag.None;
            Camera.Orbit(delta.X * 0.3f);
            Camera.Tilt(delta.Y * 0.2f);
            return;
        }
        if (input.MiddleHeld && _drag == Drag.None || _drag == Drag.Pan)
        {
            _drag = input.MiddleHeld ? Drag.Pan : Drag.None;
            Camera.Pan(_lastPointer, input.Pointer, screen);
            return;
        }
        bool hasGround = Camera.ScreenToGround(input.Pointer, screen, out var ground);
        if (input.LeftDown) Press(input, ground, hasGround);
        else if (input.LeftHeld && hasGround) Hold(input, ground);
        if (input.LeftUp) Release(input);
    }

    void Press(EditorInput input, Vector3 ground, bool hasGround)
    {
        var screen = input.Screen;
        foreach (var b in EditorLayout.Toolbar(screen, this))
            if (b.Rect.Contains(input.Pointer))
            {
                if (b.Enabled) Press(b.Id);
                return;
            }
        foreach (var e in EditorLayout.Palette(screen))
            if (e.Piece != null && e.Rect.Contains(input.Pointer))
            {
                PlaceTool = e.Piece;
                Status = $"click the level to place {e.Piece.Label} (Shift places more, Esc stops)";
                return;
            }
        if (EditorLayout.OnPanel(input.Pointer, screen, ProofShown) || !hasGround) return;

        if (PlaceTool != null)
        {
            editor.Place(PlaceTool, ground);
            Status = $"placed {PlaceTool.Label}";
            if (!input.Shift) PlaceTool = null;
            return;
        }
        // the point an enemy stands on moves with the enemy: a drag there moves the enemy and its path
        if (HandleUnder(input) is { } handle && Vector3.Distance(editor.PointsOf(handle.obj)[handle.index] with { Y = 0 }, handle.obj.Position with { Y = 0 }) > 0.3f)
        {
            if (input.Alt) editor.RemovePoint(handle.obj, handle.index);
            else
            {
                _drag = Drag.Points;
                _pointsOf = handle.obj;
                _pointIndex = handle.index;
                _pointsAtStart = editor.PointsOf(handle.obj);
            }
            return;
        }
        var hit = editor.Pick(ground, floors: input.Alt);
        if (hit != null)
        {
            if (input.Shift || input.Ctrl)
            {
                if (editor.IsSelected(hit.Node)) { var keep = new List<System.Text.Json.Nodes.JsonObject>(editor.Selection); keep.Remove(hit.Node); editor.SelectAll(keep); }
                else editor.Select(hit.Node, add: true);
            }
            else if (!editor.IsSelected(hit.Node)) editor.Select(hit.Node);
            if (editor.IsSelected(hit.Node))
            {
                _drag = Drag.Move;
                _anchor = ground;
                editor.BeginDrag();
            }
            return;
        }
        if (!input.Shift) editor.ClearSelection();
        _drag = Drag.Box;
        Box = (input.Pointer, input.Pointer);
    }

    void Hold(EditorInput input, Vector3 ground)
    {
        switch (_drag)
        {
            case Drag.Move:
                editor.DragTo(ground - _anchor);
                break;
            case Drag.Points:
                var pts = new List<Vector3>(_pointsAtStart!);
                pts[_pointIndex] = ground;
                editor.SetPoints(_pointsOf!, pts, live: true);
                break;
            case Drag.Box:
                Box = (Box!.Value.from, input.Pointer);
                break;
        }
    }

    void Release(EditorInput input)
    {
        switch (_drag)
        {
            case Drag.Move:
                editor.EndDrag();
                break;
            case Drag.Points:
                var final = editor.PointsOf(_pointsOf!);
                editor.SetPoints(_pointsOf!, _pointsAtStart!, live: true);
                editor.SetPoints(_pointsOf!, final);
                break;
            case Drag.Box when Box is { } box:
                SelectInBox(box.from, input.Pointer, input.Screen, input.Shift);
                Box = null;
                break;
        }
        _drag = Drag.None;
        Box = null;
    }

    void SelectInBox(Vector2 a, Vector2 b, Vector2 screen, bool add)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (max.X - min.X < 3 && max.Y - min.Y < 3) return;  // a click on empty ground, not a box
        var picked = new List<System.Text.Json.Nodes.JsonObject>();
        foreach (var o in editor.Objects())
            if (Camera.WorldToScreen(o.Position, screen, out var p) && p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
                picked.Add(o.Node);
        editor.SelectAll(picked, add);
        Status = $"{editor.Selection.Count} selected";
    }

    /// <summary>The selected object's point handle under the pointer, if any.</summary>
    public (EditorObject obj, int index)? HandleUnder(EditorInput input)
    {
        foreach (var o in editor.SelectedObjects())
        {
            var pts = editor.PointsOf(o);
            for (int i = pts.Count - 1; i >= 0; i--)
                if (Camera.WorldToScreen(pts[i], input.Screen, out var p) && Vector2.Distance(p, input.Pointer) <= HandleRadiusPx) return (o, i);
        }
        return null;
    }
}
