using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// Owns the current level instance and loads levels: at scene start, after Next and Restart,
/// and from the debug panel. Every load is announced through LevelLoadEvent.
/// </summary>
public sealed class Map : Singleton<Map>
{
    const string LevelPath = "Levels/Level_{0}";

    /// <summary>Raised at the end of every load, while the replaced level's objects still exist.</summary>
    public static Action? LevelLoadEvent;

    /// <summary>Template numbers drawn from, [x, y), when the one for Saves.Location does not exist.</summary>
    [Authored] Vector2Int _levelRange = new(0, 1);

    public Level? CurrentLevel { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        LoadLevel();
    }

    /// <summary>Replaces the current level with the template for Saves.Location and returns to the menu.</summary>
    public void LoadLevel()
    {
        // Removed at the end of the frame: the old level still exists for the load event below.
        var previous = CurrentLevel.IsAlive() ? CurrentLevel!.Entity : null;
        previous?.Destroy();

        // A level played in place of the numbered ones (proven, or test-played from the editor) comes
        // first, then an endless run's level, a user level, else a replay from the level map; the progression's
        // Location stays as it is.
        var template = World.Current.FindSystem<PlayedLevel>()?.Template ?? EndlessRun.Template ?? UserLevelRun.Template ?? Find(LevelReplay.TemplateToLoad);
        if (template == null)
        {
            int drawn = Rand.Range(_levelRange.X, _levelRange.Y);
            template = Find(drawn) ?? Fallback(drawn);
        }

        CurrentLevel = null;
        if (template != null)
        {
            var instance = template.Instantiate(Transform);
            CurrentLevel = instance.GetComponent<Level>();
            // Set only when the template placed it elsewhere: moving the root would move every
            // piece of level geometry anew in the physics world at the next frame.
            if (instance.Transform.LocalPosition != Vector3.Zero) instance.Transform.LocalPosition = Vector3.Zero;
            if (instance.Transform.LocalRotation != Quaternion.Identity) instance.Transform.LocalEulerAngles = Vector3.Zero;
        }
        LevelTheme.Apply(CurrentLevel?.Entity);

        MoneyHolder.Instance!.Redraw();
        var debugPanel = DebugPanel.Instance;
        if (debugPanel != null) debugPanel.Show();
        var ui = Interface.Instance!;
        ui.GameStatus = Interface.StatusOfGame.Menu;
        ui.Windows.Menu.Show();
        LevelLoadEvent?.Invoke();
        // For the rest of the frame the old level takes no part in play: reloading the same template
        // puts the new level's finish and enemies where the old player stands, and the old player
        // would walk into that finish (the complete window again, unplayed) or strike those enemies.
        previous?.SetActive(false);
    }

    static string PathOf(int number) => string.Format(CultureInfo.InvariantCulture, LevelPath, number);

    /// <summary>The level template with this number; a broken one is reported in the log and counts as missing.</summary>
    static Template? Find(int number)
    {
        try
        {
            return Resources.Load<Template>(PathOf(number));
        }
        catch (AssetException e)
        {
            Log.Write(e.Message);
            return null;
        }
    }

    /// <summary>When the drawn template is missing too: template 0, else the lowest number that loads; one log line either way.</summary>
    static Template? Fallback(int drawn)
    {
        var zero = Find(0);
        if (zero != null)
        {
            Log.Write($"{PathOf(drawn)} {Fault(drawn)}; loading {PathOf(0)}");
            return zero;
        }
        var numbers = new List<int>();
        foreach (var path in World.Current.Assets.List("Levels", ".json"))
        {
            const string prefix = "Levels/Level_";
            if (path.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(path.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n != 0)
                numbers.Add(n);
        }
        numbers.Sort();
        // a broken one is told by Find and passed over: the next that loads is still a level to play
        foreach (int n in numbers)
        {
            var found = Find(n);
            if (found == null) continue;
            Log.Write($"{PathOf(drawn)} {Fault(drawn)}; loading {PathOf(n)}");
            return found;
        }
        Log.Write($"{PathOf(drawn)} {Fault(drawn)} and there is no level to load");
        return null;
    }

    // a file that is there but could not be loaded (told just before, with its reason) is not a missing one
    static string Fault(int number) => World.Current.Assets.Exists(PathOf(number), typeof(Template)) ? "is broken" : "does not exist";
}
