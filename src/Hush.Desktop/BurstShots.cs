using Game;

namespace Hush.Desktop;

/// <summary>
/// --autoplay --burst DIR: while the bot plays in the window (the host steps the game a steady
/// 1/30 s a frame), saves bursts of the frames that show how fights and objects read: an enemy's
/// strike from its wind-up to its flash ("strike"), a blow's freeze ("freeze"), a stealth kill
/// ("stealth"), an open swing with its trail ("swing"), a weapon pick-up on screen ("pickup"),
/// and a security camera on screen in the standard cone palette and then, switched for a few
/// frames, in the colour-blind one ("camera-standard", "camera-colourblind"). Each kind is taken
/// up to twice, as DIR/KIND-B-NNN.png; the run quits once every kind has been taken, else at the
/// window's close. Frames that follow a burst by a few are kept too, to show how it ends.
/// </summary>
internal sealed class BurstShots(string folder) : IHostBackend
{
    public const float FrameTime = 1f / 30f;
    const int MaxFrames = 30, Tail = 4, Bursts = 2;
    static readonly string[] Kinds = ["strike", "freeze", "stealth", "swing", "pickup", "camera-standard", "camera-colourblind"];

    readonly Dictionary<string, int> _taken = new();
    readonly List<StrikeTelegraph> _telegraphs = new();
    readonly List<WeaponLoot> _pickups = new();
    readonly List<RadarView> _cameras = new();
    string? _kind;
    int _frame, _tail, _paletteFrames = -1;
    bool _standardFirst;

    public void Init(World world) => Directory.CreateDirectory(folder);
    public void BeforeTick(World world) { }
    public void Shutdown() { }

    public void Draw(World world)
    {
        World.Current = world;
        if (_paletteFrames >= 0) { PaletteBurst(); return; }
        string? now = Seen(world);
        if (_kind != null)
        {
            if (now == _kind) _tail = Tail;
            else if (--_tail < 0 || _frame >= MaxFrames) { End(world); return; }
            Save();
            return;
        }
        if (now == null) return;
        if (now == "camera-standard") { _paletteFrames = 0; PaletteBurst(); return; }
        _kind = now;
        _frame = 0;
        _tail = Tail;
        Save();
    }

    /// <summary>Four frames in the palette in use, a switch, two frames to settle, four in the other, and back.</summary>
    void PaletteBurst()
    {
        int f = _paletteFrames++;
        if (f == 0) _standardFirst = VisionPalette.Current == VisionPalette.Kind.Standard;
        string first = _standardFirst ? "camera-standard" : "camera-colourblind", second = _standardFirst ? "camera-colourblind" : "camera-standard";
        if (f < 4) Save(first, f);
        else if (f == 4) VisionPalette.Switch();
        else if (f >= 6 && f < 10) Save(second, f - 6);
        else if (f == 10)
        {
            VisionPalette.Switch();
            Count(first);
            Count(second);
            _paletteFrames = -1;
        }
    }

    string? Seen(World world)
    {
        var player = Player.Instance;
        if (player == null || Interface.Instance?.GameStatus != Interface.StatusOfGame.Game) return null;
        _telegraphs.Clear();
        world.Scene.FindAll(_telegraphs);
        foreach (var t in _telegraphs)
            if (t.IsShown && Wanted("strike")) return "strike";
        if (world.FindSystem<HitStop>() is { IsActive: true } && Wanted("freeze")) return "freeze";
        if (player.StealthKillMode && Wanted("stealth")) return "stealth";
        if (player.CurrentStatus == Player.Status.Attack && Wanted("swing")) return "swing";
        var camera = Camera.Main;
        if (camera == null) return null;
        _pickups.Clear();
        world.Scene.FindAll(_pickups);
        foreach (var p in _pickups)
            if (OnScreen(camera, p.Transform.Position) && Wanted("pickup")) return "pickup";
        _cameras.Clear();
        world.Scene.FindAll(_cameras);
        foreach (var c in _cameras)
            if (OnScreen(camera, c.Transform.Position) && Wanted("camera-standard")) return "camera-standard";
        return null;
    }

    static bool OnScreen(Camera camera, Vector3 point)
    {
        var s = camera.WorldToScreenPoint(point);
        return s.Z > 0 && s.X > camera.PixelWidth * 0.1f && s.X < camera.PixelWidth * 0.9f && s.Y > camera.PixelHeight * 0.1f && s.Y < camera.PixelHeight * 0.9f;
    }

    bool Wanted(string kind) => _taken.GetValueOrDefault(kind) < Bursts;

    void Save() => Save(_kind!, _frame++);

    void Save(string kind, int frame)
    {
        string file = Path.Combine(folder, $"{kind}-{_taken.GetValueOrDefault(kind) + 1}-{frame:000}.png");
        Screenshots.SaveFrame(file);
    }

    void Count(string kind) => _taken[kind] = _taken.GetValueOrDefault(kind) + 1;

    void End(World world)
    {
        Count(_kind!);
        _kind = null;
        bool all = true;
        foreach (var k in Kinds) all &= !Wanted(k);
        if (all) world.AppState.QuitRequested = true;
    }
}
