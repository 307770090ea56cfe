/// <summary>
/// The root of the user interface: the game status the rest of the game consults, the three
/// windows, and the routines that must outlive their starter.
/// </summary>
public sealed class Interface : Singleton<Interface>
{
    public enum StatusOfGame { Menu = 0, Game = 1, End = 2 }

    public struct WindowsPreset
    {
        public CompleteWindow Complete;
        public FailWindow Fail;
        public MenuWindow Menu;
    }

    [Authored] WindowsPreset _windows = default;

    public WindowsPreset Windows => _windows;

    public StatusOfGame GameStatus { get; set; }

    /// <summary>A copy of GameStatus taken every frame, for inspection.</summary>
    public StatusOfGame TestStatus;

    public override void OnCreate()
    {
        base.OnCreate();
        App.TargetFrameRate = 60;
    }

    public override void OnFrame() => TestStatus = GameStatus;
}
