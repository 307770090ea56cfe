namespace Hush.Engine;

/// <summary>
/// The root entities of a world in creation order. Searches walk roots in order, each depth-first,
/// and skip entities that are pending destruction.
/// </summary>
public sealed class Scene
{
    readonly List<Entity> _roots = new();

    public IReadOnlyList<Entity> Roots => _roots;

    internal void AddRoot(Entity e) => _roots.Add(e);
    internal void RemoveRoot(Entity e) => _roots.Remove(e);
    internal int IndexOfRoot(Entity e) => _roots.IndexOf(e);

    /// <summary>The first component of type T on an active entity, in hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindIn<T>(_roots[i], includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static T? FindIn<T>(Entity e, bool includeInactive) where T : class
    {
        if (e._pendingDestroy || e._destroyed || (!includeInactive && !e._activeInHierarchy)) return null;
        var own = e.GetComponent<T>();
        if (own != null) return own;
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn<T>(t.GetChild(i).Entity, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(List<T>? results = null, bool includeInactive = false) where T : class
    {
        results ??= new List<T>();
        for (int i = 0; i < _roots.Count; i++) CollectIn(_roots[i], includeInactive, results);
        return results;
    }

    static void CollectIn<T>(Entity e, bool includeInactive, List<T> results) where T : class
    {
        if (e._pendingDestroy || e._destroyed || (!includeInactive && !e._activeInHierarchy)) return;
        e.GetComponents(results);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectIn(t.GetChild(i).Entity, includeInactive, results);
    }

    /// <summary>The first entity with this name, searched like FindFirst.</summary>
    public Entity? FindEntity(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindEntityIn(_roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    static Entity? FindEntityIn(Entity e, string name)
    {
        if (e._pendingDestroy || e._destroyed) return null;
        if (e.Name == name) return e;
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindEntityIn(t.GetChild(i).Entity, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys every root that is not marked to persist across scenes.</summary>
    public void Clear()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i].PersistAcrossScenes) _roots[i].Destroy();
    }
}
