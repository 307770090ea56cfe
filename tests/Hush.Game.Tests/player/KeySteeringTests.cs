using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Player;

[Collection(GameCollection.Name)]
public sealed class KeySteeringTests
{
    static float H => VirtualAxes.Get("Horizontal");
    static float V => VirtualAxes.Get("Vertical");

    /// <summary>What the on-screen stick publishes for a drag of (dx, dy) pixels from its start, with its default 100-pixel range.</summary>
    static Vector2 JoystickAxes(float dx, float dy)
    {
        var d = new Vector2(MathF.Truncate(dx), MathF.Truncate(dy)) / 100f;
        d = Vector2.Clamp(d, -Vector2.One, Vector2.One);
        return d.LengthSquared() > 0.25f ? Vector2.Normalize(d) * 0.5f : d;
    }

    static GameRun Start()
    {
        var run = GameRun.Start();
        run.Host.Step();
        return run;
    }

    static void Hold(GameRun run, params Key[] keys)
    {
        foreach (Key k in Enum.GetValues<Key>()) run.World.Input.SetKey(k, Array.IndexOf(keys, k) >= 0);
    }

    public static TheoryData<Key[], float, float, float, float> SameAsTheJoystick => new()
    {
        // keys, stick x, y, and the drag that publishes the same axes
        { [Key.D], 0, 0, 100, 0 },
        { [Key.Right], 0, 0, 60, 0 },                // the joystick is full at 50 px already
        { [Key.W], 0, 0, 0, 100 },
        { [Key.Down], 0, 0, 0, -100 },
        { [Key.W, Key.A], 0, 0, -100, 100 },         // diagonals keep the 0.5 ceiling
        { [Key.Up, Key.Down, Key.Left], 0, 0, -100, 0 },
        { [], 1, 0, 100, 0 },
        { [], 1, 1, 100, 100 },
        { [], 0.6f, 0, 25, 0 },                      // half a stick past the dead zone: a quarter of the travel
        { [], 0, -0.52f, 0, -20 },
        { [], 0.1f, 0.1f, 0, 0 },                    // inside the dead zone: at rest
    };

    [Theory, MemberData(nameof(SameAsTheJoystick))]
    public void Keys_and_stick_publish_the_axes_the_joystick_would(Key[] keys, float sx, float sy, float dx, float dy)
    {
        using var run = Start();
        Hold(run, keys);
        run.World.Input.SetGamepadStick(new Vector2(sx, sy));
        run.Host.Step();
        var expected = JoystickAxes(dx, dy);
        Assert.Equal(expected.X, H, 4);
        Assert.Equal(expected.Y, V, 4);
    }

    [Fact]
    public void The_first_key_push_starts_play_from_the_menu_like_a_first_press()
    {
        using var run = Start();
        run.Host.Step(3);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance!.GameStatus);
        Hold(run, Key.W);
        run.Host.Step();
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance.GameStatus);
        Assert.False(run.Find("UI/Windows/Menu").ActiveInHierarchy);
    }

    public static TheoryData<Key[], Vector2, Key[]> HeldAcrossALoad => new()
    {
        // held before the load (keys, stick), then the first fresh press after it
        { [Key.D], Vector2.Zero, [Key.D, Key.W] },      // a second key goes down
        { [Key.Right], Vector2.Zero, [] },              // let go, then pressed again below
        { [], Vector2.UnitX, [] },                      // the pad's stick held on
    };

    [Theory, MemberData(nameof(HeldAcrossALoad))]
    public void Steering_held_across_a_level_load_waits_for_a_fresh_press(Key[] held, Vector2 stick, Key[] press)
    {
        using var run = Start();
        Hold(run, held);
        run.World.Input.SetGamepadStick(stick);
        run.Host.Step(5);
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance!.GameStatus);

        Map.Instance!.LoadLevel();  // as Next, Restart and the debug panel do
        run.Host.Step();
        var player = global::Player.Instance!;
        var start = player.Transform.Position;
        int starts = Tidewright.Saves.Saves.GamesCount;
        run.Host.Step(30);
        Assert.Equal(Interface.StatusOfGame.Menu, Interface.Instance.GameStatus);
        Assert.Equal(start, player.Transform.Position);
        Assert.Equal(global::Player.Status.Idle, player.CurrentStatus);
        Assert.Equal((0f, 0f), (H, V));
        Assert.Equal(starts, Tidewright.Saves.Saves.GamesCount);

        if (press.Length == 0)
        {
            Hold(run);
            run.World.Input.SetGamepadStick(Vector2.Zero);
            run.Host.Step();
            press = [Key.D];
        }
        Hold(run, press);
        run.Host.Step();
        Assert.Equal(Interface.StatusOfGame.Game, Interface.Instance.GameStatus);
        Assert.Equal(starts + 1, Tidewright.Saves.Saves.GamesCount);
        run.Host.Step(10);
        Assert.NotEqual(start, player.Transform.Position);
    }

    [Fact]
    public void Letting_go_rests_the_axes_and_nothing_steers_once_the_game_has_ended()
    {
        using var run = Start();
        Hold(run, Key.D);
        run.Host.Step();
        Hold(run);
        run.Host.Step();
        Assert.Equal((0f, 0f), (H, V));

        Hold(run, Key.W);
        run.Host.Step();
        Interface.Instance!.GameStatus = Interface.StatusOfGame.End;
        run.Host.Step();
        Assert.Equal((0f, 0f), (H, V));
        run.World.Input.SetGamepadStick(Vector2.UnitX);
        run.Host.Step(3);
        Assert.Equal((0f, 0f), (H, V));
    }

    [Fact]
    public void While_a_pointer_drag_steers_the_joystick_wins_and_keys_take_over_after_release()
    {
        using var run = Start();
        Hold(run, Key.D);
        run.Host.Step();
        run.Host.PointerPress(new Vector2(640, 360));
        run.Host.Step();
        run.Host.PointerMove(new Vector2(610, 360));  // the joystick publishes -0.3 for this drag
        run.Host.Step(3);
        Assert.Equal(-0.3f, H);
        run.Host.PointerRelease();
        run.Host.Step();
        Assert.Equal(0.5f, H);
    }

    [Fact]
    public void At_rest_the_axes_are_left_to_the_joystick()
    {
        using var run = Start();
        VirtualAxes.Set("Horizontal", 0.2f);  // a joystick drag that ended without a frame of ours in between
        run.Host.Step(3);
        Assert.Equal(0.2f, H);
    }
}
