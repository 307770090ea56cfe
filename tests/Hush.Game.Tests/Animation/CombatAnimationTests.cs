/*
 * Tests the fighting animations in two ways. Most tests set parameters on an animator as the game
 * does, step the host and follow the states: layer 0 carries movement, kills, deaths and the
 * scream, layer 1 the attacks. The others read the controller JSON itself, to check numbers inside
 * behaviours such as effect times and the player's offset. Weapon and variant numbers select the
 * clip in both, so their order must agree with the authored cases.
 */
namespace Hush.Game.Tests.Animation;

public class CombatAnimationTests
{
    /// <summary>
    /// The index is the weapon number given to the controller, and the name is part of the clip's
    /// file name, so the order must not change.
    /// </summary>
    static readonly string[] Weapons = ["Bat", "Axe", "Machete"];

    public static TheoryData<int, int> Kills() => new() { { 0, 0 }, { 0, 1 }, { 1, 0 }, { 1, 1 }, { 2, 0 }, { 2, 1 } };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_stealth_kill_and_its_death_play_the_same_length_and_the_kill_returns_to_movement_while_the_victim_lies_still(int weapon, int variant)
    {
        using var host = new HeadlessHost();
        var player = AuthoredAnimation.Character(host.World, "Player", "Player");
        var victim = AuthoredAnimation.Character(host.World, "Enemy", "Victim");
        host.Step();
        // The same frame, in the order the game sets them.
        player.SetInteger("StealthAnimationId", variant);
        player.SetInteger("StealthKillId", weapon);
        player.SetTrigger("StealthKill");
        victim.SetInteger("StealthAnimationId", variant);
        victim.SetInteger("StealthDeathId", weapon);
        victim.SetTrigger("StealthDeath");
        host.Step();
        // One step after the triggers, the current state must already be the new one on both
        // animators.
        var kill = player.GetCurrentState(0);
        var death = victim.GetCurrentState(0);
        Assert.Equal(("StealthKill", "StealthDeath"), (kill.Name, death.Name));
        // The two bodies act out one scene, so a difference in length would pull them apart before
        // the end.
        Assert.Equal(kill.Length, death.Length);
        // Ties the selected case to the right clip: weapon 1 with variant 0 must have the length
        // of Player_StealthKill_Axe_0.
        Assert.Equal(AuthoredAnimation.Assets.Load<AnimationClip>($"Animations/Player_StealthKill_{Weapons[weapon]}_{variant}")!.Length, kill.Length);
        Assert.False(death.Loop);

        int frames = host.StepUntil(() => player.IsInState(0, "Movement"), 300, "kill returns to movement");
        // The kill may blend out during its last fifth but not sooner, and it may not outlast its
        // clip.
        Assert.InRange(frames * host.FrameTime, 0.8f * kill.Length, kill.Length);
        host.StepUntil(() => victim.GetCurrentState(0).NormalizedTime >= 1f, 300, "death played once");
        var hips = victim.GetBone(HumanBone.Hips)!;
        // Keeps the positions at the moment the death ends, while hips goes on following the bone,
        // so the comparison two seconds later shows any further movement.
        var lying = (hips.Position, victim.GetBone(HumanBone.Head)!.Position);
        host.StepSeconds(2f);
        Assert.True(victim.IsInState(0, "StealthDeath"));
        Assert.Equal(lying.Item1, hips.Position);
        Assert.InRange(lying.Item1.Y, 0f, 0.3f);          // the body ends on the ground ...
        Assert.InRange(lying.Item2.Y, 0f, 0.45f);         // ... head down too, not sitting
    }

    [Theory]
    [MemberData(nameof(Kills))]
    public void The_victims_blood_bursts_are_ascending_moments_of_its_death_and_the_player_stands_behind_it(int weapon, int variant)
    {
        var state = AuthoredAnimation.State(AuthoredAnimation.ControllerJson("Enemy"), 0, "StealthDeath");
        // A case lists its values as weapon first, variant second. Single throws when no case or
        // more than one fits the pair.
        var chosen = state.GetProperty("select").GetProperty("cases").EnumerateArray()
            .Single(c => c.GetProperty("values")[0].GetInt32() == weapon && c.GetProperty("values")[1].GetInt32() == variant);
        var helper = Assert.Single(chosen.GetProperty("behaviours").EnumerateArray());
        Assert.Equal("StealthKillHelper", helper.GetProperty("type").GetString());
        var times = helper.GetProperty("_effects").EnumerateArray().Select(e => e.GetProperty("ShowTime").GetSingle()).ToArray();
        Assert.NotEmpty(times);
        // Compares the times with a sorted copy of themselves, so equal neighbours are allowed but
        // a step back is not.
        Assert.Equal(times.Order().ToArray(), times);
        Assert.All(times, t => Assert.InRange(t, 0.1f, 0.9f));
        var offset = helper.GetProperty("_playerOffset").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.InRange(offset[2], -0.8f, -0.3f);          // behind the victim, within arm's reach
        Assert.InRange(MathF.Abs(offset[0]), 0f, 0.2f);
        Assert.Equal(0f, offset[1]);
    }

    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.5f)]
    public void The_swing_is_chosen_by_weapon_on_the_upper_body_and_ends_back_in_movement(int weapon, float length)
    {
        using var host = new HeadlessHost();
        var a = AuthoredAnimation.Character(host.World, "Player");
        // Sets the legs running for ten frames before the swing, so that the check on the leg
        // further down has a movement to see.
        a.SetFloat("MoveState", 0.5f);
        a.SetFloat("MoveSpeed", 0.9f);
        host.Step(10);
        var leftLeg = a.GetBone(HumanBone.LeftUpperLeg)!;
        a.SetTrigger("Attack");
        // The weapon is set after the trigger. That works because both are in place before the
        // next step, where the transition is decided.
        a.SetInteger("WeaponId", weapon);
        host.Step();
        var info = a.GetCurrentState(1);
        Assert.Equal(("Attack", length), (info.Name, info.Length));
        // The swing may only take over layer 1; layer 0 has to stay in Movement.
        Assert.True(a.IsInState(0, "Movement"));
        var legDuringSwing = leftLeg.LocalRotation;
        host.Step(3);
        Assert.NotEqual(legDuringSwing, leftLeg.LocalRotation);  // the legs keep running under the swing
        host.StepUntil(() => a.IsInState(1, "Movement"), 120, "swing ends");
    }

    [Fact]
    public void An_attack_trigger_set_every_frame_keeps_the_player_swinging()
    {
        using var host = new HeadlessHost();
        var a = AuthoredAnimation.Character(host.World, "Player");
        int entries = 0;
        bool was = false;
        for (int i = 0; i < 120; i++)
        {
            a.SetTrigger("Attack");
            a.SetInteger("WeaponId", 2);
            host.Step();
            bool now = a.IsInState(1, "Attack");
            // Counts only the change from outside to inside the state, so one long swing counts
            // once, and a player stuck in Attack would end with 1 and fail.
            if (now && !was) entries++;
            was = now;
        }
        Assert.InRange(entries, 3, 4);   // 2 s of 0.5 s swings with their fades in between
    }

    [Fact]
    public void The_swing_lands_before_the_upper_body_leaves_the_attack_state()
    {
        var state = AuthoredAnimation.State(AuthoredAnimation.ControllerJson("Player"), 1, "Attack");
        foreach (var c in state.GetProperty("select").GetProperty("cases").EnumerateArray())
        {
            // Exactly one trigger per weapon: with none the swing would never land, with two it
            // could land twice.
            var trigger = Assert.Single(c.GetProperty("behaviours").EnumerateArray());
            Assert.Equal("PlayerAttackTrigger", trigger.GetProperty("type").GetString());
            Assert.InRange(trigger.GetProperty("_attackTime").GetSingle(), 0.3f, 0.9f);
        }
        // The enemy has a single strike, so its behaviour sits on the state itself and not inside
        // select cases.
        var enemy = AuthoredAnimation.State(AuthoredAnimation.ControllerJson("Enemy"), 1, "Attack");
        var blow = Assert.Single(enemy.GetProperty("behaviours").EnumerateArray());
        Assert.Equal("AttackTrigger", blow.GetProperty("type").GetString());
        Assert.InRange(blow.GetProperty("_attackTime").GetSingle(), 0.3f, 0.9f);
    }

    [Fact]
    public void An_enemy_screams_on_layer_zero_then_walks_again_and_its_strike_returns_layer_one_to_movement()
    {
        using var host = new HeadlessHost();
        var a = AuthoredAnimation.Character(host.World, "Enemy");
        // Starts both layers partway through their movement, so the scream has to interrupt a walk
        // already under way.
        a.Play("Movement", 0, 0.4f);
        a.Play("Movement", 1, 0.4f);
        host.Step();
        a.SetTrigger("Scream");
        host.Step();
        Assert.True(a.IsInState(0, "Scream"));
        int frames = host.StepUntil(() => !a.IsInState(0, "Scream"), 200, "scream ends");
        Assert.InRange(frames * host.FrameTime, 0.7f, 1.6f);   // the game plays its sound 0.7 s in and waits for the rest
        // Checked in the very frame the scream ends, so no other state may come between it and
        // Movement.
        Assert.True(a.IsInState(0, "Movement"));
        a.SetTrigger("Attack");
        host.Step();
        Assert.True(a.IsInState(1, "Attack"));
        host.StepUntil(() => a.IsInState(1, "Movement"), 120, "strike ends");
    }

    [Fact]
    public void The_bunker_door_opens_on_its_trigger_and_stays_open()
    {
        using var host = new HeadlessHost();
        var bunker = new Entity(host.World, "Bunker");
        var door = new Entity(host.World, "Door", bunker);
        var a = bunker.AddComponent<Animator>();
        a.Controller = AuthoredAnimation.Controller("Bunker");
        // A second without the trigger shows that the door does not move by itself.
        host.StepSeconds(1);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
        a.SetTrigger("Open");
        host.StepSeconds(3);
        Assert.True(a.IsInState(0, "Open"));
        // Euler angles may be reported from 0 to 360; the difference from 0 gives a signed yaw, so
        // 260 counts as -100.
        float yaw = MathX.DeltaAngle(0, door.Transform.LocalEulerAngles.Y);
        Assert.InRange(yaw, -120f, -90f);
    }
}
