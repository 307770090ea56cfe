using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// The keys pressed since the last frame, from raylib's press queue. A key pressed and let go
/// between two polls leaves no trace in IsKeyDown or IsKeyPressed, but it does reach the queue,
/// so a quick tap of Esc or F12 is never lost. The queue is drained once per frame, by Update.
/// </summary>
internal static class KeyPresses
{
    static readonly HashSet<KeyboardKey> Pressed = new();

    public static void Update()
    {
        Pressed.Clear();
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) Pressed.Add((KeyboardKey)k);
    }

    public static bool WasPressed(KeyboardKey key) => Pressed.Contains(key) || IsKeyPressed(key);

    /// <summary>Held now, or tapped since the last frame.</summary>
    public static bool IsDown(KeyboardKey key) => IsKeyDown(key) || WasPressed(key);
}
