/*
 * Plays out fights between the player and zombies in a running scene and checks what each leaves
 * behind. Each test opens an arena with PlayerStage.Start, which also adds the sound manager that
 * Plays reads, then steps the host by frames, by seconds or until a condition holds. Results come
 * from the player and enemy objects and from the host's records of sounds, haptics and analytics.
 * Character looks up the current player at each use, so it has a meaning only once Start has run.
 */
using Hush.Game.Tests.Enemies;
using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

/// <summary>Stealth kills and open swings on real zombies, damage, death and the dead player's scan.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayerCombatTests
{
    // A zombie walking away from the origin along +z, so a player just behind it is out of its cone.
    static string Zombie(string name = "E") =>
        EnemyArena.Route("Route_" + name, [Vector3.Zero, new Vector3(0, 0, 10)], ("Prefabs/Enemies/Zombie", name, Vector3.Zero));

    /// <summary>
    /// Counts the bursts present in the scene at this moment, so one that has gone is missed; a
    /// caller has to ask at the right frame or keep the highest count over several.
    /// </summary>
    static int BloodBursts(EnemyArena arena) => arena.Host.World.Scene.FindAll<ParticleSystem>().Count(p => p.Name == "BloodExplosion");

    [Fact]
    public void A_patrolling_zombie_reached_from_behind_is_stealth_killed_with_the_victims_facing_and_its_blood_bursts()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -3), Zombie());
        var enemy = arena.Enemy("E");
        arena.Play();
        arena.Host.Step(5);
        Assert.Equal(EnemyCore.Status.Patrol, enemy.MyStatus);

        // walk up behind it
        arena.Host.PointerPress(Touch);
        arena.Host.Step();
        // Fifty pixels is half of the stick's 100-pixel range and already full deflection, which
        // gives 1.5 times PlayerMoveSpeed, enough to close the gap to the walking zombie within
        // the 6 seconds allowed.
        arena.Host.PointerMove(Touch + new Vector2(0, 50));
        arena.Until(() => Character.StealthKillMode, 6, "stealth kill starts");
        arena.Release();
        Assert.Equal(EnemyCore.Status.Dead, enemy.MyStatus);
        var victimModel = enemy._animator.Transform;
        // The heading is taken from the parent of the animated model. A dot product above 0.99
        // allows about 8 degrees between the two.
        Assert.True(Vector3.Dot(Character.Transform.Forward, victimModel.Parent!.Forward) > 0.99f, "the player takes the victim's facing");

        var at = Character.Transform.Position;
        arena.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(at, Character.Transform.Position) < 1f, "placed beside the victim, not carried off");
        Assert.Equal(1, arena.Plays(AudioManager.SoundType.PlayerDamage));
        Assert.Equal(0, Character._myAnimator.GetFloat("MoveState"));

        int bursts = 0;
        // The condition doubles as a sampler: it keeps the highest burst count met while waiting,
        // so blood that fades before the kill ends still counts.
        arena.Until(() => { bursts = Math.Max(bursts, BloodBursts(arena)); return !Character.StealthKillMode; }, 6, "stealth kill ends");
        Assert.True(bursts >= 1, "the victim's state showed its bursts");
        Assert.Equal(global::Player.Status.Idle, Character.CurrentStatus);
        Assert.Same(arena.Level.Transform, Character.Transform.Parent);
        arena.Host.StepSeconds(0.3f);
        Assert.Equal(1f, Character._myAnimator.GetLayerWeight(1), 1e-3f);
        Assert.Equal(1, arena.Plays(AudioManager.SoundType.PlayerDamage));   // the victim died without a fight
    }

    /// <summary>
    /// Chances of 100 and 0 make the outcome certain, so no random draw has to be controlled. The
    /// setting lives in the shared configuration and is put back in the finally block, or later
    /// tests would inherit it.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void The_kill_camera_zooms_during_a_stealth_kill_by_its_chance_and_comes_back_after(float chance, bool zooms)
    {
        var config = Configuration.Data;
        float before = config.KillCameraZoomChance;
        config.KillCameraZoomChance = chance;
        try
        {
            // No input is given: the player stands 0.7 units behind the zombie, near enough for
            // the kill to begin by itself.
            using var arena = PlayerStage.Start(new Vector3(0, 0, -0.7f), Zombie());
            var camera = CameraManager.Instance!;
            var normal = camera._startZoom;
            arena.Until(() => Character.StealthKillMode, 1, "stealth kill starts");
            arena.Host.StepSeconds(0.4f);
            // Zooming shortens the camera offset to 70 percent, so a length of 10 would become 7.
            // Lengths are compared, which leaves the direction of the offset unchecked.
            Assert.Equal(zooms ? normal.Length() * 0.7f : normal.Length(), camera._transposer.Offset.Length(), 1e-3f);
            arena.Until(() => !Character.StealthKillMode, 6, "stealth kill ends");
            arena.Host.StepSeconds(0.3f);
            Assert.Equal(normal.Length(), camera._transposer.Offset.Length(), 1e-3f);
        }
        finally { config.KillCameraZoomChance = before; }
    }

    [Theory]
    [InlineData(WeaponCore.WeaponType.Machete, AudioManager.SoundType.AttackMachete)]
    [InlineData(WeaponCore.WeaponType.Axe, AudioManager.SoundType.AttackAxe)]
    [InlineData(WeaponCore.WeaponType.BaseballBat, AudioManager.SoundType.AttackMachete)]
    public void An_alerted_zombie_in_reach_is_fought_openly_and_each_landed_swing_takes_the_weapons_damage(
        WeaponCore.WeaponType weapon, AudioManager.SoundType sound)
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -3), Zombie());
        var enemy = arena.Enemy("E");
        arena.Play();
        arena.Host.Step();
        Character.SetWeapon(weapon);
        enemy.AttackPlayer(false);                     // awake: no stealth kill when it comes close
        var trail = Character.GetComponent<SwingTrail>()!;
        int streak = 0;
        arena.Until(() => { streak = Math.Max(streak, trail.SampleCount); return arena.Plays(sound) > 0; }, 3, "first swing lands");
        Assert.True(streak >= 4, $"the swing leaves a trail ({streak} samples)");
        Assert.False(Character.StealthKillMode);
        Assert.Equal(weapon, (WeaponCore.WeaponType)Character._myAnimator.GetInteger("WeaponId"));
        Assert.Equal(100 - Character.Weapon.DamageSize, enemy._health, 1e-3f);
        Assert.True(BloodBursts(arena) >= 1);
        arena.Host.Step(3);                            // one landing per swing, and the swing keeps its status
        Assert.Equal(100 - Character.Weapon.DamageSize, enemy._health, 1e-3f);
        Assert.Equal(global::Player.Status.Attack, Character.CurrentStatus);
        // Height is dropped so that a difference in level can't tilt the direction; 0.95 allows
        // about 18 degrees off the target.
        var toEnemy = Vector3.Normalize((enemy.Transform.Position - Character.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(Character.Transform.Forward, toEnemy) > 0.95f, "the player does not face the enemy it strikes");
        // Machete and bat share a sound, so for both the one that must stay silent is the axe's,
        // and for the axe it is the machete's.
        var other = sound == AudioManager.SoundType.AttackAxe ? AudioManager.SoundType.AttackMachete : AudioManager.SoundType.AttackAxe;
        Assert.Equal(0, arena.Plays(other));
    }

    /// <summary>
    /// The configured damage is 25, seen as 100 falling to 75 for zero, negative and NaN sizes,
    /// while 40 is taken as given. No frame passes between the hit and the checks, so they see what
    /// the Damage call does by itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 75f)]
    [InlineData(-5f, 75f)]        // zero or less stands for the configured enemy damage
    [InlineData(float.NaN, 75f)]
    [InlineData(40f, 60f)]
    public void A_hit_takes_its_size_shows_the_bar_and_plays_the_hit_reaction(float size, float left)
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        arena.Play();
        arena.Host.Step();
        Character.Damage(size);
        Assert.Equal(left, Character.Health);
        Assert.Equal(left / 100f, Character._healthBar!._value.FillAmount, 1e-5f);
        Assert.True(Character._healthBar._valueRoot.Entity.ActiveSelf);
        Assert.True(Character._myAnimator.IsTriggerSet("Damage"));
        Assert.Equal(1, arena.Plays(AudioManager.SoundType.PlayerDamage));
        Assert.Contains(arena.Host.HapticsPlayed, h => h.Kind == HapticKind.Medium);
    }

    [Fact]
    public void The_fourth_default_hit_kills_ends_the_game_and_the_fail_window_opens_a_second_and_a_half_later()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        arena.Play();
        arena.Host.Step();
        var fail = Interface.Instance!.Windows.Fail;
        for (int i = 0; i < 3; i++) Character.Damage(0);
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance.GameStatus);
        // Held from before the last hit, so that its destruction can be checked a frame after the
        // death.
        var bar = Character._healthBar!;

        Character.Damage(0);
        Assert.Equal(0, Character.Health);              // exactly 0 kills
        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance.GameStatus);
        Assert.True(Character._myAnimator.IsTriggerSet("Death"));
        Assert.Contains(arena.Host.AnalyticsEvents, e => e.Name == "level_finish" && e.Parameters.Any(p => p.Value is "Lose"));
        arena.Host.Step();
        Assert.False(bar.IsAlive());

        Character.Damage(0);                            // after the end every hit is ignored
        Assert.Equal(0, Character.Health);
        Assert.Equal(4, arena.Plays(AudioManager.SoundType.PlayerDamage));

        // One frame plus 1.4 seconds stays short of the 1.5-second delay; the further 0.2 seconds
        // passes it.
        arena.Host.StepSeconds(1.4f);
        Assert.False(fail.Entity.ActiveSelf);
        arena.Host.StepSeconds(0.2f);
        Assert.True(fail.Entity.ActiveSelf);
        arena.Host.StepSeconds(0.5f);
        Assert.Equal(0f, Character._myAnimator.GetLayerWeight(1), 1e-3f);
    }

    [Fact]
    public void A_dead_player_starts_no_attack_on_an_enemy_that_comes_within_reach()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -3), Zombie());
        var enemy = arena.Enemy("E");
        arena.Play();
        arena.Host.Step();
        Character.Damage(100);
        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance!.GameStatus);

        // Puts the dead player 0.6 units behind the zombie, closer than the 0.7 from which a
        // living one starts a stealth kill unprompted, then leaves 30 frames for an attack to
        // begin.
        Character.Transform.Position = enemy.Transform.Position - enemy.Transform.Forward * 0.6f;
        arena.Host.Step(30);
        Assert.False(Character.StealthKillMode);
        Assert.NotEqual(global::Player.Status.Attack, Character.CurrentStatus);
        Assert.NotEqual(EnemyCore.Status.Dead, enemy.MyStatus);
        Assert.Contains(enemy, arena.Level.AllEnemies);   // nothing left the list, so nothing can complete the level
    }
}
