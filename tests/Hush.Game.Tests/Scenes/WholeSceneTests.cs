using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Scenes;

/// <summary>
/// Whole runs of the shipped main scene and levels, played only through the scripted pointer:
/// the steering reads where the characters stand, as a watching player would, and drags toward it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WholeSceneTests
{
    static readonly Vector2 Touch = new(400, 300);
    const float Drag = 50;   // a full run on the stick

    static global::Player Hero => global::Player.Instance!;
    static Vector3 HeroAt => Hero.Transform.Position;

    static GameRun StartLevel(int number, Action? before = null) => GameRun.AtLevel(number, before);

    /// <summary>Presses, holds the stick toward the point given each frame until the condition holds, and lets go.</summary>
    static void SteerUntil(GameRun run, Func<Vector3> toward, Func<bool> done, float seconds, string name)
    {
        run.Host.PointerPress(Touch);
        run.Host.Step();
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                run.Host.PointerRelease();
                run.Host.Step();
                return;
            }
            var d = toward() - HeroAt;
            d.Y = 0;
            var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
            // ease off close to the point so the player settles on it instead of overrunning
            float pull = MathF.Min(1, d.Length() / 0.5f);
            run.Host.PointerMove(Touch + new Vector2(dir.X, dir.Z) * Drag * pull);
            run.Host.Step();
        }
        Assert.Fail($"'{name}' did not happen within {seconds} s; player at {HeroAt}, heading for {toward()}");
    }

    static IEnumerable<string> Results(GameRun run) =>
        run.Host.AnalyticsEvents.Where(e => e.Name == "level_finish").Select(e => e.Parameters.Last().Value?.ToString() ?? "");

    static float Planar(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Level_0_is_won_from_the_first_press_to_Next_by_a_stealth_kill_and_the_loot()
    {
        using var run = StartLevel(0, () => (Saves.Level, Saves.Coins) = (0, 0));
        var ui = Interface.Instance!;
        var level = run.Level;
        var zombie = level.AllEnemies.Single();
        var loot = level.AllLoot.Single();
        var shield = level.Bunker!.Transform.Find("Shield")!.Entity;
        Assert.Equal(Interface.StatusOfGame.Menu, ui.GameStatus);

        run.Host.Tap(Touch);
        Assert.Equal(Interface.StatusOfGame.Game, ui.GameStatus);

        // up the gap east of the crates, then fall in behind the zombie along its beat
        SteerUntil(run, () => new Vector3(1.2f, 0, -1.9f), () => Planar(HeroAt, new Vector3(1.2f, 0, -1.9f)) < 0.3f, 12, "reach the gap");
        SteerUntil(run, () =>
        {
            var z = zombie.Transform.Position;
            var back = z - zombie.Vision.Transform.Forward * 1.2f;
            return Planar(HeroAt, z) > 1.6f ? back : z;
        }, () => Hero.StealthKillMode, 30, "stealth kill starts");
        Assert.Equal(EnemyCore.Status.Dead, zombie.MyStatus);

        // the coin appears half a second after the victim's death has played out, and touching it pays the kill
        Money? coin = null;
        bool Dropped() => (coin = run.World.Scene.FindFirst<Money>()) != null;
        run.Host.StepSeconds(0.5f);
        run.Host.StepUntil(() => zombie._animator.GetCurrentState(0).NormalizedTime >= 1, 600, "the victim's death plays out");
        Assert.False(Dropped());
        run.Host.StepSeconds(0.5f - 2f / 60);
        Assert.False(Dropped());
        run.Host.StepUntil(Dropped, 4, "coin drops");
        Assert.True(coin!.CanCollect);
        run.Host.StepUntil(() => !Hero.StealthKillMode, 600, "stealth kill releases the player");
        Assert.Equal(0, Saves.Coins);
        SteerUntil(run, () => coin!.Transform.Position, () => Saves.Coins > 0, 10, "coin collected");
        Assert.Equal(Configuration.Data.EnemyKillReward, Saves.Coins);

        // standing by the case takes it; the last loot drops the shield and the run into the bunker starts
        Assert.True(shield.ActiveSelf);
        var caseAt = loot.Transform.Position;
        SteerUntil(run, () => caseAt, () => Planar(HeroAt, caseAt) < 0.9f, 15, "reach the case");
        run.Host.PointerRelease();
        run.Host.StepUntil(() => level.LevelComplete, 600, "case taken");
        Assert.False(shield.ActiveSelf);
        Assert.True(Hero.MovingToBunker);

        run.Host.StepUntil(() => ui.GameStatus == Interface.StatusOfGame.End, 600, "player reaches the finish");
        Assert.Equal(["Win"], Results(run));
        var complete = ui.Windows.Complete;
        run.Host.StepSeconds(1f - 1f / 30);
        Assert.False(complete.Entity.ActiveSelf);
        run.Host.StepSeconds(1f / 30 + 1f / 60);
        Assert.True(complete.Entity.ActiveInHierarchy);

        int coins = Saves.Coins;
        run.Tap("UI/Windows/Complete/Panel/Next");
        run.Host.Step();
        Assert.Equal((1, coins + 10), (Saves.Level, Saves.Coins));
        Assert.Equal("Level_1", run.Level.Name);
    }

    // The lone zombie of level 0 is killed by the player's automatic swing before its first blow
    // lands (both reach 0.8), so being struck down to the fail window is shown on the combat tests'
    // real zombies; this scene covers noticing through the cone and the chase that follows.
    [Fact]
    public void Caught_in_the_cone_on_level_0_the_player_is_noticed_after_the_delay_and_chased()
    {
        using var run = StartLevel(0);
        var ui = Interface.Instance!;
        var zombie = run.Level.AllEnemies.Single();
        var config = Configuration.Data;

        // up the gap, then step into the zombie's way and stand there
        SteerUntil(run, () => new Vector3(1.2f, 0, -1.9f), () => Planar(HeroAt, new Vector3(1.2f, 0, -1.9f)) < 0.3f, 12, "reach the gap");
        // wait there until the zombie walks east from the far end, then step onto its beat ahead of it
        var ahead = new Vector3(2.4f, 0, 1.6f);
        run.Host.StepUntil(() => zombie.Transform.Position.X < -2.5f, 1200, "the zombie reaches the west end");
        run.Host.StepUntil(() => zombie.Vision.Transform.Forward.X > 0.9f, 600, "the zombie turns east");
        // once seen, kept in front of it: seen without a break, it patrols on until the follow delay has passed
        int seenFrames = 0;
        bool unbroken = true;
        SteerUntil(run, () => seenFrames == 0 ? ahead : zombie.Transform.Position + zombie.Vision.Transform.Forward * 1.8f, () =>
        {
            if (zombie.MyStatus != EnemyCore.Status.Patrol) return true;
            if (seenFrames > 0 || zombie.Vision.TargetInView)
            {
                seenFrames++;
                unbroken &= zombie.Vision.TargetInView;
            }
            return false;
        }, 15, "noticed");
        Assert.True(unbroken, "the player stayed in the cone");
        Assert.Equal(EnemyCore.Status.Awake, zombie.MyStatus);
        Assert.InRange(seenFrames / 60f, config.EnemyStartFollowDelay - 0.1f, config.EnemyStartFollowDelay + 0.25f);

        // then it runs at the player standing still
        run.Host.PointerRelease();
        float before = Planar(HeroAt, zombie.Transform.Position);
        run.Host.StepSeconds(0.3f);
        Assert.Equal(EnemyCore.Status.Awake, zombie.MyStatus);
        Assert.True(Planar(HeroAt, zombie.Transform.Position) < before - 0.1f, "the zombie did not close in");
        Assert.Equal(Interface.StatusOfGame.Game, ui.GameStatus);
    }

    [Fact]
    public void On_level_1_an_alerted_soldier_killed_in_an_open_fight_lets_its_weapon_fall_loose()
    {
        using var run = StartLevel(1);
        var level = run.Level;
        var soldier = level.AllEnemies.OfType<Soldier>().Single();
        var weapon = soldier.Weapon!.Entity;
        Assert.Same(soldier.Entity, weapon.Transform.Parent!.Entity.GetComponentInParent<Soldier>()!.Entity);
        run.Host.Tap(Touch);

        // east of the first block and the zombie's beat, up past the second block
        foreach (var corner in new[] { new Vector3(4.6f, 0, -3f), new Vector3(4.8f, 0, 4f) })
            SteerUntil(run, () => corner, () => Planar(HeroAt, corner) < 0.3f, 15, $"reach {corner}");

        // below the middle of its beat, wait for it to set off west along the far side, step onto that side
        // ahead of it, and keep just in front of it as it comes, staying in its cone until it notices
        var below = new Vector3(-1.5f, 0, 4f);
        SteerUntil(run, () => below, () => Planar(HeroAt, below) < 0.3f, 15, "get below the beat");
        run.Host.StepUntil(() => soldier.Transform.Position.Z > 6f && soldier.Vision.Transform.Forward.X < -0.9f
            && soldier.Transform.Position.X > 2.5f, 1800, "the soldier heads west on the far side");
        var onWay = new Vector3(-1.5f, 0, 6.4f);
        bool seen = false;
        Vector3 Ahead() => soldier.Transform.Position + soldier.Vision.Transform.Forward * 1.6f;
        SteerUntil(run, () => seen ? Ahead() : onWay,
            () => (seen |= soldier.Vision.TargetInView) && soldier.MyStatus != EnemyCore.Status.Patrol, 20, "the soldier notices");
        Assert.Equal(EnemyCore.Status.Awake, soldier.MyStatus);
        run.Host.StepUntil(() => soldier.MyStatus == EnemyCore.Status.Dead, 600, "the soldier falls");
        Assert.False(Hero.StealthKillMode);

        // the weapon leaves the hand for the level and drops as a body of its own
        Assert.Same(level.Transform, weapon.Transform.Parent);
        var body = weapon.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.False(body!.IsKinematic);
        float high = weapon.Transform.Position.Y;
        run.Host.StepSeconds(2);
        Assert.True(weapon.Transform.Position.Y < high, $"fell from {high} to {weapon.Transform.Position.Y}");
        Assert.InRange(weapon.Transform.Position.Y, -0.05f, 0.6f);
        Assert.Same(level.Transform, weapon.Transform.Parent);
    }
}
