namespace Hush.Desktop;

/// <summary>The window operations the window test drives: raylib's in the program, a fake in tests.</summary>
internal interface IWindowControl
{
    (int Width, int Height) Size { get; }
    bool Minimised { get; }
    bool Focused { get; }
    void SetSize(int width, int height);
    void Minimise();
    void Restore();
    void Hide();
    void Show();
    void Focus();
}
