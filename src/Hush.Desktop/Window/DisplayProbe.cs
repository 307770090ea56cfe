using System.Runtime.InteropServices;

namespace Hush.Desktop;

/// <summary>
/// raylib's InitWindow crashes the process (no exception to catch) when there is no X display,
/// so ask libX11 first whether one can be opened.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    /// <summary>The X screen's size before any window is open (raylib knows the monitors only after), or null.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            try
            {
                int s = XDefaultScreen(d);
                return (XDisplayWidth(d, s), XDisplayHeight(d, s));
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Null when a window can be opened, else the one-line reason.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open the window on (DISPLAY is not set); start Hush from a desktop session, or under xvfb-run for a virtual screen";
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot open the display '{display}'; is the X server running?";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "cannot load libX11.so.6, which the window needs (on Debian: apt-get install libx11-6)";
        }
    }
}
