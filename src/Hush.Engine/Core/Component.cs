namespace Hush.Engine;

/// <summary>
/// Base of everything attached to an entity. The lifecycle virtuals are called by the world;
/// a component only pays for the callbacks its type overrides (see ComponentTypeInfo).
/// </summary>
public abstract class Component
{
    internal bool _created, _enabledState, _started, _destroyed, _startQueued;
    internal List<Routine>? _routines;

    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public World World => Entity.World;
    public string Name => Entity.Name;

    /// <summary>True once the component has been removed from the world for good.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>A plain component is always enabled; Behaviour adds a switch.</summary>
    public virtual bool IsEnabledSelf => true;

    public bool IsActiveAndEnabled => !_destroyed && Entity.ActiveInHierarchy && IsEnabledSelf;

    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    public virtual void OnStart() { }
    public virtual void OnFrame() { }
    public virtual void OnLateFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnAppPause(bool paused) { }
    public virtual void OnAppFocus(bool focused) { }
    public virtual void OnAppQuit() { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();

    /// <summary>Runs the routine's first step at once and resumes it once per frame after that.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>Removes this one component at once (disable, routines stopped, OnDestroy); its entity and siblings stay.</summary>
    public void Destroy() => World.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on {Entity?.Name}";
}

/// <summary>A component that can be switched off without deactivating its entity.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public override bool IsEnabledSelf => _enabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || !_created || !Entity.ActiveInHierarchy) return;
            if (value) World.EnableComponent(this);
            else World.DisableComponent(this);
        }
    }
}
