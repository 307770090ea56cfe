using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Tidewright.Saves;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// --level-shots DIR: once the scene has settled, loads each level template in turn the way the
/// game does (Saves.Location, then Map.LoadLevel), waits while the level sits in its menu, starts
/// play with one press and release of the pointer, and saves the frame after the release (the
/// press frame itself still shows the joystick under the finger) as DIR/Level_N.png. Time then stands still while the game camera is raised over the middle of the
/// level until all of its geometry is in view: that frame is DIR/Level_N-overview.png. Each
/// picture is checked: not a single colour, the player drawn in its own colours, and, in the
/// overview, the enemies too (LevelShotCheck; the frame is drawn again with the group hidden to
/// find its pixels). The camera, time and the progress record are put back afterwards, so the
/// pictures leave no trace in the player's progress.
/// </summary>
internal sealed partial class LevelShots(string folder) : IHostBackend, IRunCheck
{
    const int SettleFrames = 10;
    const int MenuFrames = 10;
    /// <summary>Pixels a group needs in a picture, in its own colours, before it counts as shown.</summary>
    internal const int MinPixels = 20;
    /// <summary>Least share of the pixels a group's hiding changes that must be in its colours (the rest: edges, blob shadows, fans over it).</summary>
    internal const float MinShare = 0.5f;

    const string PlayerGroup = "player", EnemyGroup = "enemies";

    /// <summary>Each step is one frame: what it does in the frame's Draw, after the world has drawn it.</summary>
    enum Step { Settle, Menu, Pressed, Play, PlayWithoutPlayer, Overview, OverviewWithoutPlayer, OverviewWithoutEnemies, Done }

    readonly List<string> _problems = new();
    readonly List<string> _saved = new();
    readonly List<string> _counts = new();
    readonly List<string> _outside = new();
    readonly List<(Component Part, bool Enabled)> _hidden = new();
    List<int> _levels = new();
    (int Level, int GamesCount, int Location, int Coins, bool Sounds, bool Vibro) _progress;
    Step _step;
    int _index = -1, _frames;
    uint[] _shown = [];
    string _shownFile = "";
    Entity? _overviewTarget;

    [GeneratedRegex(@"^Levels/Level_(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelPath();

    /// <summary>The numbers of the level templates in the Assets folder, in order.</summary>
    internal static List<int> LevelNumbers(AssetDatabase assets)
    {
        var numbers = new List<int>();
        foreach (var path in assets.List("Levels", ".json"))
        {
            var m = LevelPath().Match(path);
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    public void Init(World world)
    {
        _levels = LevelNumbers(world.Assets);
        _progress = (Saves.Level, Saves.GamesCount, Saves.Location, Saves.Coins, Saves.Sounds, Saves.Vibro);
        if (_levels.Count == 0) _problems.Add($"{world.Assets.Root}: there are no level templates (Levels/Level_N.json)");
    }

    public void BeforeTick(World world)
    {
        _frames++;
        switch (_step)
        {
            case Step.Settle when _frames >= SettleFrames:
                NextLevel(world);
                break;
            case Step.Menu when _frames >= MenuFrames:
                world.Input.SetPointer(Centre(), true);
                Go(Step.Pressed);
                break;
            case Step.Pressed:
                world.Input.SetPointer(Centre(), false);
                Go(Step.Play);
                break;
        }
    }

    static Vector2 Centre() => new(GetScreenWidth() / 2f, GetScreenHeight() / 2f);

    void Go(Step step)
    {
        _step = step;
        _frames = 0;
    }

    void NextLevel(World world)
    {
        if (++_index >= _levels.Count)
        {
            (Saves.Level, Saves.GamesCount, Saves.Location, Saves.Coins, Saves.Sounds, Saves.Vibro) = _progress;
            Go(Step.Done);
            world.AppState.QuitRequested = true;
            return;
        }
        int number = _levels[_index];
        Saves.Location = number;
        Map.Instance!.LoadLevel();
        var loaded = Map.Instance.CurrentLevel;
        if (loaded == null || loaded.Name != $"Level_{number}")
        {
            _problems.Add($"Levels/Level_{number}.json: the level did not load (got {loaded?.Name ?? "nothing"})");
            NextLevel(world);
            return;
        }
        Go(Step.Menu);
    }

    public void Draw(World world)
    {
        string name = _index >= 0 && _index < _levels.Count ? $"Level_{_levels[_index]}" : "";
        switch (_step)
        {
            case Step.Play:
                // The frame after the release: the press has started play and the menu is gone.
                var status = Interface.Instance!.GameStatus;
                if (status != Interface.StatusOfGame.Game) _problems.Add($"{Path.Combine(folder, name)}.png: the press did not start play (status {status})");
                Shoot(name + ".png");
                if (Camera.Main is { } lens && LevelArea.TryFind(Map.Instance!.CurrentLevel, out var area))
                    _outside.Add($"level shots: {name}.png outside {CameraCoverage.OutsideShare(lens, area) * 100:0} %");
                Time.Scale = 0;  // nothing moves while the frame is drawn again
                Hide(PlayerGroup);
                Go(Step.PlayWithoutPlayer);
                break;
            case Step.PlayWithoutPlayer:
                Judge(world, PlayerGroup);
                ShowAll();
                LookOverLevel(world, Map.Instance!.CurrentLevel!);
                Go(Step.Overview);
                break;
            case Step.Overview:
                Shoot(name + "-overview.png");
                Hide(PlayerGroup);
                Go(Step.OverviewWithoutPlayer);
                break;
            case Step.OverviewWithoutPlayer:
                Judge(world, PlayerGroup);
                ShowAll();
                Hide(EnemyGroup);
                Go(Step.OverviewWithoutEnemies);
                break;
            case Step.OverviewWithoutEnemies:
                Judge(world, EnemyGroup);
                ShowAll();
                ReturnToPlayer();
                Time.Scale = 1;
                NextLevel(world);
                break;
        }
    }

    /// <summary>Saves the frame and keeps its pixels for the checks; one colour all over is a problem at once.</summary>
    void Shoot(string name)
    {
        _shownFile = Path.Combine(folder, name);
        string? problem = Screenshots.SaveFrame(_shownFile, refuseBlank: true);
        if (problem != null) _problems.Add(problem);
        else _saved.Add(_shownFile);
        _shown = ReadFrame();
    }

    /// <summary>The group's pixels are those the frame just drawn without it changed; enough of them must be in its colours.</summary>
    void Judge(World world, string group)
    {
        var hidden = ReadFrame();
        if (hidden.Length != _shown.Length || _shown.Length == 0) return;  // the window changed size between the frames
        // A level of loot alone has no enemies to show (the level rules allow it); the player is always wanted.
        if (group == EnemyGroup && Map.Instance!.CurrentLevel!.Entity.GetComponentInChildren<EnemyCore>() == null)
        {
            _counts.Add($"{Path.GetFileName(_shownFile)}: {group} none in the level");
            return;
        }
        var swatches = new List<LevelShotCheck.Swatch>();
        foreach (var (part, _) in _hidden)
        {
            if (part is MeshRenderer r) swatches.Add(new(r.Color, r.Material.Lit));
            else if (part is Outline o) swatches.Add(new(o.Color, false));
        }
        int pixels = LevelShotCheck.GroupPixels(_shown, hidden, swatches, LightOf(world), out int changed);
        _counts.Add($"{Path.GetFileName(_shownFile)}: {group} {pixels} of {changed} px");
        if (pixels < MinPixels || pixels < MinShare * changed)
            _problems.Add($"{_shownFile}: {(group == PlayerGroup ? "the player does not show in its" : "the enemies do not show in their")} colours"
                + $" ({pixels} of the {changed} pixels that change without {(group == PlayerGroup ? "it" : "them")} do; at least {MinPixels} and half are wanted)");
    }

    static unsafe uint[] ReadFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        try
        {
            if (shot.Width <= 0 || shot.Height <= 0) return [];
            var colours = LoadImageColors(shot);
            try
            {
                return new ReadOnlySpan<uint>(colours, shot.Width * shot.Height).ToArray();
            }
            finally
            {
                UnloadImageColors(colours);
            }
        }
        finally
        {
            UnloadImage(shot);
        }
    }

    /// <summary>Switches off the models of the player or of every enemy (their mesh renderers and outlines) until ShowAll.</summary>
    void Hide(string group)
    {
        var roots = new List<Entity>();
        if (group == PlayerGroup && Player.Instance != null) roots.Add(Player.Instance.Entity);
        if (group == EnemyGroup)
            foreach (var e in Map.Instance!.CurrentLevel!.Entity.GetComponentsInChildren<EnemyCore>()) roots.Add(e.Entity);
        foreach (var root in roots)
        {
            // Models only: a vision cone is a see-through fan over the ground, not the enemy's body.
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
                if (r.IsActiveAndEnabled && !r.Material.Transparent) { _hidden.Add((r, true)); r.Enabled = false; }
            foreach (var o in root.GetComponentsInChildren<Outline>())
                if (o.IsActiveAndEnabled) { _hidden.Add((o, true)); o.Enabled = false; }
        }
    }

    void ShowAll()
    {
        foreach (var (part, enabled) in _hidden)
            if (part.IsAlive() && part is Behaviour b) b.Enabled = enabled;
        _hidden.Clear();
    }

    /// <summary>The scene's light, with the fog shares of the nearest and furthest point of the level from the camera.</summary>
    static LevelShotCheck.Light LightOf(World world)
    {
        var l = world.GetSystem<RenderingSystem>().CurrentLighting;
        float near = 0, far = 0;
        var level = Map.Instance?.CurrentLevel;
        if (Camera.Main is { } camera && level != null && LevelBounds(level, out var min, out var max))
        {
            var eye = camera.Transform.Position;
            near = Vector3.Distance(eye, Vector3.Clamp(eye, min, max));
            for (int corner = 0; corner < 8; corner++) far = MathF.Max(far, Vector3.Distance(eye, Corner(min, max, corner)));
        }
        return new LevelShotCheck.Light(l.Ambient, l.SunColor, l.FogColor, l.ShadowStrength,
            LevelShotCheck.Light.FogAt(l.FogDensity, near), LevelShotCheck.Light.FogAt(l.FogDensity, far));
    }

    static Vector3 Corner(Vector3 min, Vector3 max, int corner) =>
        new((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);

    /// <summary>Points the game camera at the middle of the level's geometry, from as far along its offset as it takes to see all of it.</summary>
    void LookOverLevel(World world, Level level)
    {
        var manager = CameraManager.Instance!;
        var camera = Camera.Main;
        if (camera == null || !LevelBounds(level, out var min, out var max)) return;
        var centre = (min + max) / 2;
        _overviewTarget = new Entity(world, "[level shot target]");
        _overviewTarget.Transform.Position = centre;
        var direction = Vector3.Normalize(manager.PlayOffset);
        var inverse = Quaternion.Inverse(camera.Transform.Rotation);
        float tanHalf = MathF.Tan(camera.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad) * 0.95f, aspect = camera.Aspect;
        float distance = manager.PlayOffset.Length();
        for (int tries = 0; tries < 60 && !AllInView(centre + direction * distance); tries++) distance *= 1.1f;
        manager.ShowOverview(_overviewTarget.Transform, distance);

        bool AllInView(Vector3 eye)
        {
            for (int corner = 0; corner < 8; corner++)
            {
                var v = Vector3.Transform(Corner(min, max, corner) - eye, inverse);
                if (v.Z <= 0 || MathF.Abs(v.X) > v.Z * tanHalf * aspect || MathF.Abs(v.Y) > v.Z * tanHalf) return false;
            }
            return true;
        }
    }

    void ReturnToPlayer()
    {
        CameraManager.Instance!.ShowPlayView(Player.Instance?.Transform);
        _overviewTarget?.Destroy();
        _overviewTarget = null;
    }

    /// <summary>The box around the level's solid static colliders (its floor, walls and props).</summary>
    static bool LevelBounds(Level level, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var c in level.Entity.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || !c.Entity.IsStatic || !c.TryGetBounds(out var cmin, out var cmax)) continue;
            min = Vector3.Min(min, cmin);
            max = Vector3.Max(max, cmax);
        }
        return min.X <= max.X;
    }

    public void Shutdown() { }

    /// <summary>The lines to print when the run is over, and the exit code.</summary>
    public RunOutcome Outcome()
    {
        var lines = new List<string>(_problems);
        if (_step != Step.Done) lines.Add($"level shots: the program stopped after {_saved.Count} picture(s) of {_levels.Count} level(s)");
        int code = lines.Count == 0 ? 0 : 1;
        lines.AddRange(_outside);
        if (_counts.Count > 0) lines.Add("level shots: pixels in their own colours: " + string.Join(", ", _counts));
        lines.Add($"level shots: {_saved.Count} picture(s) of {_levels.Count} level(s) in {folder}");
        return new(lines, code);
    }
}
