namespace Hush.Desktop.Tests;

public class ScreenPointerTests
{
    // raylib points (top-left origin) → engine points (bottom-left origin) on a 1280x720 screen.
    [Theory]
    [InlineData(0, 0f, 0f, 0f, 0f, false, 0f, 720f, false)]       // top-left corner → top of the engine's screen
    [InlineData(0, 0f, 0f, 1280f, 720f, false, 1280f, 0f, false)] // bottom-right corner → the engine's x axis
    [InlineData(0, 0f, 0f, 100f, 700f, true, 100f, 20f, true)]    // the left button holds the mouse pointer
    [InlineData(1, 50f, 60f, 900f, 10f, false, 50f, 660f, true)]  // a touch wins over the mouse and is held
    [InlineData(2, 50f, 60f, 900f, 10f, true, 50f, 660f, true)]   // only the first touch counts
    public void First_touch_else_mouse_with_y_flipped(
        int touches, float tx, float ty, float mx, float my, bool button, float ex, float ey, bool held)
    {
        var (position, isHeld) = ScreenPointer.Choose(touches, new Vector2(tx, ty), new Vector2(mx, my), button, 720f);
        Assert.Equal(new Vector2(ex, ey), position);
        Assert.Equal(held, isHeld);
    }
}
