/*
 * Kills enemies by stealth, blow or blast and checks what changes within the call, on the next
 * frame and after the body settles. Arena writes a small coin and weapon into the asset copy and
 * starts one enemy at the origin; CoinIn and BodyColliders then read the result from the level and
 * the body. The player's position matters, because the coin and the head must move away from it.
 * The blast tests run whole arenas inside Tuning.With, so the changed push power is put back after
 * each measurement.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Enemies;

/// <summary>Stealth and open deaths: the level's list, the dead body, the coin, and the soldier's weapon.</summary>
[Collection(GameCollection.Name)]
public sealed class DeathTests
{
    // Stand-ins for the templates other parts of the game own: a coin with a body, a weapon with a collider that starts off.
    const string Coin = """
        { "name": "Money", "scale": [0.2, 0.2, 0.2],
          "components": [ { "type": "Rigidbody", "Mass": 1 }, { "type": "SphereCollider", "Radius": 0.15 } ] }
        """;
    /// <summary>
    /// With 40 damage an enemy at 100 health goes to 60, 20 and then -20, so the third hit kills.
    /// </summary>
    const string Machete = """
        { "name": "Machete", "components": [ { "type": "WeaponCore", "_damageSize": 40 } ],
          "children": [ { "name": "Blade", "position": [0, 0, 0.3], "components": [ { "type": "BoxCollider", "Enabled": false, "Size": [0.05, 0.05, 0.6] } ] } ] }
        """;

    /// <summary>
    /// The route has a single point at the origin, so the tests can place players and blasts by
    /// plain coordinates relative to the enemy.
    /// </summary>
    static EnemyArena Arena(string template = "Prefabs/Enemies/Zombie") => EnemyArena.Start(
        copy => copy.Write("Prefabs/Money.json", Coin).Write("EnemyWeapons/Machete.json", Machete),
        EnemyArena.Route("Route", [Vector3.Zero], (template, "E", Vector3.Zero)));

    /// <summary>
    /// Null means that no coin has dropped yet, which the tests use both as a check and as a
    /// condition to wait on.
    /// </summary>
    static Entity? CoinIn(EnemyArena arena) => arena.Level.Transform.Find("Money")?.Entity;

    /// <summary>
    /// Searches what hangs under the enemy at the time of the call, so a weapon already moved to
    /// the level is not counted. The array is a snapshot that stays usable as the body falls.
    /// </summary>
    static Collider[] BodyColliders(EnemyCore enemy) => enemy.Entity.GetComponentsInChildren<Collider>().ToArray();

    [Fact]
    public void A_stealth_kill_leaves_the_list_at_once_and_drops_the_coin_half_a_second_after_the_death_animation()
    {
        using var arena = Arena();
        var enemy = arena.Enemy("E");
        arena.AddPlayer(new Vector3(0, 0, -0.7f));
        arena.Play();
        arena.Host.Step(5);
        // Taken before the kill, so the cone can still be asked whether it is alive once it has
        // been removed.
        var cone = enemy.Vision.Entity;
        Assert.Contains(enemy, arena.Level.AllEnemies);

        enemy.StealthDeath(0, 0);
        Assert.Equal(EnemyCore.Status.Dead, enemy.MyStatus);
        // The status must change inside the call; the list, the cone and the agent are checked
        // after one frame.
        arena.Host.Step();
        Assert.DoesNotContain(enemy, arena.Level.AllEnemies);
        Assert.False(cone.IsAlive());
        Assert.Null(enemy.GetComponent<NavAgent>());

        arena.Until(() => enemy._animator.IsInState(0, "StealthDeath"), 1, "death animation");
        var animator = enemy._animator;
        float length = animator.GetCurrentState(0).Length;
        // The wait may end a little into the animation, so the start is worked back from the part
        // already played: 0.1 of a 2 s state means it began 0.2 s ago.
        double started = Time.Elapsed - animator.GetCurrentState(0).NormalizedTime * length;
        arena.Until(() => CoinIn(arena) != null, length + 2, "coin");
        // The coin is due at the animation's length plus 0.5 s, with 0.05 s allowed either way for
        // whole frames.
        Assert.InRange(Time.Elapsed - started, length + 0.5 - 0.05, length + 0.5 + 0.05);
        Assert.Contains(arena.Host.LogLines, l => l.StartsWith("Colliders count = ", StringComparison.Ordinal));

        arena.Host.StepSeconds(0.6f);
        Assert.False(enemy.IsAlive());            // the behaviour goes, the body stays in its last pose
        Assert.True(enemy.Entity.IsAlive());
        Assert.Equal(8, enemy.Entity.Layer);
        // After a stealth kill the animator stays on to hold the last pose, whereas a blow or a
        // blast switches it off and leaves the body to physics.
        Assert.True(animator.Enabled);
    }

    public static TheoryData<string> Kills => new() { "blow", "blast" };

    [Theory, MemberData(nameof(Kills))]
    public void A_body_killed_by_a_blow_or_a_blast_rests_on_the_ground_on_the_dead_body_layer_unseen_by_queries(string kill)
    {
        using var arena = Arena();
        var enemy = arena.Enemy("E");
        arena.AddPlayer(new Vector3(0, 0, -0.8f));
        arena.Play();
        arena.Host.Step(5);

        if (kill == "blow") enemy.Damage();  // patrolling and unaware: any weapon kills
        else enemy.KillByExplosion(new Vector3(1, 0, -1));
        Assert.Equal(EnemyCore.Status.Dead, enemy.MyStatus);
        Assert.DoesNotContain(enemy, arena.Level.AllEnemies);
        Assert.False(enemy._animator.Enabled);
        Assert.Null(enemy.GetComponent<NavAgent>());
        // The logged number must match the colliders found under the body, so none may be missed
        // when it is made into a ragdoll.
        Assert.Contains($"Colliders count = {BodyColliders(enemy).Length}", arena.Host.LogLines);
        Assert.Null(CoinIn(arena));              // not inside the killing call: the coin waits 0 s,

        arena.Host.Step();
        var coin = CoinIn(arena);
        Assert.NotNull(coin);                    // so it falls on the next frame,
        var dropped = coin.Transform.Position;   // and jumps up and away from the player (who stands at -z)
        arena.Host.Step(6);
        Assert.True(coin.Transform.Position.Y > dropped.Y + 0.1f, $"the coin rose from {dropped} only to {coin.Transform.Position}");
        Assert.True(coin.Transform.Position.Z > dropped.Z + 0.1f, $"the coin went from {dropped} to {coin.Transform.Position}");
        // The enemy is already dead, so this call must add neither a second coin nor a second
        // death line; the next checks count both.
        enemy.KillByExplosion(new Vector3(-1, 0, 1));  // a later blast finds only a body
        arena.Host.Step();
        var root = arena.Level.Transform;
        // Counts the level's direct children by name, because CoinIn returns one match and could
        // not show a duplicate.
        Assert.Single(Enumerable.Range(0, root.ChildCount), i => root.GetChild(i).Entity.Name == "Money");
        Assert.Single(arena.Host.LogLines, l => l.StartsWith("EnemyDied. Remain ", StringComparison.Ordinal));
        var colliders = BodyColliders(enemy);
        // The colliders are checked only once their bodies sleep, so that a limb still falling
        // cannot pass or fail by chance; the wait is limited to 8 s.
        arena.Until(() => colliders.All(c => c.AttachedRigidbody!.IsSleeping), 8, "the body at rest");

        Assert.Equal(11, colliders.Length);
        foreach (var c in colliders)
        {
            Assert.True(c.Enabled, $"{c.Name}'s collider was switched off");
            Assert.Equal(8, c.Entity.Layer);
            Assert.True(c.TryGetBounds(out var min, out _));
            Assert.True(min.Y > -0.05f, $"{c.Name} sank to {min.Y}");
        }
        var found = new List<Collider>();
        // Even a query over AllLayers must miss the body. The sphere is centred on the enemy, so
        // it would otherwise find the colliders lying there.
        Physics.OverlapSphere(enemy.Transform.Position, 3, Physics.AllLayers, found);
        Assert.DoesNotContain(found, c => colliders.Contains(c));
        // The ray runs from x = -3 to 3 at a height of 0.1, across the place of death. It may hit
        // something else, but not one of the body's colliders.
        Assert.False(Physics.RayCast(new Vector3(-3, 0.1f, 0), Vector3.UnitX, 6, Physics.AllLayers, out var hit) && colliders.Contains(hit.Collider));
    }

    /// <summary>The body's momentum one frame after a blast at (x, 0, 0), with the tuning's push power.</summary>
    static Vector3 BlastMomentum(float x, float power)
    {
        // Declared outside the lambda because Tuning.With takes an Action and returns nothing; the
        // sum is carried out through the captured variable.
        var momentum = Vector3.Zero;
        // The power is set before the arena starts, and the arena is disposed inside the body, so
        // the tuning is restored only after that world is gone.
        Tuning.With(c => c.EnemyDeathPushPower = power, () =>
        {
            using var arena = Arena();
            var enemy = arena.Enemy("E");
            // Eight units off, the player is well out of striking reach, so the blast is what
            // moves the body.
            arena.AddPlayer(new Vector3(0, 0, -8));
            arena.Play();
            arena.Host.Step(5);
            Assert.All(enemy._myRigidbodies, b => Assert.True(b.IsKinematic));  // alive, the ragdoll lies still
            enemy.KillByExplosion(new Vector3(x, 0, 0));
            arena.Host.Step();
            // Summing velocity times mass over the bones gives one figure for the whole body,
            // however the push is shared between them.
            foreach (var b in enemy._myRigidbodies) momentum += b.Velocity * b.Mass;
        });
        return momentum;
    }

    [Fact]
    public void A_blast_throws_the_body_up_and_away_harder_the_nearer_it_went_off_and_in_step_with_the_push_power()
    {
        // Power 1 at one unit is the reference: the second run changes only the distance and the
        // third only the power. Before any falloff, 11 bones at 21.25 each would give about 234,
        // so the range below leaves room for loss with distance.
        var near = BlastMomentum(1, 1);
        var far = BlastMomentum(3, 1);
        var strong = BlastMomentum(1, 2);
        // eleven bones, each pushed with (1 + 1.5 * 0.75) * 10 falling off over 10 units: about 200 in all
        Assert.InRange(near.Length(), 150, 240);
        // The blasts go off at positive x, so away from them is negative x; the comparison of near
        // and far below flips the signs for that reason.
        Assert.True(near.X < 0 && far.X < 0, $"not away from the blast: {near}, {far}");
        Assert.True(near.Y > 0 && far.Y > 0, $"not up: {near}, {far}");
        Assert.True(-near.X > 1.3f * -far.X, $"near {near} against far {far}");
        // Twice the power must give twice the momentum, within a tenth either way.
        Assert.InRange(strong.Length() / near.Length(), 1.8f, 2.2f);
    }

    [Fact]
    public void A_killing_blow_knocks_the_head_away_from_the_player()
    {
        using var arena = Arena();
        var enemy = arena.Enemy("E");
        // The player stands on the -X side, so a head knocked away from it must gain speed towards
        // +X.
        arena.AddPlayer(new Vector3(-0.8f, 0, 0));
        arena.Play();
        arena.Host.Step(5);
        enemy.Damage();
        arena.Host.Step();
        var head = enemy._headObject!;
        Assert.True(head.Velocity.X > 0.5f, $"the head moves {head.Velocity}");
    }

    [Fact]
    public void A_hit_on_a_pursuer_takes_the_weapon_damage_without_resetting_its_give_up_timer_and_a_dead_enemy_ignores_hits()
    {
        using var arena = Arena();
        var enemy = arena.Enemy("E");
        var player = arena.AddPlayer(new Vector3(0, 0, -6));
        arena.Play();
        arena.Host.Step(3);
        // Hung under the player and set as its weapon, so Damage takes its 40 from this template.
        player.Weapon = Resources.Load<Template>("EnemyWeapons/Machete")!.Instantiate(player.Transform).GetComponent<WeaponCore>()!;

        // Pursuit has to start first: an unaware enemy dies from any single hit, and then there
        // would be no remaining health to check.
        enemy.AttackPlayer(false);
        arena.Host.StepSeconds(1);
        // Read after a second of pursuit, so a reset to zero by the hit would show as a smaller
        // value.
        float haunt = enemy._hauntTime;
        enemy.Damage();
        Assert.Equal(60f, enemy._health);
        Assert.True(enemy._hauntTime >= haunt);
        Assert.True(enemy._healthBar._valueRoot.Entity.ActiveSelf);
        enemy.Damage();
        enemy.Damage();
        Assert.Equal(EnemyCore.Status.Dead, enemy.MyStatus);
        enemy.Damage();
        // Three hits bring 100 to -20; the fourth would give -60 if a dead enemy still took
        // damage.
        Assert.Equal(-20f, enemy._health);
    }

    /// <summary>
    /// Each weapon is paired with a different kill, so three runs cover every type and every way of
    /// dying listed here instead of nine.
    /// </summary>
    public static TheoryData<WeaponCore.WeaponType, string> SoldierDrops => new()
    {
        { WeaponCore.WeaponType.Machete, "blow" },
        { WeaponCore.WeaponType.Axe, "blast" },
        { WeaponCore.WeaponType.BaseballBat, "stealth" },
    };

    [Theory, MemberData(nameof(SoldierDrops))]
    public void A_soldier_holds_its_shipped_weapon_in_the_hand_and_drops_it_as_a_loose_body_that_rests_on_the_ground(
        WeaponCore.WeaponType type, string kill)
    {
        using var arena = EnemyArena.Start(copy => copy.Write("Prefabs/Money.json", Coin),
            EnemyArena.Route("Route", [Vector3.Zero], ("Prefabs/Enemies/Soldier", "E", Vector3.Zero)));
        var soldier = (Soldier)arena.Enemy("E");
        arena.AddPlayer(new Vector3(0, 0, -0.8f));
        arena.Play();
        arena.Host.Step(3);
        // The soldier may start with another type. The old weapon is destroyed before the new one
        // is set, and a frame passes before the hand is checked.
        if (soldier.Weapon!.Type != type)
        {
            soldier.Weapon.Entity.Destroy();
            soldier.SetWeapon(type);
            arena.Host.Step();
        }
        // Kept in a local so that the same weapon can be followed after it leaves the soldier.
        var weapon = soldier.Weapon!;
        Assert.Equal(type, weapon.Type);
        Assert.Equal("WeaponSocket", weapon.Transform.Parent!.Name);
        var collider = weapon.GetComponentInChildren<Collider>(includeInactive: true);
        Assert.NotNull(collider);                 // the template's own, off while held
        Assert.False(collider.Enabled);

        if (kill == "blow") soldier.Damage();
        else if (kill == "blast") soldier.KillByExplosion(new Vector3(1, 0, -1));
        else soldier.StealthDeath(0, 0);
        // The change of parent from the hand to the level marks the drop. The wait lets one check
        // serve all three kills, whenever each lets go.
        arena.Until(() => weapon.Transform.Parent == arena.Level.Transform, 3, "the drop");
        Assert.NotNull(weapon.GetComponent<Rigidbody>());
        Assert.True(collider.Enabled);
        // The collider must belong to the weapon's own new body, or the weapon would not fall as
        // one loose piece.
        Assert.Same(weapon.GetComponent<Rigidbody>(), collider.AttachedRigidbody);
        // Layer 8 is for dead bodies and unseen by queries, so the dropped weapon has to stay off
        // it.
        Assert.NotEqual(8, collider.Entity.Layer);
        Assert.All(BodyColliders(soldier), c => Assert.Equal(8, c.Entity.Layer));  // the body is made as any enemy's
        arena.Until(() => collider.AttachedRigidbody!.IsSleeping, 8, "the weapon at rest");
        Assert.True(collider.TryGetBounds(out var min, out _));
        // The lower bound catches a weapon sinking through the floor, the upper one a weapon
        // asleep in the air or propped up high.
        Assert.InRange(min.Y, -0.05f, 0.3f);      // on the floor, not through it
    }

    [Fact]
    public void A_soldier_whose_weapon_template_is_missing_patrols_empty_handed_with_one_log_line()
    {
        // The template is deleted from the arena's asset copy before the start, so the soldier's
        // own set-up meets the missing weapon.
        using var arena = EnemyArena.Start(c => c.Delete("EnemyWeapons/Machete.json"),
            EnemyArena.Route("Route", [Vector3.Zero, new Vector3(0, 0, 4)], ("Prefabs/Enemies/Soldier", "E", Vector3.Zero)));
        var soldier = (Soldier)arena.Enemy("E");
        Assert.Null(soldier.Weapon);
        Assert.Contains("EnemyWeapons/Machete does not exist; E carries no weapon", arena.Host.LogLines);
        // The route leads from z = 0 to z = 4, so being past z = 1 after 3 s shows that the
        // missing weapon did not stop the patrol.
        arena.Host.StepSeconds(3);
        Assert.True(soldier.Transform.Position.Z > 1);
    }
}
