namespace Tidewright.Saves;

/// <summary>
/// The hidden companion object that writes the progress record back to the store when the
/// application is paused, loses focus, quits, or when the companion itself is torn down.
/// </summary>
public sealed class GameStatusHelper : Component
{
    public const string OBJECT_NAME = "[Orlam/Saves.Helper]";

    /// <summary>Whether the companion has been made in this process; never reset, so a destroyed one is not remade.</summary>
    public static bool Created { get; private set; }

    // The world the companion was made in; only the test reset looks at it.
    static World? _createdIn;

    /// <summary>Makes the companion object once per process.</summary>
    public static void Create()
    {
        if (Created) return;
        var entity = new Entity(OBJECT_NAME);
        entity.AddComponent<GameStatusHelper>();
        entity.PersistAcrossScenes = true;
        _createdIn = World.Current;
        Created = true;
    }

    public override void OnAppQuit() => Saves.Save();

    public override void OnAppPause(bool paused)
    {
        if (paused) Saves.Save();
    }

    public override void OnAppFocus(bool focused)
    {
        if (!focused) Saves.Save();
    }

    public override void OnDestroy() => Saves.Save();

    /// <summary>Tests only (see Saves.Reload): lets Create make a companion again when it was made in another world.</summary>
    internal static void ForgetOtherWorlds()
    {
        if (_createdIn != World.Current) Created = false;
    }
}
