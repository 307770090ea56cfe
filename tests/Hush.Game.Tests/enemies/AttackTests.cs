/*
 * Starts arenas on the headless host, places a player at a chosen distance, forces the pursuit
 * with AttackPlayer and watches the animator frame by frame against Time.Elapsed. The arena tests
 * keep one order: start, play, a few settling steps, add the player, then attack. Strikes are read
 * from animator layer 1, the scream from layer 0. The blow's reach and angle are checked without
 * an arena, by passing positions straight to AttackTrigger.Lands.
 */
namespace Hush.Game.Tests.Enemies;

/// <summary>The strike cadence of a pursuer in reach, the scream before a run, and where a blow lands.</summary>
[Collection(GameCollection.Name)]
public sealed class AttackTests
{
    [Fact]
    public void A_pursuer_in_reach_strikes_again_seven_chase_ticks_after_each_strike_ends()
    {
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", [Vector3.Zero], ("Prefabs/Enemies/Zombie", "Z", Vector3.Zero)));
        var enemy = arena.Enemy("Z");
        arena.Play();
        arena.Host.Step(5);
        // 0.6 units straight ahead is inside the 0.8 reach, so the pursuer can strike without
        // having to run first.
        var player = arena.AddPlayer(new Vector3(0, 0, 0.6f));
        enemy.AttackPlayer(true);

        var animator = enemy._animator;
        var entries = new List<double>();
        var exits = new List<double>();
        bool striking = false;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            arena.Host.Step();
            bool now = animator.IsInState(1, "Attack");
            // Only changes of state are recorded: an entry is the first frame in the strike, an
            // exit the first frame out of it. The pursuer starts outside a strike, so exits[i - 1]
            // is the end of the strike before entries[i].
            if (now && !striking) entries.Add(Time.Elapsed);
            if (!now && striking) exits.Add(Time.Elapsed);
            striking = now;
        }

        Assert.True(entries.Count >= 3, $"{entries.Count} strikes in 6 s");
        // each strike lands once, for the configured damage; in reach the pursuer stands to strike
        Assert.Equal(100 - Configuration.Data.EnemyAttackDamage * entries.Count, player.Health, 3);
        Assert.Equal(0f, enemy._animator.GetFloat("MoveState"));
        // Seven ticks of 0.1 s in reach and out of a strike: 0.4, 0.3, 0.2, 0.1, a small rest, below 0, strike.
        for (int i = 1; i < entries.Count; i++)
            Assert.InRange(entries[i] - exits[i - 1], 0.6, 0.75);
        // Single throws unless the animator has exactly one AttackTrigger, so the value checked
        // next cannot come from another strike.
        var trigger = animator.GetBehaviours(new List<AttackTrigger>()).Single();
        Assert.Equal(0.5f, trigger._attackTime);
    }

    [Fact]
    public void A_strike_is_shown_from_the_start_of_the_swing_and_its_blow_lands_at_the_authored_time()
    {
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", [Vector3.Zero], ("Prefabs/Enemies/Zombie", "Z", Vector3.Zero)));
        var enemy = arena.Enemy("Z");
        arena.Play();
        arena.Host.Step(5);
        arena.AddPlayer(new Vector3(0, 0, 0.6f));
        enemy.AttackPlayer(true);
        var animator = enemy._animator;
        arena.Host.StepUntil(() => animator.IsInState(1, "Attack"), 120, "the strike starts");
        double entered = Time.Elapsed;
        var trigger = animator.GetBehaviours(new List<AttackTrigger>()).Single();
        var telegraph = enemy.Entity.GetComponentInChildren<StrikeTelegraph>();
        Assert.NotNull(telegraph);
        Assert.True(telegraph.IsShown && telegraph.IsWindingUp, "the warning shows as the swing starts");

        float progress = 0;
        // The condition doubles as a check on each frame until _catAttack goes false, which marks
        // the blow as tried. Keeping the last progress makes a warning that runs backwards fail at
        // once.
        arena.Host.StepUntil(() =>
        {
            if (!trigger._catAttack) return true;
            Assert.True(telegraph.IsShown && telegraph.Progress >= progress, "the warning stays and fills until the blow");
            progress = telegraph.Progress;
            return false;
        }, 120, "the blow is tried");
        double blow = Time.Elapsed;
        float due = trigger._attackTime * animator.GetCurrentState(1).Length;  // 0.5 of the 0.7 s strike
        // 0.5 of 0.7 s puts the blow 0.35 s after the entry. Both times are read on whole frames,
        // hence the margin of one and a half frames either way.
        Assert.InRange(blow - entered, due - 1.5 * arena.Host.FrameTime, due + 1.5 * arena.Host.FrameTime);
        Assert.False(telegraph.IsWindingUp);
        Assert.True(telegraph.IsShown, "it flashes as the blow lands");
        arena.Host.StepUntil(() => !telegraph.IsShown, 60, "the flash fades");
        Assert.InRange(Time.Elapsed - blow, StrikeTelegraph.FlashTime - 0.02, StrikeTelegraph.FlashTime + 0.03);
    }

    [Fact]
    public void A_screaming_zombie_stands_for_the_scream_before_it_runs_and_a_plain_one_runs_at_once()
    {
        using var arena = EnemyArena.Start(
            EnemyArena.Route("R1", [Vector3.Zero], ("Prefabs/Enemies/ScreamingZombie", "S", Vector3.Zero)),
            EnemyArena.Route("R2", [new Vector3(6, 0, 0)], ("Prefabs/Enemies/Zombie", "Z", new Vector3(6, 0, 0))));
        var screamer = arena.Enemy("S");
        var zombie = arena.Enemy("Z");
        arena.Play();
        arena.Host.Step(5);
        // Midway between the two in x, so both enemies have the same distance to cover, about 8.5
        // units, far beyond striking reach.
        arena.AddPlayer(new Vector3(3, 0, 8));
        screamer.AttackPlayer(true);
        zombie.AttackPlayer(true);

        // 0.6 s is still inside the scream and before the cry, so the two enemies must differ
        // here; the further 0.15 s brings the total to 0.75 s, just past the cry.
        arena.Host.StepSeconds(0.6f);
        Assert.True(screamer._ai!.IsStopped);
        Assert.False(zombie._ai!.IsStopped);
        Assert.True(screamer._animator.IsInState(0, "Scream"));
        Assert.Equal(3f, screamer.Vision.vision_range);  // the Haunts look comes only with the run
        Assert.Equal(2f, zombie.Vision.vision_range);

        arena.Host.StepSeconds(0.15f);                 // the cry is heard 0.7 s in, once
        Assert.Single(arena.Host.SoundsPlayed, p => p.ClipName.StartsWith("Sounds/ZombieScream_", StringComparison.Ordinal));
        arena.Until(() => !screamer._ai.IsStopped, 2, "run after the scream");
        Assert.False(screamer._animator.IsInState(0, "Scream"));  // it stood until the scream was over
        Assert.Equal(2f, screamer.Vision.vision_range);
        arena.Host.StepSeconds(1);
        Assert.Equal(0.5f, screamer._animator.GetFloat("MoveState"));  // out of reach it runs
    }

    /// <summary>
    /// The sine and cosine pairs keep the distance at 0.5, so only the angle decides: 0.8552 rad is
    /// 49 degrees. The raised case is 0.5 away on the ground but about 0.86 in space.
    /// </summary>
    public static TheoryData<Vector3, bool> Blows => new()
    {
        { new Vector3(0, 0, 0.5f), true },                                         // straight ahead
        { new Vector3(0, 0, 0.8f), true },                                         // at the edge of reach
        { new Vector3(0, 0, 0.81f), false },
        { new Vector3(MathF.Sin(0.8552f) * 0.5f, 0, MathF.Cos(0.8552f) * 0.5f), true },  // 49 degrees off
        { new Vector3(MathF.Sin(MathF.PI / 3) * 0.5f, 0, 0.25f), false },               // 60 degrees off, even at 0.5
        { new Vector3(0, 0.7f, 0.5f), false },                                     // reach is three-dimensional
        { Vector3.Zero, true },                                                    // on the spot: angle counts as 0
    };

    /// <summary>
    /// The enemy stands at the origin facing +Z, so each position in the data is also the offset
    /// from it.
    /// </summary>
    [Theory, MemberData(nameof(Blows))]
    public void A_blow_lands_within_fifty_degrees_of_the_facing_and_point_eight_units(Vector3 player, bool lands) =>
        Assert.Equal(lands, AttackTrigger.Lands(Vector3.Zero, Vector3.UnitZ, player));
}
