namespace Hush.Engine;

/// <summary>The current world's input for this frame.</summary>
public static class Input
{
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;
    public static bool PointerDown => World.Current.Input.PointerDown;
    public static bool PointerHeld => World.Current.Input.PointerHeld;
    public static bool PointerUp => World.Current.Input.PointerUp;
    public static Vector2 ScreenSize => World.Current.Input.ScreenSize;
    public static string TypedText => World.Current.Input.TypedText;
    public static bool GetKey(int key) => World.Current.Input.GetKey(key);
    public static bool GetKeyDown(int key) => World.Current.Input.GetKeyDown(key);
}
