/// <summary>
/// A line at the top of the screen during an endless run: the idea the level is built round while
/// its menu shows ("BARREL PEN"), and a note while the next level is still being proven.
/// </summary>
public sealed class EndlessBanner : Behaviour
{
    UIText _text = null!;
    UIImage _panel = null!;

    public override void OnCreate()
    {
        var rect = MetaUI.Rect(Entity, "EndlessBanner", MetaUI.V(0.5f, 1), MetaUI.V(0, -560), MetaUI.V(760, 84));
        _panel = MetaUI.Image(rect, UISprite.RoundedBox, MetaUI.Panel);
        _text = MetaUI.Label(rect.Entity, "Text", MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(720, 70), "", 44);
        rect.Entity.SetActive(false);
    }

    public override void OnFrame()
    {
        string line = Line();
        var shown = _panel.Entity;
        if (line.Length == 0)
        {
            if (shown.ActiveSelf) shown.SetActive(false);
            return;
        }
        if (!shown.ActiveSelf) shown.SetActive(true);
        if (_text.Text != line) _text.Text = line;
    }

    static string Line()
    {
        if (MetaScreens.Instance is { IsOpen: true }) return "";
        if (EndlessRun.Preparing) return "PREPARING THE NEXT LEVEL...";
        var ui = Interface.Instance;
        bool menu = ui.IsAlive() && ui!.GameStatus == Interface.StatusOfGame.Menu;
        return menu && EndlessRun.Active ? EndlessRun.Title : "";
    }
}
