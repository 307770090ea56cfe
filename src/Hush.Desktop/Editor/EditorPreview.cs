using Hush.Authoring;

namespace Hush.Desktop.Editor;

/// <summary>
/// The level as the game would build it, for the renderer to draw: a world of its own with the
/// document's template instantiated (never ticked, so nothing in it moves or plays), a camera the
/// editor places, and the level theme's sky and light. A change that adds or removes entities or
/// changes values rebuilds it; a drag only moves the dragged entities' transforms, so dragging
/// stays cheap on a large level. A document that does not build keeps the last good picture.
/// </summary>
internal sealed class EditorPreview : IDisposable
{
    World _world;
    Entity? _level;
    Camera _camera = null!;
    int _builtRevision = -1;
    public string? Problem { get; private set; }
    public double LastBuildMs { get; private set; }

    public EditorPreview()
    {
        _world = NewWorld();
    }

    public World World => _world;

    World NewWorld()
    {
        var world = new World(new WorldOptions { LogSink = _ => { } });
        var eye = new Entity("EditorCamera");
        _camera = eye.AddComponent<Camera>();
        _camera.FarClip = 400;
        new Entity("Lighting").AddComponent<SceneLighting>();
        return world;
    }

    /// <summary>Brings the picture up to the editor's document; `live` is true while a drag changes only placements.</summary>
    public void Sync(LevelEditor editor, bool live)
    {
        if (editor.Revision == _builtRevision) return;
        World.Current = _world;
        if (live && _level != null)
        {
            MovePlacements(editor);
            _builtRevision = editor.Revision;
            return;
        }
        Rebuild(editor);
    }

    public void Rebuild(LevelEditor editor)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Template template;
        try
        {
            template = editor.Document.Compile();
        }
        catch (AssetException e)
        {
            Problem = e.Message;
            _builtRevision = editor.Revision;
            return;
        }
        Problem = null;
        // a fresh world each time: the old level's physics and renderers leave with it
        var old = _world;
        _world = NewWorld();
        World.Current = _world;
        try
        {
            _level = template.Instantiate();
            if (_level.Transform.LocalPosition != Vector3.Zero) _level.Transform.LocalPosition = Vector3.Zero;
            LevelTheme.Apply(_level);
        }
        catch (Exception e) when (e is AssetException or InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Problem = $"{editor.Document.ShownAs}: the level does not build ({e.Message})";
        }
        old.Dispose();
        World.Current = _world;
        _builtRevision = editor.Revision;
        LastBuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // While dragging: the dragged objects' (and their paths') transforms follow the document.
    void MovePlacements(LevelEditor editor)
    {
        foreach (var o in editor.SelectedObjects())
        {
            var t = _level!.Transform.Find(o.Path);
            if (t == null) continue;
            t.LocalPosition = Geometry.Position(o.Node);
            var r = t.LocalEulerAngles;
            t.LocalEulerAngles = r with { Y = Geometry.Yaw(o.Node) };
        }
    }

    /// <summary>Places the world's camera where the editor's camera is.</summary>
    public void Look(EditorCamera camera)
    {
        World.Current = _world;
        _camera.FieldOfView = camera.FieldOfView;
        _camera.Transform.Position = camera.Position;
        _camera.Transform.LookAt(camera.Target, Vector3.UnitY);
    }

    public void Dispose() => _world.Dispose();
}
