/*
 * Plays real levels and checks when the hint guide shows a hint, where its label stands and what
 * marks the hint as learnt. Learnt hints are bits of one stored integer, so Playing can leave just
 * the hints under test open by writing that mask through the callback given to AtLevel. The tests
 * then place or steer the player, step the host so the guide can react, and compare Guide.Shown
 * with the label's active state. The guide and the player are looked up through the current world,
 * which changes with each run.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public sealed class HintTests
{
    static HintGuide Guide => Hush.Engine.World.Current.Scene.FindFirst<HintGuide>()!;

    /// <summary>
    /// The enum value is the bit's position, so a kind with value 2 gives the mask 4. Reordering
    /// HintKind would change the meaning of stored masks.
    /// </summary>
    static int Bit(HintKind kind) => 1 << (int)kind;

    /// <summary>Level `number` in play (the first press made), with every hint but `open` already learnt.</summary>
    static GameRun Playing(int number, params HintKind[] open)
    {
        // Starts with all bits set and clears one for each open hint. Without open hints all stay
        // learnt and none would be left to show.
        int learnt = HintMemory.AllLearnt;
        foreach (var kind in open) learnt &= ~Bit(kind);
        var run = GameRun.AtLevel(number, () => Hush.Engine.World.Current.Store.SetInt(HintMemory.StoreKey, learnt));
        run.Host.Tap(new Vector2(640, 360));
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);
        return run;
    }

    static Entity Label(GameRun run) => run.Find("Hints/Label");

    /// <summary>
    /// Height is forced to the ground because the things' positions may lie above it. The two steps
    /// let the guide take in the new position before the caller checks it.
    /// </summary>
    static void PutPlayer(GameRun run, Vector3 at)
    {
        global::Player.Instance!.Transform.Position = at with { Y = 0 };
        run.Host.Step(2);
    }

    [Fact]
    public void The_steering_hint_waits_for_play_stands_over_the_character_and_once_followed_never_comes_back()
    {
        using var run = GameRun.AtLevel(0);
        run.Host.Step(10);
        Assert.Equal((null, false), (Guide.Shown, Label(run).ActiveSelf));  // the menu is still up

        run.Host.Tap(new Vector2(640, 360));
        run.Host.Step();
        Assert.Equal((HintKind.Steer, true), (Guide.Shown, Label(run).ActiveInHierarchy));
        Assert.Equal("DRAG TO WALK\nOR USE W A S D", run.Find("Hints/Label/Text").GetComponent<UIText>()!.Text);
        var player = global::Player.Instance!;
        // This is the projection of the character's origin. Screen y grows upwards here, so a
        // label above the character has its lower edge at a greater y than this point.
        var head = Camera.Main!.WorldToScreenPoint(player.Transform.Position);
        var label = Label(run).GetComponent<UIRect>()!.ScreenRect;
        Assert.InRange(label.Center.X, head.X - 1, head.X + 1);
        Assert.True(label.Min.Y > head.Y, "the label stands above the character");

        // The key stays down until the hint counts as learnt, within 240 frames, and is released
        // so that the walk does not run into the later checks.
        run.World.Input.SetKey(Key.D, true);
        run.Host.StepUntil(() => HintMemory.IsLearnt(HintKind.Steer), 240, "the character walks");
        run.World.Input.SetKey(Key.D, false);
        run.Host.Step();
        Assert.NotEqual(HintKind.Steer, Guide.Shown);
        // Masked to the one bit, so other hints learnt along the way do not disturb the check.
        Assert.Equal(Bit(HintKind.Steer), run.World.Store.GetInt(HintMemory.StoreKey) & Bit(HintKind.Steer));

        Map.Instance!.LoadLevel();  // the same level again: the hint was learnt for good
        run.Host.Step();
        run.Host.Tap(new Vector2(640, 360));
        run.Host.Step(5);
        Assert.NotEqual(HintKind.Steer, Guide.Shown);
    }

    /// <summary>
    /// Each row pairs a level number with a hint whose thing can be found in that level; ThingOf
    /// relies on this and would fail on a level without it.
    /// </summary>
    public static TheoryData<int, HintKind> Things => new()
    {
        { 0, HintKind.TakeLoot },
        { 1, HintKind.HideInBush },
        { 2, HintKind.LightBarrel },
    };

    /// <summary>
    /// For the barrel the wick zone counts, not the barrel's own position, since the hint's target
    /// is compared with this point.
    /// </summary>
    static Vector3 ThingOf(GameRun run, HintKind kind) => kind switch
    {
        HintKind.TakeLoot => run.Level.Entity.GetComponentInChildren<Loot>()!.Transform.Position,
        HintKind.HideInBush => run.Level.Entity.GetComponentInChildren<Bush>()!.Transform.Position,
        _ => run.Level.Entity.GetComponentInChildren<Barrel>()!._wickZone.Transform.Position,
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void A_hint_shows_over_its_thing_when_the_character_comes_near_and_goes_once_it_is_done(int level, HintKind kind)
    {
        using var run = Playing(level, kind);
        var thing = ThingOf(run, kind);
        // Three metres beyond ShowDistance hides the hint, and three metres from the thing brings
        // it up, so both sides of the limit are covered.
        PutPlayer(run, thing + new Vector3(0, 0, -(HintGuide.ShowDistance + 3)));
        Assert.Null(Guide.Shown);  // too far away

        PutPlayer(run, thing + new Vector3(0, 0, -3));
        Assert.Equal(kind, Guide.Shown);
        Assert.Equal(thing.X, Guide.Target.X, 2);
        Assert.Equal(thing.Z, Guide.Target.Z, 2);

        // Standing on the thing is enough: the character acts by itself, with no further input. As
        // this was the only open hint, AllDone must hold afterwards.
        PutPlayer(run, thing);
        run.Host.StepUntil(() => HintMemory.IsLearnt(kind), 600, $"the player does what the {kind} hint says");
        run.Host.Step();
        Assert.Equal((null, false), (Guide.Shown, Label(run).ActiveSelf));
        Assert.True(HintMemory.AllDone);
    }

    [Fact]
    public void Staying_unseen_near_a_patrol_teaches_the_cones_then_the_strike_hint_shows_and_a_stealth_kill_teaches_it()
    {
        // Both hints are open from the start, yet the cones hint comes first and the strike hint
        // only after it is learnt.
        using var run = Playing(0, HintKind.KeepOutOfCones, HintKind.StrikeFromBehind);
        var zombie = run.Level.AllEnemies[0];
        var player = global::Player.Instance!;
        // Reads the zombie's live position and facing, so it has to be called again each frame to
        // keep the player at the same distance behind it.
        Vector3 Behind(float metres) => (zombie.Transform.Position - zombie.Transform.Forward * metres) with { Y = 0 };

        player.Transform.Position = Behind(4);
        run.Host.Step();
        Assert.Equal(HintKind.KeepOutOfCones, Guide.Shown);
        Assert.True(Vector3.Distance(Guide.Target, zombie.Transform.Position) > 1f, "the cones hint stands over the cone, ahead of the zombie");
        // keep following four metres behind the walking zombie, out of its cone
        int frames = 0;
        // The learnt check comes first and short-circuits the count, so frames equals the number
        // of steps taken. If the hint is never learnt the loop ends with 301.
        while (!HintMemory.IsLearnt(HintKind.KeepOutOfCones) && frames++ < 300)
        {
            player.Transform.Position = Behind(4);
            run.Host.Step();
            Assert.Equal(EnemyCore.Status.Patrol, zombie.MyStatus);
        }
        // Converts the unseen time to frames at 60 a second; the two frames of slack cover the
        // step made before the loop.
        Assert.InRange(frames, (int)(HintWatch.UnseenSeconds * 60) - 2, (int)(HintWatch.UnseenSeconds * 60) + 2);
        run.Host.Step();
        Assert.Equal(HintKind.StrikeFromBehind, Guide.Shown);
        Assert.InRange(Vector3.Distance(Guide.Target, zombie.Transform.Position), 0f, 0.1f);  // over the zombie itself (it walked on since)

        player.Transform.Position = Behind(0.8f);
        run.Host.StepUntil(() => player.StealthKillMode, 120, "the stealth kill from behind");
        run.Host.Step();
        Assert.True(HintMemory.IsLearnt(HintKind.StrikeFromBehind));
        Assert.Null(Guide.Shown);
    }

    /// <summary>
    /// One landscape and one portrait window, as the label must fit the narrow width as well as the
    /// low height.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(360, 640)]
    public void The_label_stays_whole_and_readable_inside_the_window_and_takes_no_pointer(int w, int h)
    {
        using var run = Playing(0, HintKind.TakeLoot);
        run.World.Input.ScreenSize = new Vector2(w, h);
        var loot = ThingOf(run, HintKind.TakeLoot);
        // near the loot but with the loot at the window's edge or beyond: the label is held inside
        foreach (var offset in new[] { new Vector3(0, 0, -3), new Vector3(7, 0, 0), new Vector3(-7, 0, 0), new Vector3(0, 0, 7) })
        {
            // Even the offsets of seven metres must stay within ShowDistance, or the hint would be
            // gone and there would be no label to measure.
            PutPlayer(run, loot + offset);
            run.Host.Step(30);  // the camera follows
            Assert.Equal(HintKind.TakeLoot, Guide.Shown);
            var rect = Label(run).GetComponent<UIRect>()!.ScreenRect;
            Assert.True(rect.Min.X >= 0 && rect.Max.X <= w && rect.Min.Y >= 0 && rect.Max.Y <= h, $"{rect} inside {w}x{h}");
            var text = run.Find("Hints/Label/Text").GetComponent<UIText>()!;
            Assert.True(text.PixelFontSize >= 9f, $"{text.PixelFontSize} px");
            var under = new List<UIGraphic>();
            UIEvents.RaycastAll(rect.Center, under);
            Assert.Empty(under);  // steering and the bot's look for open screen pass through it
        }
    }

    [Fact]
    public void Hints_are_for_the_first_three_levels_only_and_hide_under_the_pause_menu()
    {
        // The block disposes the first run before the second starts. Levels count from zero, so 3
        // is the fourth level, without hints, and 2 is the last one with them.
        using (var later = Playing(3, HintKind.Steer))
        {
            later.Host.Step(5);
            Assert.Null(Guide.Shown);
        }
        using var run = Playing(2, HintKind.Steer);
        run.Host.Step();
        Assert.Equal(HintKind.Steer, Guide.Shown);
        // Pausing clears the shown hint without teaching it, which is why the same hint returns
        // one step after Resume.
        PauseMenu.Instance!.Pause();
        run.Host.Step();
        Assert.Equal((null, false), (Guide.Shown, Label(run).ActiveSelf));
        PauseMenu.Instance.Resume();
        run.Host.Step();
        Assert.Equal(HintKind.Steer, Guide.Shown);
    }
}
