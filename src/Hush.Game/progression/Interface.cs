using System.Globalization;

/// <summary>
/// The root of the user interface: the game status the rest of the game consults, the three
/// windows, the floating reward texts, and the routines that must outlive their starter.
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

    const float RewardEffectLife = 2f;

    [Authored] Transform? _rewardEffectRoot = null;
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

    /// <summary>The floating "+{0}" text of coins just earned, at the screen position of a world point, gone after 2 s.</summary>
    public void ShowRewardEffect(int reward, Vector3 worldPoint)
    {
        var template = PlayTemplates.Effect("Effects/RewardEffect");
        if (template == null) return;
        var effect = template.Instantiate(_rewardEffectRoot ?? Transform);
        var camera = Camera.Main;
        // Screen canvases place their elements in window pixels, with the depth in z.
        if (camera != null) effect.Transform.Position = camera.WorldToScreenPoint(worldPoint);
        var text = effect.GetComponentInChildren<UIText>();
        if (text != null) text.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "+{0}", reward);
        effect.Destroy(RewardEffectLife);
    }
}
