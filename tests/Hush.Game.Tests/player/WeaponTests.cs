/*
 * Checks the shipped weapon templates and how a weapon moves between grips, gets replaced and
 * shows blood. Template and burst tests instantiate a weapon in a bare HeadlessHost, while tests
 * that need the player start a full arena. A grip is a marker next to the weapon's body, one per
 * player status, and AtGrip tells whether the body has reached it. The timing tests check just
 * before and just after a deadline, so the frame lengths and waits belong together.
 */
using Hush.Game.Tests.Enemies;
using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

/// <summary>The weapon templates, their grips, weapon changes and blood bursts.</summary>
[Collection(GameCollection.Name)]
public sealed class WeaponTests
{
    static readonly global::Player.Status[] Phases = Enum.GetValues<global::Player.Status>();

    /// <summary>
    /// Pairs both folders with each weapon kind. A new enum value therefore adds two rows, and both
    /// fail until each folder has a template of that name.
    /// </summary>
    public static TheoryData<string, WeaponCore.WeaponType> Templates()
    {
        var data = new TheoryData<string, WeaponCore.WeaponType>();
        foreach (var folder in new[] { "PlayerWeapons", "EnemyWeapons" })
            foreach (var type in Enum.GetValues<WeaponCore.WeaponType>()) data.Add(folder, type);
        return data;
    }

    [Theory, MemberData(nameof(Templates))]
    public void Every_weapon_template_marks_its_kind_lists_each_grip_once_and_tests_hits_on_its_moving_body(string folder, WeaponCore.WeaponType type)
    {
        using var host = new HeadlessHost();
        // The enum name is part of both the resource path and the class name checked below, so
        // renaming a kind means renaming the templates and classes too.
        var weapon = Resources.Load<Template>($"{folder}/{type}")!.Instantiate().GetComponent<WeaponCore>()!;
        Assert.Equal("Weapon_" + type, weapon.GetType().Name);
        Assert.Equal(type, weapon.Type);
        // The sorted phases must equal the full list of statuses, so a missing grip fails as
        // surely as a doubled one.
        Assert.Equal(Phases, weapon._keepPoints.Select(k => k.Phase).Order());
        // Body and markers need the same parent because their local positions and rotations are
        // compared directly, as AtGrip does.
        Assert.All(weapon._keepPoints, k => Assert.Same(weapon._body.Parent, k.Point.Parent));
        // As a child of the body, the damage zone follows it through grip changes.
        Assert.Same(weapon._body, weapon.DamageZone.Parent);
        Assert.NotEmpty(weapon._body.Entity.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("PlayerWeapons")]
    [InlineData("EnemyWeapons")]
    public void The_bat_deals_the_least_damage_and_the_axe_the_most(string folder)
    {
        using var host = new HeadlessHost();
        float Damage(WeaponCore.WeaponType t) =>
            Resources.Load<Template>($"{folder}/{t}")!.Instantiate().GetComponent<WeaponCore>()!.DamageSize;
        float bat = Damage(WeaponCore.WeaponType.BaseballBat), machete = Damage(WeaponCore.WeaponType.Machete), axe = Damage(WeaponCore.WeaponType.Axe);
        Assert.True(0 < bat && bat < machete && machete < axe, $"bat {bat}, machete {machete}, axe {axe}");
    }

    /// <summary>
    /// Compares in local space with small tolerances, so a moving or turning player does not affect
    /// the result.
    /// </summary>
    static bool AtGrip(WeaponCore weapon, global::Player.Status phase)
    {
        var marker = weapon._keepPoints.First(k => k.Phase == phase).Point;
        return Vector3.Distance(weapon._body.LocalPosition, marker.LocalPosition) < 1e-4f
            && MathX.Angle(weapon._body.LocalRotation, marker.LocalRotation) < 0.05f;
    }

    [Fact]
    public void A_grip_change_glides_over_three_tenths_of_a_second_and_asking_again_for_the_same_grip_starts_nothing()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var weapon = Resources.Load<Template>("PlayerWeapons/Axe")!.Instantiate().GetComponent<WeaponCore>()!;
        host.Step();
        weapon.ChangeKeepPoint(global::Player.Status.Idle);     // a new weapon already holds the idle grip
        host.StepSeconds(0.3f);
        Assert.True(AtGrip(weapon, global::Player.Status.Idle));

        weapon.ChangeKeepPoint(global::Player.Status.Attack);
        // Halfway through the 0.3 s glide the body must not have arrived yet, which rules out a
        // jump.
        host.StepSeconds(0.15f);
        Assert.False(AtGrip(weapon, global::Player.Status.Attack));
        weapon.ChangeKeepPoint(global::Player.Status.Attack);   // a second tween would end 0.15 s later
        // This makes 0.31 s since the first request, just past its end. A glide restarted by the
        // repeated request would run until 0.45 s and fail here.
        host.StepSeconds(0.16f);
        Assert.True(AtGrip(weapon, global::Player.Status.Attack));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_weapon_replaces_the_old_at_the_end_of_the_frame_and_takes_the_moving_grip_only_when_moving(bool moving)
    {
        using var arena = PlayerStage.Start(new Vector3(-8, 0, 0));
        if (moving) arena.Steer(new Vector2(50, 0));
        // Gives the grip time to finish its glide, so the old weapon is fully in the moving or the
        // idle grip.
        arena.Host.StepSeconds(0.5f);
        var old = Character.Weapon;
        Assert.Equal(WeaponCore.WeaponType.Machete, old.Type);     // every level starts with the machete
        Assert.Equal(moving, AtGrip(old, global::Player.Status.Move));

        Character.SetWeapon(WeaponCore.WeaponType.Machete);         // the same kind still gives a fresh copy
        var fresh = Character.Weapon;
        Assert.NotSame(old, fresh);
        // The old weapon still exists until the frame ends, so for a moment both are in the scene;
        // code that searches for weapons must allow for that.
        Assert.True(old.IsAlive());
        Assert.Same(Character._weaponRoot, fresh.Transform.Parent);
        // A fresh weapon begins in the idle grip even while the player runs, and glides to the
        // moving grip from there.
        Assert.True(AtGrip(fresh, global::Player.Status.Idle));
        arena.Host.Step();
        Assert.False(old.IsAlive());

        // Slightly longer than the 0.3 s glide, so the new weapon has settled.
        arena.Host.StepSeconds(0.35f);
        Assert.Equal(moving, AtGrip(fresh, global::Player.Status.Move));
        Assert.Equal(!moving, AtGrip(fresh, global::Player.Status.Idle));
    }

    [Fact]
    public void A_blood_burst_stays_where_the_damage_zone_was_and_is_gone_two_seconds_later()
    {
        using var host = new HeadlessHost();
        var weapon = Resources.Load<Template>("PlayerWeapons/Machete")!.Instantiate().GetComponent<WeaponCore>()!;
        weapon.Transform.Position = new Vector3(2, 1, 3);
        var at = weapon.DamageZone.Position;
        weapon.ShowBloodEffect();
        // Moves the weapon away before the burst is looked up. A burst attached to the weapon
        // would travel along and miss the remembered position.
        weapon.Transform.Position = new Vector3(-5, 0, 0);
        host.Step();
        var burst = host.World.Scene.FindFirst<ParticleSystem>()!;
        Assert.Equal("BloodExplosion", burst.Name);
        Assert.True(Vector3.Distance(at, burst.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(Quaternion.Identity, burst.Transform.Rotation) < 0.01f);
        // With the frame already stepped, this stops short of two seconds; the next 0.15 s passes
        // them.
        host.StepSeconds(1.9f);
        Assert.True(burst.Entity.IsAlive());
        host.StepSeconds(0.15f);
        Assert.False(burst.Entity.IsAlive());
    }

    [Fact]
    public void The_victims_state_shows_at_most_one_burst_per_update_and_logs_its_time_when_asked()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        arena.Host.Step();
        var helper = new StealthKillHelper
        {
            _effects = [new() { ShowTime = 0.2f }, new() { ShowTime = 0.3f }],
            _debugShowTime = true,
        };
        var animator = Character._myAnimator;
        int Bursts() => arena.Host.World.Scene.FindAll<ParticleSystem>().Count(p => p.Name == "BloodExplosion");
        // Calls the state callback by hand with a chosen time. The host is not stepped between
        // calls, so no burst expires and the counts only add up.
        void Update(float t) => helper.OnStateUpdate(animator, new AnimatorStateInfo("StealthDeath", t, 1f, false), 0);

        Update(0.1f);
        Assert.Equal(0, Bursts());
        // At 0.35 both the 0.2 and the 0.3 effect are due, but only one is shown. The other waits
        // for the next update, and after that nothing is left to show.
        Update(0.35f);                 // both moments passed in one update
        Assert.Equal(1, Bursts());
        Update(0.4f);
        Assert.Equal(2, Bursts());
        Update(0.5f);
        Assert.Equal(2, Bursts());
        Assert.Equal(["Animation time: 0.1", "Animation time: 0.35", "Animation time: 0.4", "Animation time: 0.5"],
            arena.Host.LogLines.Where(l => l.StartsWith("Animation time: ", StringComparison.Ordinal)));
    }
}
