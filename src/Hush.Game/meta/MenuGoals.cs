/// <summary>
/// The level's three objectives on the menu window, under the level's title, with the stars already
/// won for each lit. Refreshed at every level load and whenever the window shows.
/// </summary>
public sealed class MenuGoals : Behaviour
{
    const float Width = 820;
    ObjectiveLines _lines = null!;

    public override void OnCreate()
    {
        var panel = MetaUI.Rect(Entity, "Goals", MetaUI.V(0.5f, 1), MetaUI.V(0, -330), MetaUI.V(Width, ObjectiveLines.Height + 24), MetaUI.V(0.5f, 1));
        MetaUI.Image(panel, UISprite.RoundedBox, new Color(0.06f, 0.08f, 0.11f, 0.55f));
        _lines = new ObjectiveLines(panel.Entity, Width);
        Refresh();
    }

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        var game = MetaGame.Instance;
        if (_lines == null || !game.IsAlive()) return;
        // a user level or an endless one has the default objectives and no stars of its own
        int template = UserLevelRun.Active || EndlessRun.Active ? -1 : LevelReplay.TemplateToLoad;
        _lines.Show(game!.Goal(template), template >= 0 ? game.Progress.BestStars(template) : 0);
    }
}
