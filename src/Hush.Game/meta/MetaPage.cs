/// <summary>One full screen of the meta game (the level map, the shop, the statistics), built once and refreshed each time it opens.</summary>
public abstract class MetaPage
{
    protected MetaPage(MetaScreens screens, string name)
    {
        Screens = screens;
        Root = MetaUI.Fill(screens.CanvasRoot, name).Entity;
        Root.SetActive(false);
    }

    public MetaScreens Screens { get; }
    public Entity Root { get; }
    protected MetaGame Game => Screens.Game;

    /// <summary>The buttons a keyboard or pad moves between, in reading order.</summary>
    public readonly List<UIButton> Buttons = new();

    /// <summary>Brings the page up to date with the records; called when it opens and after a change.</summary>
    public abstract void Refresh();

    /// <summary>Called every frame while the page is open (the shop turns its preview).</summary>
    public virtual void Tick() { }

    public virtual void Closed() { }

    protected UIButton AddButton(UIButton button)
    {
        Buttons.Add(button);
        return button;
    }
}
