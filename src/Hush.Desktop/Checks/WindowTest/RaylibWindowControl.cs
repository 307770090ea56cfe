/*
 * Passes each window operation straight to raylib and keeps no state of its own, so each read asks
 * the window afresh. The raylib window has to be open before a member is used.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

internal sealed class RaylibWindowControl : IWindowControl
{
    public (int Width, int Height) Size => (GetScreenWidth(), GetScreenHeight());
    public bool Minimised => IsWindowMinimized();
    public bool Focused => IsWindowFocused();
    public void SetSize(int width, int height) => SetWindowSize(width, height);
    public void Minimise() => MinimizeWindow();
    public void Restore() => RestoreWindow();
    public void Hide() => SetWindowState(ConfigFlags.HiddenWindow);
    public void Show() => ClearWindowState(ConfigFlags.HiddenWindow);
    public void Focus() => SetWindowFocused();
}
