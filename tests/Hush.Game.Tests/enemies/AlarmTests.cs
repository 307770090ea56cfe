/*
 * Follows an alert from its source, a device walked into or a zombie that screams or dies, to the
 * enemies it wakes. EnemyArena builds a level from JSON fragments; a test calls Play, lets a few
 * frames pass, adds the player, triggers the alert and then samples MyStatus shortly before and
 * after the second is up. The device and the scream both track range and effect in the same way,
 * and the range is measured from the source.
 */
namespace Hush.Game.Tests.Enemies;

/// <summary>Alarm devices and screams: one second after an alert, only patrolling enemies in range wake.</summary>
[Collection(GameCollection.Name)]
public sealed class AlarmTests
{
    const string Zombie = "Prefabs/Enemies/Zombie";

    /// <summary>
    /// A route with a single point, so the enemy stays where it is placed and its distance to the
    /// source does not change.
    /// </summary>
    static string Standing(string name, Vector3 at, string template = Zombie) => EnemyArena.Route("Route" + name, [at], (template, name, at));

    /// <summary>
    /// Near is 3 from the device, Edge 4.5, Far 8 and Busy 3, so all but Far are in range.
    /// </summary>
    static EnemyArena WithDevice(out SignallingDevice device)
    {
        // Range 5 around the origin; every enemy faces +z, away from the player's side of the device.
        var arena = EnemyArena.Start(
            "{ \"template\": \"Prefabs/AlarmDevice\", \"name\": \"Alarm\" }",
            Standing("Near", new Vector3(3, 0, 0)),
            Standing("Edge", new Vector3(-4.5f, 0, 0)),
            Standing("Far", new Vector3(8, 0, 0)),
            Standing("Busy", new Vector3(0, 0, 3)));
        device = arena.Level.Entity.GetComponentInChildren<SignallingDevice>()!;
        arena.Play();
        arena.Host.Step(5);
        return arena;
    }

    [Fact]
    public void Walking_into_a_device_wakes_the_patrolling_enemies_in_its_range_one_second_later()
    {
        using var arena = WithDevice(out var device);
        // Starts outside the device's zone, and with a mover so that physics can report the entry.
        var player = arena.AddPlayer(new Vector3(0, 0, -6), mover: true);
        var busy = arena.Enemy("Busy");
        busy.AttackPlayer(false);                     // already pursuing: not woken again
        // A known value that is neither fresh nor used up, so a later reset shows as a rise.
        busy._hauntTime = 1.25f;
        arena.Host.Step(2);

        player.Transform.Position = new Vector3(0, 0, -0.3f);
        arena.Host.Step(2);
        Assert.True(device._playerInZone);
        Assert.True(device._alertEffect!.IsPlaying);
        // Read after the entry but before the alert fires; without a reset the timer would not be
        // above this value later.
        float haunt = busy._hauntTime;

        // 0.9 s plus the two frames above is still under one second, and the next 0.15 s goes past
        // it.
        arena.Host.StepSeconds(0.9f);
        Assert.Equal(EnemyCore.Status.Patrol, arena.Enemy("Near").MyStatus);
        arena.Host.StepSeconds(0.15f);
        Assert.Equal(EnemyCore.Status.Awake, arena.Enemy("Near").MyStatus);
        Assert.Equal(EnemyCore.Status.Awake, arena.Enemy("Edge").MyStatus);
        Assert.Equal(EnemyCore.Status.Patrol, arena.Enemy("Far").MyStatus);
        Assert.True(busy._hauntTime > haunt, "the alarm reset a pursuer's give-up timer");
    }

    [Fact]
    public void Leaving_and_entering_again_within_the_second_starts_a_second_alert()
    {
        using var arena = WithDevice(out var device);
        var player = arena.AddPlayer(new Vector3(0, 0, -6), mover: true);
        arena.Host.Step(2);
        player.Transform.Position = new Vector3(0, 0, -0.3f);
        // The three short stays take a few frames each, far less than a second, so the first alert
        // is still waiting when the second begins.
        arena.Host.Step(3);
        player.Transform.Position = new Vector3(0, 0, -6);
        arena.Host.Step(3);
        Assert.False(device._playerInZone);
        player.Transform.Position = new Vector3(0, 0, -0.3f);
        arena.Host.Step(3);
        // Leaving the zone clears _playerInZone but does not cancel the alert already running.
        Assert.Equal(2, device._routines!.Count(r => !r.IsDone));  // two alerts under way at once
    }

    [Fact]
    public void A_scream_wakes_neighbours_in_its_range_and_its_effect_is_drawn_larger_than_the_range()
    {
        // Near at 3 and Far at 6 lie on either side of the scream's range.
        using var arena = EnemyArena.Start(
            Standing("S", Vector3.Zero, "Prefabs/Enemies/ScreamingZombie"),
            Standing("Near", new Vector3(3, 0, 0)),
            Standing("Far", new Vector3(6, 0, 0)));
        var screamer = arena.Enemy("S");
        var scream = screamer.GetComponent<ZombieScream>()!;
        Assert.Equal(scream._effectiveRange * 1.3f, scream._alertEffect!.Transform.LocalScale.X, 3);
        arena.Play();
        arena.Host.Step(3);
        arena.AddPlayer(new Vector3(0, 0, 10));
        var outline = screamer.GetComponent<Outline>()!;

        screamer.AttackPlayer(true);
        arena.Host.StepSeconds(0.75f);  // the scream's alert starts after 0.7 s
        Assert.False(outline.Enabled);
        // The wake-up is due at 0.7 + 1 = 1.7 s: this brings the time to 1.65 s, and the next 0.1
        // s to 1.75 s.
        arena.Host.StepSeconds(0.9f);
        Assert.Equal(EnemyCore.Status.Patrol, arena.Enemy("Near").MyStatus);
        arena.Host.StepSeconds(0.1f);
        Assert.Equal(EnemyCore.Status.Awake, arena.Enemy("Near").MyStatus);
        Assert.Equal(EnemyCore.Status.Patrol, arena.Enemy("Far").MyStatus);
        // The outline, off during the scream, is back once the alert is over.
        Assert.True(outline.Enabled);
    }

    [Fact]
    public void A_stealth_killed_screaming_zombie_still_wakes_its_neighbours_a_second_after_its_death()
    {
        using var arena = EnemyArena.Start(
            Standing("S", Vector3.Zero, "Prefabs/Enemies/ScreamingZombie"),
            Standing("Near", new Vector3(3, 0, 0)));
        arena.Play();
        arena.Host.Step(3);
        arena.AddPlayer(new Vector3(0, 0, -10));
        arena.Enemy("S").StealthDeath(0, 0);
        // There is no 0.7 s lead-in as with a scream: the second counts from the death, so 0.95 s
        // is too early and 1.05 s is enough.
        arena.Host.StepSeconds(0.95f);
        Assert.Equal(EnemyCore.Status.Patrol, arena.Enemy("Near").MyStatus);
        arena.Host.StepSeconds(0.1f);
        Assert.Equal(EnemyCore.Status.Awake, arena.Enemy("Near").MyStatus);
    }
}
