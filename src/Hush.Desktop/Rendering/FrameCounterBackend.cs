using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hush.Desktop;

/// <summary>What the window shows without a scene renderer: a background, the name and the frame number.</summary>
internal sealed class FrameCounterBackend : IHostBackend
{
    static readonly Color Background = new(22, 27, 38, 255);
    static readonly Color Title = new(214, 222, 235, 255);
    static readonly Color Counter = new(120, 200, 160, 255);

    public void Init(World world) { }

    public void BeforeTick(World world) { }

    public unsafe void Draw(World world)
    {
        ClearBackground(Background);
        int width = GetScreenWidth(), height = GetScreenHeight();
        const int titleSize = 64;
        fixed (byte* title = "Hush\0"u8)
        {
            int titleWidth = MeasureText((sbyte*)title, titleSize);
            DrawText((sbyte*)title, (width - titleWidth) / 2, height / 2 - titleSize, titleSize, Title);
        }

        // Formatted into a stack buffer: a string per frame would be garbage every frame.
        Span<byte> text = stackalloc byte[32];
        "frame "u8.CopyTo(text);
        world.Clock.FrameCount.TryFormat(text[6..^1], out int digits);
        text[6 + digits] = 0;
        fixed (byte* p = text) DrawText((sbyte*)p, 16, 16, 20, Counter);
    }

    public void Shutdown() { }
}
