/*
 * Drives the UI event system through a headless host and checks which graphics a point hits and
 * how buttons and input fields respond. Scenes are built with the helpers of UITestScene; pointer
 * and text input is then handed to the host, and a step lets the UI act on it. Offsets are
 * measured from the centre of the screen, where an element placed at zero sits.
 */
using static Hush.Engine.Tests.UI.UITestScene;

namespace Hush.Engine.Tests.UI;

public sealed class UIEventTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Reused for several raycasts; a call must replace the earlier hits, not add to them.
    /// </summary>
    readonly List<UIGraphic> _hits = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The middle of a 1280 by 720 screen.
    /// </summary>
    static Vector2 Centre => new(640, 360);

    [Fact]
    public void RaycastAll_lists_targets_under_the_point_topmost_first()
    {
        var back = Canvas(sortOrder: 0);
        var front = Canvas(sortOrder: 1);
        var under = Image(back.Transform, "Under", Vector2.Zero, new(200, 200));
        var over = Image(back.Transform, "Over", Vector2.Zero, new(100, 100));
        var child = Image(under.Transform, "Child", Vector2.Zero, new(50, 50));
        var frontImage = Image(front.Transform, "Front", new(40, 0), new(100, 100));
        // This image, the text label and the group that does not block raycasts all cover the
        // centre, but none may be listed. The same goes for the world-space canvas.
        Image(back.Transform, "Off", Vector2.Zero, new(300, 300)).RaycastTarget = false;
        var label = Box(back.Transform, "Label", Vector2.Zero, new(300, 300)).Entity.AddComponent<UIText>();
        var locked = Image(back.Transform, "Locked", Vector2.Zero, new(300, 300));
        locked.Entity.AddComponent<UIGroup>().BlocksRaycasts = false;
        Image(Canvas(mode: CanvasMode.World).Transform, "InWorld", Vector2.Zero, new(5000, 5000));

        UIEvents.RaycastAll(Centre, _hits);
        // The canvas with the higher sort order comes first. Within a canvas, later siblings cover
        // earlier ones and children cover their parents, so Over beats Child, which beats Under.
        Assert.Equal([frontImage, over, child, under], _hits);
        // At 95 to the right, Over has ended at 50 and Front at 90, while Under reaches 100.
        UIEvents.RaycastAll(Centre + new Vector2(95, 0), _hits);
        Assert.Equal([under], _hits);
        UIEvents.RaycastAll(new Vector2(5, 5), _hits);
        Assert.Empty(_hits);
        Assert.False(label.RaycastTarget);
    }

    [Theory]
    [InlineData(0, 0, 1)]      // press and release on it
    [InlineData(0, 300, 0)]    // released off it
    [InlineData(300, 0, 0)]    // pressed elsewhere, released on it
    public void A_click_is_a_press_and_a_release_on_the_button(float pressDx, float releaseDx, int clicks)
    {
        int count = 0;
        Button(Canvas().Transform, "Next", Vector2.Zero, new(100, 60), () => count++);
        // The button reaches 50 to either side of the centre, so an offset of 300 is well off it.
        _host.PointerPress(Centre + new Vector2(pressDx, 0));
        // A step after each pointer change makes the press, the move and the release arrive in
        // separate frames.
        _host.Step();
        _host.PointerMove(Centre + new Vector2(releaseDx, 0));
        _host.Step();
        _host.PointerRelease();
        _host.Step();
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_pressed_button_is_tinted_while_the_pointer_is_over_it_and_presses_bubble_up_from_children()
    {
        int count = 0;
        var button = Button(Canvas().Transform, "Next", Vector2.Zero, new(200, 100), () => count++);
        var label = Image(button.Transform, "Label", Vector2.Zero, new(100, 50));  // topmost, no button of its own
        var image = button.GetComponent<UIImage>()!;
        _host.PointerPress(Centre);
        _host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressTint, image.DrawColor);
        // Leaving the button lifts the tint but does not cancel the press: coming back and
        // releasing still counts as one click.
        _host.PointerMove(Centre + new Vector2(400, 0));
        _host.Step();
        Assert.Equal(Color.White, image.DrawColor);
        _host.PointerMove(Centre);
        _host.Step();
        _host.PointerRelease();
        _host.Step();
        Assert.Equal((1, false, Color.White), (count, button.IsPressed, image.DrawColor));
        Assert.Equal(Color.White, label.DrawColor);
    }

    [Fact]
    public void Buttons_that_cannot_interact_ignore_the_pointer()
    {
        int count = 0;
        var canvas = Canvas();
        var locked = Button(canvas.Transform, "Locked", new(-200, 0), new(100, 60), () => count++);
        locked.Interactable = false;
        var grouped = Button(canvas.Transform, "Grouped", new(200, 0), new(100, 60), () => count++);
        // Here the button's own flag stays on and the group on the same entity does the blocking.
        grouped.Entity.AddComponent<UIGroup>().Interactable = false;
        _host.Tap(Centre + new Vector2(-200, 0));
        _host.Tap(Centre + new Vector2(200, 0));
        Assert.Equal(0, count);
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_focused()
    {
        var canvas = Canvas();
        var box = Image(canvas.Transform, "Field", Vector2.Zero, new(300, 60));
        var text = Box(box.Transform, "Text", Vector2.Zero, new(300, 60)).Entity.AddComponent<UIText>();
        var field = box.Entity.AddComponent<UIInputField>();
        (field.TextComponent, field.ContentType, field.CharacterLimit) = (text, InputContentType.IntegerNumber, 4);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(() => changes.Add(field.Text));

        Type("12");  // not focused yet
        Assert.Equal("", field.Text);
        _host.Tap(Centre);
        Assert.True(field.IsFocused);
        Type("-4x2-\t");
        // The x is no digit, the second minus is not at the start and the tab is no text, so these
        // three are dropped.
        Assert.Equal("-42", field.Text);
        Type("\b\b7");
        // Two backspaces take away 2 and 4, leaving the minus for the 7 to follow.
        Assert.Equal("-7", field.Text);
        // Each accepted character or deletion raises one change, six in all; the rejected
        // characters raise none.
        Assert.Equal(["-", "-4", "-42", "-4", "-", "-7"], changes);
        Type("1234");
        // The minus counts towards the limit of four, so there is room for 1 and 2, while 3 and 4
        // are refused.
        Assert.Equal("-712", field.Text);  // character limit
        Assert.Equal("-712", text.Text);
        // The line break ends editing in the middle of the typed text, so the 5 after it is lost.
        Type("\n5");
        Assert.False(field.IsFocused);
        Assert.Equal("-712", field.Text);

        _host.Tap(Centre);
        _host.Tap(new Vector2(10, 10));  // a press elsewhere ends editing
        Type("9");
        Assert.Equal("-712", field.Text);
        // Setting the text from code raises the change event too, even without focus.
        field.Text = "3";
        Assert.Equal("3", changes[^1]);
    }

    /// <summary>
    /// Added text waits in the input until a step hands it to the focused field, so each call takes
    /// one frame.
    /// </summary>
    void Type(string text)
    {
        _host.World.Input.AddText(text);
        _host.Step();
    }
}
