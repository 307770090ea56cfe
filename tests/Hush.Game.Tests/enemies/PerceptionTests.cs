/*
 * Runs a zombie in a small built arena and checks what it sees, when it wakes, how it chases and
 * how it returns to its route. Most tests start from Sentry, which gives an enemy standing at the
 * origin and facing +z, so a player's coordinates directly give distance and angle to the cone. A
 * test then moves the player or changes the look, steps the host, and reads the enemy's status and
 * its Vision. Steps must come between a move and its check, because sight and timers advance only
 * with game frames.
 */
namespace Hush.Game.Tests.Enemies;

/// <summary>Noticing the player through the cone, the chase, giving up, the search and the patrol after it.</summary>
[Collection(GameCollection.Name)]
public sealed class PerceptionTests
{
    const string Zombie = "Prefabs/Enemies/Zombie";

    /// <summary>A zombie whose one-point route is where it stands: it stays put, facing +z.</summary>
    static EnemyArena Sentry(out EnemyCore enemy, params string[] extra)
    {
        // The route's only point is also the enemy's position, so it has nowhere to walk. The ten
        // steps after Play let the patrol settle before a test places a player. The caller owns
        // the returned arena and must dispose it.
        var at = Vector3.Zero;
        var arena = EnemyArena.Start([EnemyArena.Route("Route", [at], (Zombie, "Z", at)), .. extra]);
        enemy = arena.Enemy("Z");
        arena.Play();
        arena.Host.Step(10);
        return arena;
    }

    /// <summary>
    /// Measures game time, not wall time, and only from this call on: callers add whatever they
    /// stepped before it. Running past max fails the test under the given name.
    /// </summary>
    static float SecondsUntil(EnemyArena arena, Func<bool> condition, float max, string name)
    {
        double start = Time.Elapsed;
        arena.Until(condition, max, name);
        return (float)(Time.Elapsed - start);
    }

    [Fact]
    public void Switching_to_the_colour_blind_palette_repaints_a_patrolling_cone_at_once_and_back()
    {
        using var arena = Sentry(out var enemy);
        var config = Configuration.Data;
        // Same compares references, so the cone must hold the configured gradient object itself.
        // No frame is stepped between Set and the checks, which makes the repaint part of the Set
        // call.
        Assert.Same(config.EnemyVisionColors.Default, enemy.Vision.LinesColor);
        VisionPalette.Set(VisionPalette.Kind.ColorBlindSafe);
        Assert.Same(config.EnemyVisionColorsColorBlind.Default, enemy.Vision.LinesColor);
        VisionPalette.Set(VisionPalette.Kind.Standard);
        Assert.Same(config.EnemyVisionColors.Default, enemy.Vision.LinesColor);
        Assert.Equal(3f, enemy.Vision.vision_range);
    }

    [Fact]
    public void A_player_kept_in_the_cone_is_noticed_after_the_follow_delay_with_the_indicator_filling_then_chased()
    {
        using var arena = Sentry(out var enemy);
        var indicator = enemy.Vision._indicatorRoot!.Entity;
        var player = arena.AddPlayer(new Vector3(0, 0, 2.5f));

        // The player stands 2.5 ahead, inside the patrol range of 3. If the fill is the elapsed
        // share of the delay, 0.4 to 0.55 after one second means a delay of about two seconds, so
        // a retuned EnemyStartFollowDelay needs a new range here.
        arena.Host.StepSeconds(1f);
        Assert.Equal(EnemyCore.Status.Patrol, enemy.MyStatus);
        Assert.True(indicator.ActiveSelf);
        Assert.InRange(enemy.Vision._indicatorValue!.FillAmount, 0.4f, 0.55f);

        // The second already stepped is added back, since SecondsUntil starts counting at zero.
        float noticed = 1f + SecondsUntil(arena, () => enemy.MyStatus == EnemyCore.Status.Awake, 2, "wake-up");
        Assert.InRange(noticed, Configuration.Data.EnemyStartFollowDelay, Configuration.Data.EnemyStartFollowDelay + 0.15f);
        arena.Host.Step(8);
        Assert.False(indicator.ActiveSelf);  // never shown for an enemy that is not patrolling
        Assert.Equal(2f, enemy.Vision.vision_range);

        // The chase follows the player's live position, seen or not.
        player.Transform.Position = new Vector3(6, 0, 6);
        arena.Host.StepSeconds(2f);
        // The player is now about 8.49 from the origin, far beyond the pursuing range of 2, so the
        // enemy must have come within about 6.99 without seeing it.
        Assert.True(Vector3.Distance(enemy.Transform.Position, player.Transform.Position) < Vector3.Distance(Vector3.Zero, player.Transform.Position) - 1.5f);
        Assert.Equal(EnemyCore.Status.Awake, enemy.MyStatus);
    }

    [Fact]
    public void One_sight_step_without_the_player_restarts_the_noticing_from_zero()
    {
        using var arena = Sentry(out var enemy);
        var player = arena.AddPlayer(new Vector3(0, 0, 2.5f));
        // One and a half seconds of noticing are built up, then broken by a quarter second behind
        // the enemy's back. Had the earlier time been kept, the wake-up after the return would
        // come well before the full delay.
        arena.Host.StepSeconds(1.5f);
        player.Transform.Position = new Vector3(0, 0, -8);
        arena.Host.StepSeconds(0.25f);
        Assert.False(enemy.Vision._indicatorRoot!.Entity.ActiveSelf);
        player.Transform.Position = new Vector3(0, 0, 2.5f);

        float noticed = SecondsUntil(arena, () => enemy.MyStatus == EnemyCore.Status.Awake, 3, "wake-up");
        Assert.True(noticed >= Configuration.Data.EnemyStartFollowDelay, $"woke after {noticed} s");
    }

    [Fact]
    public void A_pursuer_gives_up_after_the_stop_time_searches_two_seconds_and_patrols_on_from_the_next_point()
    {
        var a = new Vector3(-4, 0, 0);
        var b = new Vector3(4, 0, 0);
        var c = new Vector3(4, 0, 6);
        using var arena = EnemyArena.Start(EnemyArena.Route("Route", [a, b, c], (Zombie, "Z", a)));
        var enemy = arena.Enemy("Z");
        arena.Play();
        // Waiting for X to pass -3 ensures that b is the current target when the enemy is woken.
        // The player then appears 2.5 ahead on the same line, within patrol sight.
        arena.Until(() => enemy.Transform.Position.X > -3, 10, "heading for the second point");
        var player = arena.AddPlayer(enemy.Transform.Position + new Vector3(2.5f, 0, 0));
        arena.Until(() => enemy.MyStatus == EnemyCore.Status.Awake, 4, "wake-up");

        // Out of reach of any cone from now on: the give-up timer runs from the last sight of the player.
        arena.Host.Step();
        player.Transform.Position = new Vector3(-12, 0, 12);
        var config = Configuration.Data;
        float gaveUp = SecondsUntil(arena, () => enemy.MyStatus == EnemyCore.Status.Searching, config.EnemyStopFollowTime + 1, "give-up");
        // The lower bound is looser because the timer may have started slightly before the
        // measurement, at the last sight of the player.
        Assert.InRange(gaveUp, config.EnemyStopFollowTime - 0.1f, config.EnemyStopFollowTime + 0.05f);
        Assert.Same(config.EnemyVisionColors.Danger, enemy.Vision.LinesColor);
        Assert.Equal(2f, enemy.Vision.vision_range);

        // Five frames let the enemy come to rest before its position is recorded. They belong to
        // the search, so their time is added to the measured part to reach two seconds.
        arena.Host.Step(5);
        var standing = enemy.Transform.Position;
        float searched = SecondsUntil(arena, () => enemy.MyStatus == EnemyCore.Status.Patrol, 3, "patrol again") + 5 * arena.Host.FrameTime;
        Assert.InRange(searched, 1.95f, 2.05f);
        Assert.True(Vector3.Distance(standing, enemy.Transform.Position) < 0.05f, "moved while searching");
        Assert.Same(config.EnemyVisionColors.Default, enemy.Vision.LinesColor);
        Assert.Equal(3f, enemy.Vision.vision_range);

        // The point it was heading for when woken is skipped.
        bool passedB = false;
        // The condition also records: each evaluation samples the distance to b, so a visit on the
        // way is remembered even though the wait ends only at c, six units further on.
        arena.Until(() =>
        {
            passedB |= Vector3.Distance(enemy.Transform.Position, b) < 0.5f;
            return Vector3.Distance(enemy.Transform.Position, c) < 0.5f;
        }, 20, "the point after");
        Assert.False(passedB);
    }

    /// <summary>
    /// EnemyVisionRange is an angle in degrees and ends up in vision_angle. The player stands 2
    /// away at 0.7 radians, about 40 degrees: a 60 degree cone reaches 30 to each side and misses
    /// it, one of 100 reaches 50 and sees it. The arena is built inside With so that the enemy is
    /// created under the changed tuning.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(100, true)]
    public void The_cone_is_as_wide_as_the_tuning_says(float angle, bool seen)
    {
        Hush.Game.Tests.Support.Tuning.With(c => c.EnemyVisionRange = angle, () =>
        {
            using var arena = Sentry(out var enemy);
            Assert.Equal(angle, enemy.Vision.vision_angle);
            arena.AddPlayer(new Vector3(MathF.Sin(0.7f) * 2, 0, MathF.Cos(0.7f) * 2));  // 40 degrees off the facing
            arena.Host.Step(3);
            Assert.Equal(seen, enemy.Vision.TargetInView);
        });
    }

    [Fact]
    public void Sight_is_three_long_while_patrolling_and_two_when_pursuing_or_searching()
    {
        using var arena = Sentry(out var enemy);
        // A distance of 2.5 lies between the two ranges, so the look alone decides whether the
        // player is seen. Going back to Default after each look makes the next one start from a
        // seen player.
        arena.AddPlayer(new Vector3(0, 0, 2.5f));
        arena.Host.Step(3);
        Assert.True(enemy.Vision.TargetInView);
        foreach (var look in new[] { EnemyCore.VisionStatus.Danger, EnemyCore.VisionStatus.Haunts })
        {
            enemy.ChangeVisionStatus(look);
            arena.Host.Step();
            Assert.False(enemy.Vision.TargetInView);
            enemy.ChangeVisionStatus(EnemyCore.VisionStatus.Default);
            arena.Host.Step();
            Assert.True(enemy.Vision.TargetInView);
        }
    }

    /// <summary>
    /// The same box is used in all three cases and only its layer differs, so any change in the
    /// result comes from the layer masks.
    /// </summary>
    [Theory]
    [InlineData("Default", false, true)]       // a wall hides the player and cuts the drawn cone
    [InlineData("Victim", false, false)]       // off the obstacle mask: hides the player, the cone passes through
    [InlineData("IgnoreRaycast", true, false)] // a trigger zone neither hides nor cuts
    public void What_stands_between_enemy_and_player_decides_the_view_and_the_drawn_cone(string layer, bool seen, bool coneCut)
    {
        using var arena = Sentry(out var enemy, EnemyArena.Wall("Crate", new Vector3(0, 0.5f, 1.5f), new Vector3(0.6f, 1, 0.3f), layer));
        arena.AddPlayer(new Vector3(0, 0, 2.5f));
        arena.Host.Step(3);
        Assert.Equal(seen, enemy.Vision.TargetInView);
        var mesh = enemy.Vision.mesh!;
        // Vertex 0 is the tip and the 61 rays follow, one per degree from -30 to 30, which puts
        // the middle ray at 31. The crate is centred at 1.5 and 0.3 deep, so its near face cuts
        // that ray at 1.35; uncut it has the patrol length of 3.
        float middle = mesh.Vertices[1 + 30].Length();  // the ray straight ahead
        Assert.Equal(coneCut ? 1.35f : 3f, middle, 0.05f);
    }
}
