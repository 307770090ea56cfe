namespace Hush.Desktop;

/// <summary>
/// How the window opens: the command line wins (--size, --windowed, --fullscreen), then what
/// window.json remembers, then the defaults. Only a window with neither a given nor a remembered
/// size is grown by the monitor's DPI scale, so it is not tiny on a high-density screen.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen, bool ScaleForDpi)
{
    /// <summary>A remembered position counts only when this much of the window's top-left corner lies on a monitor.</summary>
    public const int MinVisible = 64;

    public static WindowPlacement Choose(DesktopOptions options, WindowState? saved)
    {
        bool useSavedSize = !options.SizeGiven && saved != null;
        return new WindowPlacement(
            useSavedSize ? saved!.Width : options.Width,
            useSavedSize ? saved!.Height : options.Height,
            saved?.X, saved?.Y,
            options.WindowModeGiven ? options.Fullscreen : saved?.Fullscreen ?? false,
            ScaleForDpi: !options.SizeGiven && saved == null);
    }

    /// <summary>
    /// The placement with its size cut to the screen's (given or remembered sizes can be far larger:
    /// a 16384 x 16384 window is gigabytes of frame buffer at a fraction of a frame per second).
    /// Unchanged when it fits or when the screen's size is unknown.
    /// </summary>
    public WindowPlacement FitScreen((int Width, int Height)? screen)
    {
        if (screen is not (int sw and > 0, int sh and > 0)) return this;
        if (Width <= sw && Height <= sh) return this;
        return this with
        {
            Width = Math.Max(DesktopOptions.MinWidth, Math.Min(Width, sw)),
            Height = Math.Max(DesktopOptions.MinHeight, Math.Min(Height, sh)),
        };
    }

    /// <summary>The default size grown by the DPI scale, kept within 90 % of the monitor; unchanged at scale 1 or below.</summary>
    public static (int Width, int Height) DpiScaled(int width, int height, float dpi, int monitorWidth, int monitorHeight)
    {
        if (!(dpi > 1.01f) || !float.IsFinite(dpi)) return (width, height);
        float w = width * dpi, h = height * dpi;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            float fit = MathF.Min(1f, MathF.Min(monitorWidth * 0.9f / w, monitorHeight * 0.9f / h));
            w *= fit;
            h *= fit;
        }
        return (Math.Max((int)w, width), Math.Max((int)h, height));
    }

    /// <summary>Whether a window at (x, y) shows enough of itself on one of the monitors (x, y, width, height).</summary>
    public static bool IsOnScreen(int x, int y, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        foreach (var m in monitors)
            if (x >= m.X - MinVisible && y >= m.Y && x + MinVisible <= m.X + m.W && y + MinVisible <= m.Y + m.H) return true;
        return false;
    }
}
