/*
 * Drives the player with the scripted pointer and checks movement, turning, animator values, the
 * bush outline and the run to the bunker. Each test starts an arena with PlayerStage.Start, then
 * steps the host and reads the player; steering takes a press frame followed by a drag frame. Some
 * tests set state on the player directly, such as Looting or StealthKillMode, to isolate one rule.
 * Expected values follow from the stick vector, which is the drag over 100 pixels with its length
 * capped at 0.5.
 */
using Hush.Game.Tests.Enemies;
using Tidewright.Analytics;
using Tidewright.Saves;
using static Hush.Game.Tests.Player.PlayerStage;

namespace Hush.Game.Tests.Player;

/// <summary>Starting play, steering, the animation blend, the bush look and the run into the bunker.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayerControllerTests
{
    static float MoveState => Character._myAnimator.GetFloat("MoveState");
    static float MoveSpeed => Character._myAnimator.GetFloat("MoveSpeed");

    /// <summary>
    /// Covers a press on open screen and one on a button, since a UI element under the pointer
    /// could swallow the press. The second tap must not report another start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_press_anywhere_starts_play_once_and_hides_the_menu(bool onButton)
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        var starts = new List<int>();
        Action<int> listener = starts.Add;
        // The event is static and outlives the arena; without the removal in the finally block
        // this listener would go on collecting starts from later tests.
        Analytics.OnLevelStart += listener;
        try
        {
            var at = Touch;
            if (onButton)
            {
                var button = new Entity("TestButton", arena.Run.Find("UI")) { Layer = 5 };
                button.AddComponent<UIRect>().Size = new Vector2(200, 200);
                button.AddComponent<UIImage>().RaycastTarget = true;
                button.AddComponent<UIButton>();
                arena.Host.Step();
                at = button.GetComponent<UIRect>()!.ScreenRect.Center;
            }
            var ui = Interface.Instance!;
            Assert.Equal(Interface.StatusOfGame.Menu, ui.GameStatus);
            Assert.True(ui.Windows.Menu.Entity.ActiveSelf);

            arena.Host.Tap(at);
            Assert.Equal(Interface.StatusOfGame.Game, ui.GameStatus);
            Assert.False(ui.Windows.Menu.Entity.ActiveSelf);
            Assert.Equal([Saves.Level], starts);

            arena.Host.Tap(at);
            Assert.Single(starts);
        }
        finally { Analytics.OnLevelStart -= listener; }
    }

    /// <summary>
    /// With the stick as drag / 100 capped at 0.5, the move state is twice the stick, at most 0.5,
    /// and the speed is three times the stick. A 25-pixel drag gives a stick of 0.25, hence 0.5 and
    /// 0.75; a 120-pixel drag is capped to 0.5 and so matches 50 pixels.
    /// </summary>
    public static TheoryData<float, float, float, float> Deflections => new()
    {
        // drag in pixels, move state, planar speed in units of PlayerMoveSpeed, PlayerMoveSpeed
        { 10, 0.2f, 0.3f, 1 },
        { 25, 0.5f, 0.75f, 1 },  // a quarter of the travel already runs fully
        { 50, 0.5f, 1.5f, 1 },
        { 120, 0.5f, 1.5f, 1 },
        { 50, 0.5f, 1.5f, 1.6f },  // the tuning scales the walk
    };

    [Theory, MemberData(nameof(Deflections))]
    public void Speed_follows_the_stick_up_to_its_ceiling_while_the_run_blend_is_full_from_a_quarter_of_the_travel(
        float drag, float moveState, float speed, float moveSpeed) =>
        Hush.Game.Tests.Support.Tuning.With(c => c.PlayerMoveSpeed = moveSpeed, () =>
    {
        using var arena = PlayerStage.Start(new Vector3(-8, 0, 0));
        arena.Steer(new Vector2(drag, 0));
        // Blend and turn settle first; the distance is then measured over one second, which makes
        // it equal to the speed.
        arena.Host.StepSeconds(0.3f);
        var from = Character.Transform.Position;
        arena.Host.StepSeconds(1f);
        var moved = Character.Transform.Position - from;

        Assert.Equal(speed * moveSpeed, moved.X, speed * 0.02f);
        Assert.Equal(0, moved.Z, 1e-3f);
        Assert.Equal(0, Character.Transform.Position.Y, 0.02f);      // gravity holds it on the ground
        Assert.Equal(moveState, MoveState, 1e-4f);
        // The playback parameter is twice the move state, held between 0.2 and 0.9: 0.2 gives 0.4,
        // while 0.5 would give 1 and is cut to 0.9.
        Assert.Equal(Math.Clamp(2 * moveState, 0.2f, 0.9f), MoveSpeed, 1e-4f);
        Assert.Equal(global::Player.Status.Move, Character.CurrentStatus);
        Assert.True(Character.Transform.Forward.X > 0.999f, "turned to the stick");
    });

    /// <summary>
    /// Looting turns the blend around: the move state is 1 minus the stick, so 25 pixels give 0.75
    /// and full deflection 0.5. Twice any of these exceeds 0.9, so the speed parameter stays at its
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0f, 0.2f)]      // standing: the speed parameter keeps its floor
    [InlineData(true, 0, 1f, 0.9f)]       // looting, standing still
    [InlineData(true, 25, 0.75f, 0.9f)]
    [InlineData(true, 50, 0.5f, 0.9f)]    // looting at full deflection
    public void The_blend_values_with_and_without_looting(bool looting, float drag, float moveState, float moveSpeed)
    {
        using var arena = PlayerStage.Start(new Vector3(-8, 0, 0));
        Character.Looting = looting;
        if (drag > 0) arena.Steer(new Vector2(drag, 0));
        arena.Host.StepSeconds(0.3f);
        Assert.Equal(moveState, MoveState, 1e-4f);
        Assert.Equal(moveSpeed, MoveSpeed, 1e-4f);
    }

    [Fact]
    public void At_fifty_frames_a_second_the_blend_moves_at_most_a_fifth_per_frame()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        arena.Host.FrameTime = 0.02f;
        arena.Host.PointerPress(Touch);
        arena.Host.Step();
        arena.Host.PointerMove(Touch + new Vector2(50, 0));
        var seen = new List<float>();
        // The value starts at 0 and approaches 0.5 in steps of 0.2; the third step covers the 0.1
        // that is left and the fourth changes nothing. Rounding removes float noise before the
        // exact comparison.
        for (int i = 0; i < 4; i++) { arena.Host.Step(); seen.Add(MoveState); }
        Assert.Equal([0.2f, 0.4f, 0.5f, 0.5f], seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Each_frame_turns_the_same_share_of_the_way_and_the_facing_stays_once_the_stick_is_released()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        Assert.True(Character.Transform.Forward.Z > 0.999f);
        arena.Host.PointerPress(Touch);
        arena.Host.Step();
        arena.Host.PointerMove(Touch + new Vector2(50, 0));
        arena.Host.Step();
        // (0.5, 0, 0) + ((0, 0, 1) − (0.5, 0, 0)) × 3 / 6.8
        float keep = 3f / 6.8f;
        // Works out to about 32.3 degrees after the single turning frame. The stick enters with
        // its length of 0.5; a unit vector would give about 51.7.
        float expected = MathF.Atan2(0.5f * (1 - keep), keep) * MathX.Rad2Deg;
        var f = Character.Transform.Forward;
        Assert.Equal(expected, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 0.05f);

        arena.Host.Step(3);
        arena.Release();
        var facing = Character.Transform.Forward;
        arena.Host.Step(10);
        Assert.True(Vector3.Distance(facing, Character.Transform.Forward) < 1e-4f);
        Assert.Equal(global::Player.Status.Idle, Character.CurrentStatus);
        Assert.Equal(0, MoveState, 1e-4f);
    }

    /// <summary>
    /// Move is set by hand beforehand so that its clearing can be seen, and a frame runs before the
    /// state is read.
    /// </summary>
    [Theory]
    [InlineData(global::Player.Status.Idle, 0)]
    [InlineData(global::Player.Status.Attack, 1)]      // only the upper-body layer has a state of that name
    public void PlayAnimation_clears_the_status_triggers_and_plays_the_state_of_that_name(global::Player.Status status, int layer)
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        var animator = Character._myAnimator;
        animator.SetTrigger("Move");
        Character.PlayAnimation(status);
        Assert.False(animator.IsTriggerSet("Move"));
        arena.Host.Step();
        Assert.True(animator.IsInState(layer, status.ToString()));
        Assert.Same(animator.GetBone(HumanBone.Hips), Character.ChestPoint);
    }

    [Fact]
    public void During_a_stealth_kill_the_held_stick_moves_nothing()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        Character.StealthKillMode = true;
        var at = Character.Transform.Position;
        arena.Steer(new Vector2(50, 0));
        arena.Host.StepSeconds(0.5f);
        Assert.Equal(at, Character.Transform.Position);
    }

    /// <summary>
    /// The box is 2 units wide and raised by 1, so it stands on the ground and reaches 1 unit from
    /// the bush's position along x and z.
    /// </summary>
    static Entity Bush(EnemyArena arena, string name, Vector3 at)
    {
        var bush = new Entity(name, arena.Level.Entity);
        bush.Transform.Position = at;
        var box = bush.AddComponent<BoxCollider>();
        (box.IsTrigger, box.Size, box.Center) = (true, new Vector3(2, 2, 2), new Vector3(0, 1, 0));
        bush.AddComponent<global::Bush>();
        return bush;
    }

    [Fact]
    public void A_bush_changes_the_outline_and_shows_the_icon_and_leaving_one_of_two_restores_the_look()
    {
        using var arena = PlayerStage.Start(Vector3.Zero);
        var outline = Character._outline;
        var (color, mode) = (outline.Color, outline.Mode);
        var icon = Character._hiddenIcon!;
        Assert.False(icon.ActiveSelf);

        // a trigger without a bush marker is ignored
        var other = new Entity("Zone", arena.Level.Entity).AddComponent<BoxCollider>();
        (other.IsTrigger, other.Size) = (true, new Vector3(3, 3, 3));
        arena.Host.Step(3);
        Assert.Equal(color, outline.Color);

        var first = Bush(arena, "Bush_A", Vector3.Zero);
        arena.Host.Step(3);
        Assert.Equal(Character._outlineColorBush, outline.Color);
        Assert.Equal(Character._outlinableDrawingMode, outline.Mode);
        Assert.NotEqual(mode, outline.Mode);
        Assert.True(icon.ActiveSelf);

        // Reaches from -0.5 to 1.5 in x, so the player at the origin is still inside this bush
        // when the first one is moved away; leaving the first restores the look all the same.
        Bush(arena, "Bush_B", new Vector3(0.5f, 0, 0));
        arena.Host.Step(3);
        first.Transform.Position = new Vector3(10, 0, 10);
        arena.Host.Step(3);
        Assert.Equal(color, outline.Color);       // overlapping bushes are not counted
        Assert.Equal(mode, outline.Mode);
        Assert.False(icon.ActiveSelf);
    }

    /// <summary>
    /// The trigger covers z from 3.5 to 4.5 and 0.7 units either side of x = 0, the line on which
    /// the player starts.
    /// </summary>
    const string Finish = """
        { "name": "Finish", "layer": "IgnoreRaycast", "position": [0, 0, 4],
          "components": [ { "type": "Finish" }, { "type": "BoxCollider", "IsTrigger": true, "Center": [0, 1, 0], "Size": [1.4, 2, 1] } ] }
        """;

    [Fact]
    public void The_bunker_run_goes_by_navigation_at_one_point_eight_times_the_move_speed_into_the_finish()
    {
        using var arena = PlayerStage.Start(new Vector3(0, 0, -6), Finish);
        arena.Play();
        arena.Host.Step();
        // The run's target is the bunker's position, not that of the Finish entity declared above;
        // the arrival check below compares with this.
        var finish = arena.Level.Bunker!.Transform.Position;

        Character.MoveToBunker();
        Assert.True(Character.MovingToBunker);
        var agent = Character.GetComponent<NavAgent>()!;
        Assert.Equal(1.8f * Configuration.Data.PlayerMoveSpeed, agent.Speed, 1e-5f);
        Assert.Equal((250f, 100f), (agent.AngularSpeed, agent.Acceleration));
        Assert.False(Character.MyController.Enabled);
        Assert.False(Character._outline.Enabled);
        Assert.Equal(1.3f, Character._myAnimator.Speed);

        // Lets the agent get up to speed; the next two seconds then give an average. With a
        // PlayerMoveSpeed of 1 that is 3.6 units, or 1.8 a second.
        arena.Host.StepSeconds(1f);
        var from = Character.Transform.Position;
        arena.Host.StepSeconds(2f);
        Assert.Equal(1.8f * Configuration.Data.PlayerMoveSpeed, Planar(Character.Transform.Position - from) / 2f, 0.03f);
        // the stick is ignored on the way
        arena.Steer(new Vector2(-50, 0));
        Assert.Equal(0, Character.Transform.Position.X, 0.05f);

        arena.Until(() => Character._myAnimator.Speed == 1f, 6, "playback back to normal at the finish");
        Assert.True(Vector3.Distance(Character.Transform.Position, finish) <= 0.1f);
        Assert.Equal(Interface.StatusOfGame.End, Interface.Instance!.GameStatus);   // the finish trigger saw the player
    }
}
