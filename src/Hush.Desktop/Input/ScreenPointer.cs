namespace Hush.Desktop;

/// <summary>
/// Turns raylib's pointer into the engine's: raylib measures from the top left with y down,
/// the engine's screen points start at the bottom left with y up. One finger or the mouse steers,
/// so the first touch wins and the left button is "held" otherwise.
/// </summary>
internal static class ScreenPointer
{
    public static Vector2 ToBottomLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    public static (Vector2 Position, bool Held) Choose(
        int touchCount, Vector2 firstTouch, Vector2 mouse, bool leftButtonDown, float screenHeight) =>
        touchCount > 0
            ? (ToBottomLeft(firstTouch, screenHeight), true)
            : (ToBottomLeft(mouse, screenHeight), leftButtonDown);
}
