/// <summary>
/// Shows the first-time hints of the first three levels (templates 0 to 2), one at a time, as a
/// label over the thing it explains: how to steer (over the character until it has walked a
/// little), to keep out of the vision cones and to strike from behind (over the nearest patrolling
/// enemy), to hide in bushes, to stand still by loot and by a barrel's wick (over the nearest one).
/// A hint is shown only in play, and for a thing within <see cref="ShowDistance"/>; it goes, and
/// is stored as learnt, as soon as the player does what it says (see <see cref="HintWatch"/>).
/// The label is a screen label that follows its thing, held inside the window below the HUD, and
/// takes no pointer events, so steering and the playtest bot's open-screen test pass through it.
/// </summary>
public sealed class HintGuide : Behaviour
{
    /// <summary>Only things this near the character (metres) get a hint.</summary>
    public const float ShowDistance = 8f;
    /// <summary>Canvas units kept free at the window's edges, and at the top for the HUD row.</summary>
    const float EdgeMargin = 16f, TopReserve = 160f;
    /// <summary>The stem under the label, pointing down at the thing (canvas units).</summary>
    const float StemHeight = 40f;
    const float FadeSeconds = 0.25f;
    const int LastTaughtLevel = 2;

    [Authored] UIRect _label = null!;
    [Authored] UIText _text = null!;
    [Authored] UIGroup _group = null!;

    readonly HintWatch _watch = new();
    long _levelId = -1;
    bool _teaching;
    HintKind? _shown;
    Vector3 _target;
    bool _preview;

    /// <summary>The hint on screen now, if any (for tests and tools).</summary>
    public HintKind? Shown => _shown;

    /// <summary>The world point the label stands over.</summary>
    public Vector3 Target => _target;

    public override void OnStart() => Hide();

    /// <summary>Shows one hint over a point whatever the game is doing, until EndPreview (the UI check's screens).</summary>
    public void Preview(HintKind kind, Vector3 target)
    {
        _preview = true;
        Show(kind, target);
        _group.Alpha = 1f;
    }

    public void EndPreview()
    {
        _preview = false;
        Hide();
    }

    public override void OnFrame()
    {
        if (_preview) { Place(); return; }
        var level = Map.Instance?.CurrentLevel;
        if (!level.IsAlive()) { Hide(); return; }
        if (level!.Entity.Id != _levelId)
        {
            _levelId = level.Entity.Id;
            _teaching = TaughtIn(level.Entity.Name);
            _watch.Begin(level);
        }
        var player = Player.Instance;
        if (!_teaching || HintMemory.AllDone || !player.IsAlive() || !InPlay(player!)) { Hide(); return; }
        // Game time stopped by a tool (not the pause menu, which hides the hint): the label stays as it is.
        if (Time.Scale == 0f) return;

        _watch.Look(level, player!);
        var next = Choose(level, player!, out var target);
        if (next == null) { Hide(); return; }
        Show(next.Value, target);
    }

    static bool InPlay(Player player)
    {
        var ui = Interface.Instance;
        if (!ui.IsAlive() || ui!.GameStatus != Interface.StatusOfGame.Game) return false;
        var pause = PauseMenu.Instance;
        return !(pause.IsAlive() && pause!.IsPaused) && !player.MovingToBunker;
    }

    /// <summary>"Level_0" to "Level_2" are the levels that teach.</summary>
    static bool TaughtIn(string levelName)
    {
        const string prefix = "Level_";
        return levelName.StartsWith(prefix, StringComparison.Ordinal)
               && int.TryParse(levelName.AsSpan(prefix.Length), System.Globalization.NumberStyles.None,
                   System.Globalization.CultureInfo.InvariantCulture, out int n)
               && n <= LastTaughtLevel;
    }

    /// <summary>
    /// Steering first; then the unlearnt hint whose thing is nearest, within ShowDistance. The
    /// hint on screen stays while its thing is in reach, so two things at like distances do not
    /// make the label jump between them; striking from behind waits until the cones are learnt.
    /// </summary>
    HintKind? Choose(Level level, Player player, out Vector3 target)
    {
        var at = player.Transform.Position;
        target = at;
        if (!HintMemory.IsLearnt(HintKind.Steer)) return HintKind.Steer;

        HintKind? best = null;
        float bestDistance = float.MaxValue;
        for (var kind = HintKind.KeepOutOfCones; kind <= HintKind.LightBarrel; kind++)
        {
            if (HintMemory.IsLearnt(kind)) continue;
            if (kind == HintKind.StrikeFromBehind && !HintMemory.IsLearnt(HintKind.KeepOutOfCones)) continue;
            if (!_watch.Nearest(kind, at, out var point, out float distance)) continue;
            float reach = kind == _shown ? ShowDistance + 1f : ShowDistance;
            if (distance > reach) continue;
            if (kind == _shown) distance -= 1f;  // the one on screen wins a near tie
            if (distance < bestDistance) (best, bestDistance, target) = (kind, distance, point);
        }
        return best;
    }

    void Show(HintKind kind, Vector3 target)
    {
        if (_shown != kind)
        {
            _shown = kind;
            _text.Text = HintTexts.Of(kind);
            _group.Alpha = 0f;
            _label.Entity.SetActive(true);
        }
        _target = target;
        _group.Alpha = MathF.Min(1f, _group.Alpha + Time.Delta / FadeSeconds);
        Place();
    }

    void Hide()
    {
        _shown = null;
        if (_label.Entity.ActiveSelf) _label.Entity.SetActive(false);
    }

    /// <summary>How high over the thing's foot point (metres) the stem ends: over a head, a bush, an item on the ground, the cone's middle.</summary>
    static float HeightOver(HintKind kind) => kind switch
    {
        HintKind.Steer or HintKind.StrikeFromBehind => 2.1f,
        HintKind.HideInBush => 1.5f,
        HintKind.TakeLoot => 0.9f,
        _ => 0.4f,
    };

    /// <summary>Over the thing on screen, held inside the window below the HUD row.</summary>
    void Place()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(_target + new Vector3(0, HeightOver(_shown!.Value), 0));
        var size = World.Input.ScreenSize;
        float scale = _label.Canvas?.ScaleFactor ?? 1f;
        var half = _label.Size * (0.5f * scale);
        float margin = EdgeMargin * scale;
        float x = Math.Clamp(screen.X, half.X + margin, MathF.Max(half.X + margin, size.X - half.X - margin));
        // the pivot is the label's bottom edge: keep the whole label under the HUD row
        float top = size.Y - TopReserve * scale - 2f * half.Y;
        float bottom = margin + StemHeight * scale;
        float y = Math.Clamp(screen.Y, bottom, MathF.Max(bottom, top));
        _label.Transform.Position = new Vector3(x, y, 0);
    }
}
