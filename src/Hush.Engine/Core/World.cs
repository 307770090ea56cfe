namespace Hush.Engine;

/// <summary>
/// Owns one running scene and every subsystem. Tick runs one frame in a fixed order:
/// time, input, pending starts, physics steps, OnFrame, routines, tweens, navigation, animation,
/// OnLateFrame and the camera, drawing (host), end of frame (destroys, store flush).
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static World? _current;

    /// <summary>The world the static facades (Time, Rand, Log, Physics ...) talk to.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no world is running");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    readonly List<Component> _all = new(), _frame = new(), _late = new(), _physics = new(), _appEvents = new();
    readonly List<Component> _startQueue = new();
    readonly List<Entity> _destroyQueue = new();
    readonly List<(Entity entity, double due)> _delayed = new();
    readonly List<WorldSystem> _systems = new();
    readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    readonly List<Entity> _constructed = new();
    int _constructionDepth;
    long _nextEntityId;
    bool _listsDirty, _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Clock = new Clock { PhysicsDelta = Options.PhysicsDelta };
        Random = new RandomSource(Options.Seed);
        // A data folder that cannot be made leaves everything in memory, with one warning.
        string? folderFault = PrepareDataFolder(Options.UserDataPath);
        string dataPath = folderFault == null ? Options.UserDataPath : "";
        // a folder another process writes is only read: its progress file, nothing else
        string progressFolder = dataPath;
        if (Options.DataFolderReadOnly) dataPath = "";
        AppState = new AppState { UserDataPath = dataPath };
        Logger = new Logger();
        if (Options.LogSink != null) Logger.AddSink(Options.LogSink);
        if (Options.LogToConsole) Logger.AddSink(Console.WriteLine);
        if (Options.LogToFile && dataPath.Length > 0)
            Logger.AddSink(Logger.FileSink(Path.Combine(dataPath, "hush.log")));
        if (folderFault != null)
            Logger.Write($"{Options.UserDataPath}: cannot use the data folder ({folderFault}); play goes on without saving");
        Assets = AssetDatabase.ForRoot(Options.AssetRoot.Length > 0 ? Options.AssetRoot : AssetDatabase.DefaultRoot);
        Current = this;
        Store = new KeyValueStore(progressFolder.Length > 0 ? Path.Combine(progressFolder, KeyValueStore.FileName) : null, Logger,
            readOnly: Options.DataFolderReadOnly);
    }

    /// <summary>Creates the data folder if needed; returns why it cannot be used, or null.</summary>
    static string? PrepareDataFolder(string path)
    {
        if (path.Length == 0) return null;
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public WorldOptions Options { get; }
    public Scene Scene { get; } = new();
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public AppState AppState { get; }
    public Logger Logger { get; }
    public KeyValueStore Store { get; }
    public AssetDatabase Assets { get; }
    public RoutineRunner Routines { get; } = new();
    public TweenRunner Tweens { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>Set by the desktop host: draws the frame between late update and end of frame.</summary>
    public Action<World>? Draw { get; set; }
    public int ComponentCount => _all.Count;
    public IReadOnlyList<WorldSystem> Systems => _systems;

    /// <summary>The system of type T, created and attached on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(WorldSystem system)
    {
        if (_systemsByType.ContainsKey(system.GetType()))
            throw new InvalidOperationException($"{system.GetType().Name} is already part of this world");
        system.World = this;
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
        system.OnAttach();
    }

    internal long NextEntityId() => ++_nextEntityId;

    // ---------------------------------------------------------------- frame

    public void Tick(float realDelta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        Current = this;
        // 1. time
        float unscaled = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, Time.MaxDelta) : 0f;
        Clock.UnscaledDelta = unscaled;
        Clock.Delta = unscaled * Clock.Scale;
        Clock.Elapsed += Clock.Delta;
        Clock.FrameCount++;
        // 2. input
        Input.BeginFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].SampleInput();
        // 3. pending starts
        RunPendingStarts();
        // 4. physics steps
        Clock.Accumulator += Clock.Delta;
        int steps = 0;
        float pdt = Clock.PhysicsDelta;
        while (Clock.Accumulator >= pdt - 1e-6f)
        {
            if (steps == Options.MaxPhysicsStepsPerFrame) { Clock.Accumulator = 0; break; }
            Clock.Accumulator -= pdt;
            steps++;
            CallEach(_physics, Callback.PhysicsStep);
            for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(pdt);
            RunPendingStarts();
        }
        if (Clock.Accumulator < 0) Clock.Accumulator = 0;
        // 5. frame
        CallEach(_frame, Callback.Frame);
        // 6. routines (held while game time is frozen, so a per-frame routine stands still in a pause too)
        if (Clock.Scale > 0) Routines.Tick(Clock.Delta, Clock.FrameCount);
        // 7. tweens
        Tweens.Tick(Clock.Delta);
        // 8. navigation, 9. animation
        for (int i = 0; i < _systems.Count; i++) _systems[i].UpdateNavigation(Clock.Delta);
        for (int i = 0; i < _systems.Count; i++) _systems[i].UpdateAnimation(Clock.Delta);
        // 10. late frame and camera
        CallEach(_late, Callback.LateFrame);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterLateFrame(Clock.Delta);
        // 11. drawing
        Draw?.Invoke(this);
        // 12. end of frame
        EndOfFrame();
    }

    enum Callback { Frame, LateFrame, PhysicsStep }

    void CallEach(List<Component> list, Callback which)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._started || c._destroyed || !c._enabledState || !c.Entity._activeInHierarchy) continue;
            switch (which)
            {
                case Callback.Frame: c.OnFrame(); break;
                case Callback.LateFrame: c.OnLateFrame(); break;
                default: c.OnPhysicsStep(); break;
            }
        }
    }

    void RunPendingStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c._startQueued = false;
            if (c._started || c._destroyed || !c._enabledState || !c.Entity._activeInHierarchy) continue;
            c._started = true;
            c.OnStart();
        }
        _startQueue.Clear();
    }

    void EndOfFrame()
    {
        if (_delayed.Count > 0)
        {
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].due > Clock.Elapsed + Time.TimerTolerance) continue;
                var e = _delayed[i].entity;
                _delayed.RemoveAt(i);
                if (!e._destroyed && !e._pendingDestroy) { e._pendingDestroy = true; _destroyQueue.Add(e); }
            }
        }
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_listsDirty) CompactLists();
        Routines.Compact();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
        Store.FlushIfDirty();
    }

    // ---------------------------------------------------------------- construction

    /// <summary>
    /// While a construction scope is open, new entities and components get no lifecycle calls;
    /// closing the outermost scope wakes them depth-first, parent before children.
    /// Template instantiation binds every field inside such a scope.
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal bool IsConstructing => _constructionDepth > 0;

    internal void NoteConstructed(Entity e) => _constructed.Add(e);

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var batch = _constructed.ToArray();
        _constructed.Clear();
        foreach (var e in batch) e._born = true;
        // Wake only the tops of the built trees (parent born before this scope), each depth-first.
        // Tops are found before any wakes, since waking changes nothing about parentage but a
        // callback might create more entities.
        var tops = new List<Entity>();
        var inBatch = new HashSet<Entity>(batch);
        foreach (var e in batch)
        {
            var parent = e.Transform.Parent;
            if (parent == null || !inBatch.Contains(parent.Entity)) tops.Add(e);
        }
        // The whole build counts as active before the first creation step runs, so a creation step
        // that searches the scene already finds the entities that are not woken yet.
        foreach (var e in tops)
            if (!e._destroyed) MarkActive(e);
        foreach (var e in tops)
            if (!e._destroyed) Wake(e);
    }

    static void MarkActive(Entity e)
    {
        var parent = e.Transform.Parent;
        e._activeInHierarchy = e._activeSelf && !e._destroyed && (parent == null || parent.Entity._activeInHierarchy);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkActive(t.GetChild(i).Entity);
    }

    // Depth-first, parent before children; an entity a callback switched off is skipped, and
    // creates on its first activation instead.
    void Wake(Entity e)
    {
        var comps = e._components;
        for (int i = 0; i < comps.Count && e._activeInHierarchy; i++) ActivateComponent(comps[i]);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Wake(child.Entity);
            // a child that moved itself elsewhere while waking leaves its place to the next sibling
            if (i >= t.ChildCount || t.GetChild(i) != child) i--;
        }
    }

    public readonly struct ConstructionScope(World world) : IDisposable
    {
        public void Dispose() => world.EndConstruction();
    }

    // ---------------------------------------------------------------- activation

    internal void RegisterComponent(Component c)
    {
        _all.Add(c);
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasFrame) _frame.Add(c);
        if (info.HasLateFrame) _late.Add(c);
        if (info.HasPhysicsStep) _physics.Add(c);
        if (info.HasAppEvents) _appEvents.Add(c);
    }

    /// <summary>Brings the entity's subtree in line with its parents' activity, calling the lifecycle on each change.</summary>
    internal void RecomputeActive(Entity e)
    {
        if (!e._born) return;
        var parent = e.Transform.Parent;
        bool shouldBe = e._activeSelf && !e._destroyed && (parent == null || parent.Entity._activeInHierarchy);
        if (shouldBe != e._activeInHierarchy)
        {
            e._activeInHierarchy = shouldBe;
            if (shouldBe)
            {
                var comps = e._components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!e._activeInHierarchy) break;  // a callback switched it off again
                    ActivateComponent(comps[i]);
                }
            }
            else
            {
                var comps = e._components;
                for (int i = 0; i < comps.Count; i++)
                {
                    DisableComponent(comps[i]);
                    comps[i].StopAllRoutines();
                }
            }
        }
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) RecomputeActive(t.GetChild(i).Entity);
    }

    internal void ActivateComponent(Component c)
    {
        if (c._destroyed) return;
        if (!c._created)
        {
            c._created = true;
            c.OnCreate();
            if (c._destroyed || !c.Entity._activeInHierarchy) return;
        }
        if (c.IsEnabledSelf) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c._enabledState || c._destroyed) return;
        c._enabledState = true;
        c.OnEnable();
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c._enabledState) return;
        c._enabledState = false;
        c.OnDisable();
    }

    internal void NotifyLayerChanged(Entity e)
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is ILayerObserver o) o.OnLayerChanged(e);
    }

    // ---------------------------------------------------------------- destruction

    internal void QueueDestroy(Entity e) => _destroyQueue.Add(e);

    internal void ScheduleDestroy(Entity e, float delay) => _delayed.Add((e, Clock.Elapsed + delay));

    internal void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        DisableComponent(c);
        c.StopAllRoutines();
        if (c._created) c.OnDestroy();
        c._destroyed = true;
        _listsDirty = true;
    }

    void DestroyNow(Entity e)
    {
        if (e._destroyed) return;
        DisableTree(e);
        DestroyTree(e);
        var parent = e.Transform.Parent;
        if (parent != null) e.Transform.SetParentDetached();
        else Scene.RemoveRoot(e);
        _listsDirty = true;
    }

    // OnDisable across the whole tree first, then OnDestroy, so a destroy handler still sees its siblings.
    void DisableTree(Entity e)
    {
        var comps = e._components;
        for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i).Entity);
    }

    void DestroyTree(Entity e)
    {
        e._activeInHierarchy = false;
        var comps = e._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.StopAllRoutines();
            if (c._created && !c._destroyed) c.OnDestroy();
            c._destroyed = true;
        }
        e._destroyed = true;
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).Entity);
    }

    void CompactLists()
    {
        _listsDirty = false;
        Compact(_all); Compact(_frame); Compact(_late); Compact(_physics); Compact(_appEvents);
    }

    static void Compact(List<Component> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
            if (!list[read]._destroyed) list[write++] = list[read];
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    // ---------------------------------------------------------------- application events

    public void RaisePause(bool paused)
    {
        Current = this;
        AppState.IsPaused = paused;
        for (int i = 0; i < _appEvents.Count; i++)
            if (IsAwake(_appEvents[i])) _appEvents[i].OnAppPause(paused);
        Store.FlushIfDirty();
    }

    public void RaiseFocus(bool focused)
    {
        Current = this;
        AppState.IsFocused = focused;
        for (int i = 0; i < _appEvents.Count; i++)
            if (IsAwake(_appEvents[i])) _appEvents[i].OnAppFocus(focused);
        Store.FlushIfDirty();
    }

    /// <summary>The application is closing: OnAppQuit everywhere, then the store is written.</summary>
    public void RaiseQuit()
    {
        if (AppState.HasQuit) return;
        Current = this;
        AppState.HasQuit = true;
        for (int i = 0; i < _appEvents.Count; i++)
            if (IsAwake(_appEvents[i])) _appEvents[i].OnAppQuit();
        Store.Flush();
    }

    static bool IsAwake(Component c) => c._created && !c._destroyed && c.Entity._activeInHierarchy;

    /// <summary>Destroys every entity (OnDisable, OnDestroy), shuts the systems down and writes the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Current = this;
        var roots = Scene.Roots.ToArray();
        foreach (var r in roots) DestroyNow(r);
        CompactLists();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnShutdown();
        Store.Flush();
        _disposed = true;
        if (_current == this) _current = null;
    }
}

/// <summary>A system that mirrors layers (physics) and must hear when an entity's layer changes.</summary>
public interface ILayerObserver
{
    void OnLayerChanged(Entity entity);
}
