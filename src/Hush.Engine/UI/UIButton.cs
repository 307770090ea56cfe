namespace Hush.Engine;

/// <summary>
/// Raises OnClick when the pointer is pressed on it and released while still over it. While
/// pressed and over it, its target graphic (its own image unless authored) is tinted with
/// PressTint. A press lands on the button above the topmost graphic under the pointer.
/// </summary>
public sealed class UIButton : Behaviour
{
    public Signal OnClick = new();
    public Color PressTint = new(0.78f, 0.78f, 0.78f);
    public bool Interactable = true;
    public UIGraphic? TargetGraphic;

    public bool IsPressed { get; internal set; }

    public override void OnCreate() => TargetGraphic ??= GetComponent<UIGraphic>();

    public override void OnDisable()
    {
        IsPressed = false;
        ShowPressed(false);
    }

    internal void ShowPressed(bool pressed)
    {
        if (TargetGraphic.IsAlive()) TargetGraphic!._tint = pressed ? PressTint : Color.White;
    }

    /// <summary>Clicks the button from code, as the pointer would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
