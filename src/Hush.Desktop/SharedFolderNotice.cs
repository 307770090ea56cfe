using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// Another Hush holds the data folder, so this one keeps its progress in memory: a strip along
/// the bottom of the window says so for as long as it runs, since a player who started the game
/// twice by mistake sees no console.
/// </summary>
internal sealed class SharedFolderNotice : IHostBackend
{
    public const string Text = "Another Hush is using this data folder: progress here is not saved";
    static readonly byte[] TextBytes = System.Text.Encoding.UTF8.GetBytes(Text + "\0");
    static readonly Raylib_cs.Color Strip = new(120, 20, 20, 220), Letters = new(255, 240, 220, 255);

    public void Init(World world) { }

    public void BeforeTick(World world) { }

    public unsafe void Draw(World world)
    {
        Rlgl.DrawRenderBatchActive();
        // the strip's letters shrink with a narrow window, so the whole sentence stays on screen
        int width = GetScreenWidth(), height = GetScreenHeight(), size = 20;
        fixed (byte* p = TextBytes)
        {
            while (size > 10 && MeasureText((sbyte*)p, size) > width - 16) size--;
            // along the bottom edge, clear of the counters and buttons at the top
            DrawRectangle(0, height - size - 12, width, size + 12, Strip);
            DrawText((sbyte*)p, 8, height - size - 6, size, Letters);
        }
    }

    public void Shutdown() { }
}
