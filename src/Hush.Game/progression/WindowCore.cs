/// <summary>Base of the windows: showing and hiding switch the window's own object.</summary>
public class WindowCore : Behaviour
{
    public virtual void Show() => Entity.SetActive(true);

    public virtual void Hide() => Entity.SetActive(false);
}
