/*
 * Drives the on-screen joystick with scripted pointer events and checks the axes it publishes and
 * where its stick is drawn. A press places the pad, a drag moves the stick and sets the Horizontal
 * and Vertical axes, and a release or the end of the game hides the pad and zeroes them. The axes
 * are read from the static VirtualAxes, and each pointer helper runs a frame so that the event has
 * taken effect before anything is checked. The last test uses a bare Joystick component outside
 * the scene's pad.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Player;

/// <summary>The floating joystick of the main scene, driven by the scripted pointer.</summary>
[Collection(GameCollection.Name)]
public sealed class JoystickTests : IDisposable
{
    static readonly Vector2 Start = new(400, 300);
    readonly GameRun _run = GameRun.Start();

    public JoystickTests()
    {
        // A first frame runs before any input, so the scene has been updated once when the test
        // sends its first press.
        _run.Host.Step();
    }

    public void Dispose() => _run.Dispose();

    static float H => VirtualAxes.Get("Horizontal");
    static float V => VirtualAxes.Get("Vertical");
    static PlayerJoystick Pad => PlayerJoystick.Instance!;
    static Transform Stick => Pad._myHandle.Transform;

    /// <summary>
    /// The frame after the event is part of the helper because the joystick's state is only checked
    /// once a frame has handled it.
    /// </summary>
    void Press(Vector2 at) { _run.Host.PointerPress(at); _run.Host.Step(); }
    void MoveTo(Vector2 to) { _run.Host.PointerMove(to); _run.Host.Step(); }

    /// <summary>
    /// The axes are the offset over 100, shortened to length 0.5 if longer, while the stick has its
    /// own limit of 100 pixels. For (60, 80) the axes would be (0.6, 0.8), length 1, and are halved
    /// to (0.3, 0.4), yet the stick still goes the full 60 and 80. Fractions are dropped towards
    /// zero: -0.7 becomes 0 and 30.9 becomes 30.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Drags => new()
    {
        // pointer offset      axes published    stick offset on screen
        { 30, 0,               0.3f, 0,          30, 0 },
        { 0, 30,               0, 0.3f,          0, 30 },
        { -30, -40,            -0.3f, -0.4f,     -30, -40 },    // exactly the 0.5 ceiling
        { 0, -50,              0, -0.5f,         0, -50 },
        { 60, 80,              0.3f, 0.4f,       60, 80 },      // past the ceiling: cut back to 0.5
        { 300, 0,              0.5f, 0,          100, 0 },      // the stick stays on its 100-pixel circle
        { 0.7f, 0,             0, 0,             0, 0 },        // offsets are whole pixels
        { -0.7f, 30.9f,        0, 0.3f,          0, 30 },
    };

    [Theory, MemberData(nameof(Drags))]
    public void A_drag_publishes_the_offset_over_100_pixels_within_the_half_length_ceiling(
        float dx, float dy, float h, float v, float stickX, float stickY)
    {
        Press(Start);
        Assert.True(Pad.Active);
        // The pad is centred on the press, so a press without a drag publishes no push.
        Assert.Equal(0, H);
        MoveTo(Start + new Vector2(dx, dy));
        Assert.Equal(h, H, 1e-4f);
        Assert.Equal(v, V, 1e-4f);
        var offset = Stick.Position - Pad.Transform.Position;
        Assert.Equal(stickX, offset.X, 1e-3f);
        Assert.Equal(stickY, offset.Y, 1e-3f);
        Assert.True(MathF.Sqrt(H * H + V * V) <= 0.5f + 1e-5f);
    }

    // Expand on a 1080 x 1080 area: 1280 x 720 is the canvas at 2/3, the travel 100 pixels as ever.
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(2560, 1440, 200)]
    [InlineData(640, 360, 50)]
    [InlineData(1080, 1920, 150)]   // portrait: the width decides
    public void The_stick_travel_scales_with_the_canvas_and_ends_on_the_ring_at_any_screen_size(int w, int h, float travel)
    {
        // The size is set a frame before the press so that the canvas is laid out anew. The travel
        // is 150 canvas units times the shorter side over 1080: 1280 x 720 gives 150 x 2/3 = 100
        // pixels, and 1080 x 1920 gives 150.
        _run.World.Input.ScreenSize = new Vector2(w, h);
        _run.Host.Step();
        var start = new Vector2(w * 0.3f, h * 0.4f);
        Press(start);
        // Three times the travel is well past the circle, so the offset measured is the limit
        // itself.
        MoveTo(start + new Vector2(travel * 3, 0));
        var offset = Stick.Position - Pad.Transform.Position;
        Assert.Equal(travel, offset.X, 1e-3f);
        var ring = _run.Find("UI/Joystick/Root/Ring").GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(ring.Width / 2, travel, 0.5f);  // the knob's centre stops on the drawn ring
        Assert.Equal(0.5f, H, 1e-4f);

        // 30% of the travel gives 0.3 at any size, so the push depends on the share of the circle
        // and not on pixels.
        MoveTo(start + new Vector2(0, travel * 0.3f));  // the same share of the travel, the same push
        Assert.Equal((0f, 0.3f), (H, MathF.Round(V, 3)));
    }

    [Fact]
    public void The_joystick_appears_where_the_press_lands_and_release_zeroes_the_axes_with_the_stick_back_at_the_centre()
    {
        Assert.False(Pad.Active);
        Press(new Vector2(900, 200));
        Assert.Equal(900, Pad.Transform.Position.X, 1e-3f);
        Assert.Equal(200, Pad.Transform.Position.Y, 1e-3f);
        // 60 pixels would be 0.6, which the ceiling cuts to 0.5.
        MoveTo(new Vector2(960, 200));
        Assert.Equal(0.5f, H, 1e-4f);

        _run.Host.PointerRelease();
        _run.Host.Step();
        Assert.False(Pad.Active);
        Assert.Equal(0, H);
        Assert.Equal(0, V);
        // The local position is relative to the pad, so zero means the stick is centred wherever
        // the pad was last shown.
        Assert.Equal(Vector3.Zero, Stick.LocalPosition);

        Press(Start);
        Assert.True(Pad.Active);
        Assert.True(Vector3.Distance(Pad.Transform.Position, Stick.Position) < 1e-3f);
    }

    [Fact]
    public void The_end_of_the_game_hides_the_joystick_in_the_same_frame_until_a_press_after_the_end_is_over()
    {
        Press(Start);
        MoveTo(Start + new Vector2(30, 0));
        Assert.Equal(0.3f, H, 1e-4f);

        var ui = Interface.Instance!;
        // The pointer is still down when the status changes, so the next move shows that a drag in
        // progress can't publish a push after the end.
        ui.GameStatus = Interface.StatusOfGame.End;
        MoveTo(Start + new Vector2(40, 0));
        Assert.False(Pad.Active);
        Assert.Equal(0, H);

        _run.Host.PointerRelease();
        _run.Host.Step();
        Press(Start);                       // a new press while the game is still over
        Assert.False(Pad.Active);
        _run.Host.PointerRelease();
        _run.Host.Step();

        // The pointer was released before this, so what follows is a fresh press and not the old
        // touch carried on.
        ui.GameStatus = Interface.StatusOfGame.Game;
        Press(Start);
        Assert.True(Pad.Active);
    }

    [Fact]
    public void A_press_on_a_button_shows_no_joystick_and_the_character_stays_put_for_the_whole_touch()
    {
        var button = new Entity("TestButton", _run.Find("UI")) { Layer = 5 };
        var rect = button.AddComponent<UIRect>();
        (rect.Size, rect.Position) = (new Vector2(200, 200), Vector2.Zero);
        // The image has to take raycasts for the press to land on the button instead of the area
        // behind it.
        button.AddComponent<UIImage>().RaycastTarget = true;
        button.AddComponent<UIButton>();
        Interface.Instance!.GameStatus = Interface.StatusOfGame.Game;
        _run.Host.Step();

        var player = global::Player.Instance!;
        var before = player.Transform.Position;
        var centre = rect.ScreenRect.Center;
        Press(centre);
        // The drag continues the same touch away from the button's centre; where the touch began
        // decides that no joystick appears.
        MoveTo(centre + new Vector2(80, 0));
        _run.Host.Step(30);
        Assert.False(Pad.Active);
        Assert.Equal(0, H);
        Assert.Equal(before.X, player.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void A_stick_on_one_axis_resets_only_its_own_axis()
    {
        var stick = new Entity("OneAxis").AddComponent<Joystick>();
        stick.axesToUse = Joystick.AxisOption.OnlyHorizontal;
        stick.horizontalAxisName = "OneAxisTest.H";
        stick.verticalAxisName = "OneAxisTest.V";
        // The option and names were set after the component was added, so the axis references are
        // cleared and the axes created again from the new settings.
        stick.m_HorizontalVirtualAxis = stick.m_VerticalVirtualAxis = null;
        stick.CreateVirtualAxes();
        VirtualAxes.Set("OneAxisTest.H", 0.4f);
        VirtualAxes.Set("OneAxisTest.V", 0.2f);  // somebody else's axis of that name

        stick.ResetAxis();

        Assert.Equal(0, VirtualAxes.Get("OneAxisTest.H"));
        Assert.Equal(0.2f, VirtualAxes.Get("OneAxisTest.V"));
        // A purely vertical move on a horizontal-only stick must leave the other axis at 0.2, so
        // updating is limited to its own axis just as resetting is.
        stick.UpdateVirtualAxes(stick.m_StartPos + new Vector3(0, 30, 0));
        Assert.Equal(0.2f, VirtualAxes.Get("OneAxisTest.V"));
    }
}
