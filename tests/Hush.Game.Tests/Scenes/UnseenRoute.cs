using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Scenes;

/// <summary>
/// Plays a shipped level through the scripted pointer along a written route, as a careful player
/// would: walk to a point, wait for a patrol to turn its back, strike it from behind, stand by the
/// loot. Every frame it checks that no living enemy sees the player or has been woken, and fails
/// naming the enemy, the step and where the player stood.
/// </summary>
internal sealed class UnseenRoute : IDisposable
{
    static readonly Vector2 Touch = new(400, 300);
    const float Drag = 50;   // a full run on the stick

    readonly GameRun _run;
    readonly List<EnemyCore> _enemies;
    readonly bool _watch;
    string _step = "start";

    /// <summary>Starts the level and presses to play; with `watch` off the route may be seen (to show what a wrong way costs).</summary>
    public UnseenRoute(int level, bool watch = true, int seed = 1)
    {
        _watch = watch;
        _run = GameRun.AtLevel(level, seed: seed);
        _enemies = _run.Level.AllEnemies.ToList();
        _run.Host.Tap(Touch);
        Frame();
    }

    public GameRun Run => _run;
    static global::Player Hero => global::Player.Instance!;
    public Vector3 At => Hero.Transform.Position;

    public EnemyCore Enemy(string name) => _enemies.Single(e => e.Entity.Name == name);

    /// <summary>Runs straight to the point, or until `stop` holds on the way.</summary>
    public void Go(float x, float z, float seconds = 15, Func<bool>? stop = null)
    {
        var p = new Vector3(x, 0, z);
        Steer($"go to ({x}, {z})", () => p, () => Planar(At, p) < 0.3f || (stop?.Invoke() ?? false), seconds);
    }

    /// <summary>Stands still until the condition holds.</summary>
    public void WaitUntil(string name, Func<bool> condition, float seconds = 40)
    {
        _step = name;
        for (int i = (int)(seconds * 60); i > 0; i--)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail($"'{name}' did not happen within {seconds} s; player at {At}");
    }

    /// <summary>Waits until the enemy faces along the heading (within `facing` as a cosine) with its position along it in the range.</summary>
    public void WaitForBack(string name, Vector3 heading, float minAlong = -1e9f, float maxAlong = 1e9f, float facing = 0.95f, float seconds = 40)
    {
        var e = Enemy(name);
        WaitUntil($"{name} walks along {heading}", () =>
        {
            float along = Vector3.Dot(e.Transform.Position, heading);
            return Vector3.Dot(e.Vision.Transform.Forward, heading) > facing && along >= minAlong && along <= maxAlong;
        }, seconds);
    }

    /// <summary>Closes in behind the enemy until the stealth kill starts, then waits for it to release the player.</summary>
    public void KillFromBehind(string name, float seconds = 15)
    {
        var e = Enemy(name);
        Steer($"kill {name} from behind", () =>
        {
            var z = e.Transform.Position;
            var back = z - e.Vision.Transform.Forward * 1.0f;
            return Planar(At, z) > 1.4f ? back : z;
        }, () => Hero.StealthKillMode, seconds);
        Assert.Equal(EnemyCore.Status.Dead, e.MyStatus);
        WaitUntil($"the kill of {name} ends", () => !Hero.StealthKillMode, 10);
    }

    /// <summary>Walks onto the loot item and stands there until it is taken.</summary>
    public void Take(string name, float seconds = 15)
    {
        var item = _run.Level.Transform.Find("Loot/" + name)!.Entity;
        var p = item.Transform.Position;
        Steer($"reach {name}", () => p, () => Planar(At, p) < 0.5f, seconds);
        WaitUntil($"{name} is taken", () => !item.IsAlive() || item.IsPendingDestroy, 8);
    }

    /// <summary>Stands in the barrel's wick zone until the wick is lit.</summary>
    public void Light(string name, float seconds = 15)
    {
        var barrel = _run.Level.Transform.Find(name)!.Entity.GetComponent<Barrel>()!;
        var zone = barrel.Entity.GetComponent<SphereCollider>()!;
        var p = barrel.Transform.TransformPoint(zone.Center);
        Steer($"reach the wick of {name}", () => p, () => Planar(At, p) < 0.4f, seconds);
        WaitUntil($"{name} is lit", () => barrel._used, 8);
    }

    /// <summary>With every goal met the player runs into the bunker by itself; the level ends won.</summary>
    public void Finish(float seconds = 20)
    {
        WaitUntil("the run into the bunker ends the level", () => Interface.Instance!.GameStatus == Interface.StatusOfGame.End, seconds);
        var results = _run.Host.AnalyticsEvents.Where(e => e.Name == "level_finish")
            .Select(e => e.Parameters.Last().Value?.ToString() ?? "").ToList();
        Assert.Equal(["Win"], results);
    }

    void Steer(string name, Func<Vector3> toward, Func<bool> done, float seconds)
    {
        _step = name;
        _run.Host.PointerPress(Touch);
        Frame();
        for (int i = (int)(seconds * 60); i > 0; i--)
        {
            if (done())
            {
                _run.Host.PointerRelease();
                Frame();
                return;
            }
            var d = toward() - At;
            d.Y = 0;
            var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
            // ease off close to the point so the player settles on it instead of overrunning
            float pull = MathF.Min(1, d.Length() / 0.5f);
            _run.Host.PointerMove(Touch + new Vector2(dir.X, dir.Z) * Drag * pull);
            Frame();
        }
        Assert.Fail($"'{name}' did not happen within {seconds} s; player at {At}, heading for {toward()}");
    }

    void Frame()
    {
        _run.Host.Step();
        if (!_watch) return;
        foreach (var e in _enemies)
        {
            if (e.MyStatus == EnemyCore.Status.Dead) continue;
            if (e.MyStatus != EnemyCore.Status.Patrol || (e.Vision.IsAlive() && e.Vision.TargetInView))
                Assert.Fail($"{e.Entity.Name} ({e.MyStatus}) at {e.Transform.Position} facing {e.Vision.Transform.Forward} saw the player at {At} during '{_step}'");
        }
    }

    static float Planar(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public void Dispose() => _run.Dispose();
}
