using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>
/// GL calls raylib does not wrap: the depth comparison and the stencil test, needed to draw
/// outlines behind walls. Each call flushes raylib's own batch first, so earlier batched draws
/// keep the state they were made under.
/// </summary>
internal static unsafe class GL
{
    public const int Never = 0x0200, Lequal = 0x0203, Greater = 0x0204, NotEqual = 0x0205, Always = 0x0207;
    public const int Keep = 0x1E00, Replace = 0x1E01, StencilTest = 0x0B90, StencilBufferBit = 0x0400;

    static delegate* unmanaged<int, void> _depthFunc, _enable, _disable, _clear;
    static delegate* unmanaged<int, int, uint, void> _stencilFunc;
    static delegate* unmanaged<int, int, int, void> _stencilOp;
    static delegate* unmanaged<uint, void> _stencilMask;
    static delegate* unmanaged<void> _flush;
    static bool _loaded;

    static void Load()
    {
        if (_loaded) return;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        var h = NativeLibrary.Load(lib);
        _depthFunc = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(h, "glDepthFunc");
        _enable = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(h, "glEnable");
        _disable = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(h, "glDisable");
        _clear = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(h, "glClear");
        _stencilFunc = (delegate* unmanaged<int, int, uint, void>)NativeLibrary.GetExport(h, "glStencilFunc");
        _stencilOp = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(h, "glStencilOp");
        _stencilMask = (delegate* unmanaged<uint, void>)NativeLibrary.GetExport(h, "glStencilMask");
        _flush = (delegate* unmanaged<void>)NativeLibrary.GetExport(h, "glFlush");
        _loaded = true;
    }

    public static void DepthFunc(int func)
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        _depthFunc(func);
    }

    /// <summary>Turns the stencil test on with a cleared stencil buffer.</summary>
    public static void BeginStencil()
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        _enable(StencilTest);
        _stencilMask(0xFF);
        _clear(StencilBufferBit);
    }

    /// <summary>Every fragment drawn sets the stencil to value, whether it passes the depth test or not.</summary>
    public static void StencilMark(int value)
    {
        Rlgl.DrawRenderBatchActive();
        _stencilFunc(Always, value, 0xFF);
        _stencilOp(Keep, Replace, Replace);
    }

    /// <summary>Switches the test off; the stencil buffer keeps what was written.</summary>
    public static void PauseStencil()
    {
        Rlgl.DrawRenderBatchActive();
        _disable(StencilTest);
    }

    public static void ResumeStencil()
    {
        Rlgl.DrawRenderBatchActive();
        _enable(StencilTest);
    }

    /// <summary>Draws only where the stencil differs from value, leaving it unchanged.</summary>
    public static void StencilNotEqual(int value)
    {
        Rlgl.DrawRenderBatchActive();
        _stencilFunc(NotEqual, value, 0xFF);
        _stencilOp(Keep, Keep, Keep);
    }

    public static void EndStencil()
    {
        Rlgl.DrawRenderBatchActive();
        _disable(StencilTest);
    }

    /// <summary>
    /// Hands what was drawn so far to the GL. A software GL rasterises a frame's triangles on its
    /// worker threads only once they are flushed; without this they all wait for the buffer swap,
    /// while the main thread sits idle. Flushed mid-frame, the workers draw one part of the scene
    /// while the next part is set up.
    /// </summary>
    public static void Flush()
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        _flush();
    }
}
