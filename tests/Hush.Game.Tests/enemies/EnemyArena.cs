using System.Globalization;
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Enemies;

/// <summary>
/// A flat 30 × 30 level of our own making, loaded as level 0 of the real scene: enemies from the
/// shipped templates on patrol routes, alarms, walls, and a stand-in player (tagged "Player", a
/// capsule on layer "Player") placed by code.
/// </summary>
public sealed class EnemyArena : IDisposable
{
    readonly AssetCopy _assets;

    EnemyArena(AssetCopy assets, GameRun run)
    {
        _assets = assets;
        Run = run;
        run.Host.Step();
    }

    public GameRun Run { get; }
    public HeadlessHost Host => Run.Host;
    public Level Level => Run.Level;

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    public static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>A route entity at the origin with the given world points and one enemy per template under it.</summary>
    public static string Route(string name, Vector3[] points, params (string template, string enemy, Vector3 at)[] enemies)
    {
        var pts = string.Join(", ", points.Select(V));
        var kids = string.Join(", ", enemies.Select(e => $"{{ \"template\": \"{e.template}\", \"name\": \"{e.enemy}\", \"position\": {V(e.at)} }}"));
        return $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"VertexPath\", \"Points\": [{pts}] }} ], \"children\": [{kids}] }}";
    }

    public static string Enemy(string template, string name, Vector3 at, float yaw = 0) =>
        $"{{ \"template\": \"{template}\", \"name\": \"{name}\", \"position\": {V(at)}, \"rotation\": [0, {F(yaw)}, 0] }}";

    public static string Wall(string name, Vector3 at, Vector3 size, string layer = "Default") =>
        $"{{ \"name\": \"{name}\", \"static\": true, \"layer\": \"{layer}\", \"position\": {V(at)}, \"scale\": {V(size)}, \"components\": [ {{ \"type\": \"BoxCollider\" }} ] }}";

    public static EnemyArena Start(params string[] children) => Start(null, children);

    public static EnemyArena Start(Action<AssetCopy>? assets, params string[] children)
    {
        var copy = new AssetCopy();
        string level = "{ \"name\": \"Level_0\", \"components\": [ { \"type\": \"Level\" }, { \"type\": \"NavSurface\" } ], \"children\": [ "
            + "{ \"name\": \"Ground\", \"static\": true, \"position\": [0, -0.1, 0], \"scale\": [30, 0.2, 30], \"components\": [ { \"type\": \"BoxCollider\" } ] }"
            + string.Concat(children.Select(c => ", " + c)) + " ] }";
        copy.Write("Levels/Level_0.json", level);
        assets?.Invoke(copy);
        try { return new EnemyArena(copy, GameRun.Start(assetRoot: copy.Root)); }
        catch { copy.Dispose(); throw; }
    }

    /// <summary>Sets the game status to Game, as the first press does.</summary>
    public void Play() => Interface.Instance!.GameStatus = Interface.StatusOfGame.Game;

    public EnemyCore Enemy(string name) =>
        Level.Entity.GetComponentsInChildren<EnemyCore>().Single(e => e.Name == name);

    /// <summary>
    /// The stand-in player: the real character template, held still (its own scan and steering
    /// are off) and placed by code; cones' rays meet its capsule. Triggers take part only for a
    /// collider that moves itself, so a trigger test asks for the character mover.
    /// </summary>
    public global::Player AddPlayer(Vector3 at, bool mover = false)
    {
        var e = Resources.Load<Template>("Player")!.Instantiate(Level.Transform);
        e.Transform.Position = at;
        var player = e.GetComponent<global::Player>()!;
        player.Enabled = false;
        if (!mover)
        {
            e.GetComponent<CharacterMover>()!.Enabled = false;
            var c = e.AddComponent<CapsuleCollider>();
            (c.Radius, c.Height, c.Center) = (0.3f, 1.8f, new Vector3(0, 0.9f, 0));
        }
        player.Weapon = e.AddComponent<WeaponCore>();
        return player;
    }

    /// <summary>Steps until the condition holds, failing with the name after maxSeconds of game time.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string name) =>
        Host.StepUntil(condition, (int)MathF.Ceiling(maxSeconds / Host.FrameTime) + 1, name);

    public void Dispose()
    {
        Run.Dispose();
        _assets.Dispose();
    }
}
