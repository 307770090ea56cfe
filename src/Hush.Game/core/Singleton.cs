/// <summary>
/// Base of the components the game expects one live copy of and reaches through a static
/// <see cref="Instance"/>. It never creates, destroys or keeps an object; it only remembers the
/// copy whose creation step ran last and falls back to a scene search, so a copy can be reached
/// before its own creation step has run.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // Not an owner: the scene may destroy the component at any time, leaving this stale.
    static T? _instance;

    /// <summary>The registered live component, else the first active T in the scene, else null.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            _instance = World.Current.Scene.FindFirst<T>();
            return _instance;
        }
    }

    /// <summary>Registers this component as the instance. Subclasses that extend it call this first.</summary>
    public override void OnCreate() => _instance = (T)this;
}
