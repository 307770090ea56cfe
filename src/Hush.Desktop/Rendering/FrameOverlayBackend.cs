using System.Diagnostics;
using System.Text.Unicode;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Transform = Hush.Engine.Transform;

namespace Hush.Desktop.Rendering;

/// <summary>
/// The developer frame overlay (--dev): frames per second and frame time averaged over half a
/// second, the scene renderer's draw calls and triangles, and the number of entities. Text is
/// formatted into a stack buffer, so the overlay allocates nothing per frame.
/// </summary>
internal sealed class FrameOverlayBackend(SceneRendererBackend scene) : IHostBackend
{
    static readonly RlColor Panel = new(0, 0, 0, 150), Text = new(235, 240, 245, 255);
    long _last;
    double _windowMs, _shownFps, _shownMs;
    int _windowFrames;

    public void Init(World world) => _last = Stopwatch.GetTimestamp();

    public void BeforeTick(World world) { }

    public unsafe void Draw(World world)
    {
        long now = Stopwatch.GetTimestamp();
        _windowMs += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (++_windowFrames >= 2 && _windowMs >= 500)
        {
            _shownMs = _windowMs / _windowFrames;
            _shownFps = 1000.0 / _shownMs;
            _windowMs = 0;
            _windowFrames = 0;
        }
        var stats = scene.Renderer?.Stats;
        int entities = 0;
        var roots = world.Scene.Roots;
        for (int i = 0; i < roots.Count; i++) entities += CountTree(roots[i].Transform);

        Rlgl.DrawRenderBatchActive();
        // bottom left, clear of the coin counter and the developer panel
        int x = 8, y0 = GetScreenHeight() - 112;
        DrawRectangle(x, y0, 308, 104, Panel);
        Span<byte> line = stackalloc byte[96];
        var room = line[..^1];  // leaves space for the terminating zero
        if (Utf8.TryWrite(room, $"{_shownFps:F0} fps  {_shownMs:F2} ms", out int n)) Show(line, n, x + 8, y0 + 8);
        if (Utf8.TryWrite(room, $"draw calls {stats?.DrawCalls ?? 0}  triangles {stats?.BatchedTriangles ?? 0}", out n)) Show(line, n, x + 8, y0 + 32);
        if (Utf8.TryWrite(room, $"scene drawing {stats?.RenderMs ?? 0:F2} ms", out n)) Show(line, n, x + 8, y0 + 56);
        if (Utf8.TryWrite(room, $"entities {entities}", out n)) Show(line, n, x + 8, y0 + 80);
    }

    static unsafe void Show(Span<byte> text, int length, int x, int y)
    {
        text[length] = 0;
        fixed (byte* p = text) DrawText((sbyte*)p, x, y, 20, Text);
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    public void Shutdown() { }
}
