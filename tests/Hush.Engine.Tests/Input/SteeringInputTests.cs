namespace Hush.Engine.Tests.Input;

public sealed class SteeringInputTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    InputState State => _host.World.Input;

    void Hold(params Key[] keys)
    {
        foreach (Key k in Enum.GetValues<Key>()) State.SetKey(k, Array.IndexOf(keys, k) >= 0);
    }

    const float D = 0.70710677f;

    public static TheoryData<Key[], float, float, float, float> Cases => new()
    {
        // keys held, stick x, y → steer x, y
        { [Key.D], 0, 0, 1, 0 },
        { [Key.Left], 0, 0, -1, 0 },
        { [Key.W, Key.D], 0, 0, D, D },
        { [Key.Up, Key.S], 0, 0, 0, 0 },       // opposite keys cancel
        { [Key.A, Key.Right, Key.W], 0, 0, 0, 1 },
        { [Key.W, Key.Up], 0, 0, 0, 1 },       // WASD and arrows together are not twice as fast
        { [], 1, 0, 1, 0 },
        { [], 0, -1, 0, -1 },
        { [], 0.6f, 0, 0.5f, 0 },              // past the 0.2 dead zone, rescaled to 0..1
        { [], 0.15f, 0.1f, 0, 0 },             // inside the dead zone: rest
        { [], 1, 1, D, D },                    // a corner of the stick's square is still length 1
        { [Key.A], 0.5f, 0, -1, 0 },           // the longer of keys and stick wins
    };

    [Theory, MemberData(nameof(Cases))]
    public void Keys_and_stick_give_one_steering_vector_of_length_at_most_one(
        Key[] keys, float sx, float sy, float x, float y)
    {
        Hold(keys);
        State.SetGamepadStick(new Vector2(sx, sy));
        _host.Step();
        Assert.Equal(x, Hush.Engine.Input.Steer.X, 4);
        Assert.Equal(y, Hush.Engine.Input.Steer.Y, 4);
        Assert.False(State.PointerHeld);  // steering never touches the pointer
    }

    [Fact]
    public void Steering_begins_once_per_push_from_rest()
    {
        var began = new List<bool>();
        var pressed = new List<bool>();
        void Frame() { _host.Step(); began.Add(Hush.Engine.Input.SteerBegan); pressed.Add(Hush.Engine.Input.SteerPressed); }
        Hold(Key.W); Frame(); Frame();
        Hold(Key.W, Key.D); Frame();                  // more keys while steering: not a new start, but a press
        Hold(Key.W, Key.D, Key.Escape); Frame();      // a key that does not steer is no steering press
        Hold(); Frame();
        State.SetGamepadStick(new Vector2(0.1f, 0)); Frame();  // a drifting stick is not a push
        State.SetGamepadStick(new Vector2(0.9f, 0)); Frame();
        State.SetGamepadStick(new Vector2(float.NaN, 0)); Frame();
        Assert.Equal([true, false, false, false, false, false, true, false], began);
        Assert.Equal([true, false, true, false, false, false, true, false], pressed);
    }

    [Fact]
    public void While_suspended_gameplay_sees_nothing_pressed_but_the_input_state_still_does()
    {
        Hold(Key.Escape, Key.D);
        _host.PointerPress(new Vector2(100, 100));
        State.Suspended = true;
        _host.Step();
        Assert.Equal((false, false, false, false, Vector2.Zero, false),
            (Hush.Engine.Input.PointerDown, Hush.Engine.Input.PointerHeld, Hush.Engine.Input.GetKey(Key.D),
             Hush.Engine.Input.GetKeyDown(Key.Escape), Hush.Engine.Input.Steer, Hush.Engine.Input.SteerBegan));
        Assert.Equal((true, true, true), (State.PointerDown, State.GetKeyDown(Key.Escape), State.SteerBegan));
        State.Suspended = false;
        _host.Step();
        // keys held across the pause count again; the press made while suspended never reaches gameplay
        Assert.Equal((false, false, new Vector2(1, 0)), (Hush.Engine.Input.PointerHeld, Hush.Engine.Input.PointerDown, Hush.Engine.Input.Steer));
        _host.PointerRelease();
        _host.Step();
        Assert.False(Hush.Engine.Input.PointerUp);
        _host.PointerPress(new Vector2(5, 5));
        _host.Step();
        Assert.True(Hush.Engine.Input.PointerDown);
    }

    [Fact]
    public void Suspending_in_mid_drag_reads_as_a_release_and_the_drag_does_not_come_back_on_resume()
    {
        var seen = new List<string>();
        void Frame()
        {
            _host.Step();
            seen.Add($"{(Hush.Engine.Input.PointerDown ? "D" : "")}{(Hush.Engine.Input.PointerHeld ? "H" : "")}{(Hush.Engine.Input.PointerUp ? "U" : "")}");
        }
        _host.PointerPress(new Vector2(50, 50));
        Frame(); Frame();
        State.Suspended = true;
        Frame(); Frame();
        State.Suspended = false;
        Frame();
        _host.PointerRelease();
        Frame();
        Assert.Equal(["DH", "H", "U", "", "", ""], seen);
    }
}
