namespace Hush.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, a transform and a list of components.
/// Creating an entity adds it to the current world's scene as a root (or under the given parent).
/// </summary>
public sealed class Entity
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true, _activeInHierarchy, _born, _pendingDestroy, _destroyed;
    int _layer;

    public World World { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Level geometry that the navigation grid is baked from.</summary>
    public bool IsStatic { get; set; }
    /// <summary>Kept when the world clears the scene for a new one.</summary>
    public bool PersistAcrossScenes { get; set; }
    /// <summary>Creation order within the world; used for stable ordering.</summary>
    public long Id { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0-31");
            if (_layer == value) return;
            _layer = value;
            World.NotifyLayerChanged(this);
        }
    }

    public Entity(string name = "Entity", Entity? parent = null) : this(World.Current, name, parent) { }

    public Entity(World world, string name, Entity? parent = null)
    {
        World = world;
        Name = name;
        Id = world.NextEntityId();
        Transform = new Transform(this);
        world.Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent.Transform, false);
        _born = !world.IsConstructing;
        if (_born) World.RecomputeActive(this);
        else world.NoteConstructed(this);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;

    /// <summary>True when this entity or an ancestor has been asked to go at the end of the frame.</summary>
    public bool IsPendingDestroy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.Entity._pendingDestroy) return true;
            return false;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        if (_born) World.RecomputeActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"entity '{Name}' is destroyed");
        c.Entity = this;
        _components.Add(c);
        World.RegisterComponent(c);
        if (_born && _activeInHierarchy) World.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) results.Add(t);
        return results;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).Entity.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(includeInactive, results);
        return results;
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.CollectInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Entity.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Removes the entity and its children at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(float delaySeconds = 0)
    {
        if (_destroyed || _pendingDestroy) return;
        if (delaySeconds > 0) World.ScheduleDestroy(this, delaySeconds);
        else
        {
            _pendingDestroy = true;
            World.QueueDestroy(this);
        }
    }

    public override string ToString() => Name;
}
