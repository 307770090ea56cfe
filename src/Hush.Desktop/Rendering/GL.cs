using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>The one GL call raylib does not wrap: the depth comparison, needed to draw what lies behind walls.</summary>
internal static unsafe class GL
{
    public const int Lequal = 0x0203, Greater = 0x0204, Always = 0x0207;
    static delegate* unmanaged<int, void> _depthFunc;

    public static void DepthFunc(int func)
    {
        if (_depthFunc == null)
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            _depthFunc = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(NativeLibrary.Load(lib), "glDepthFunc");
        }
        Rlgl.DrawRenderBatchActive();  // batched draws made under the old state go first
        _depthFunc(func);
    }
}
