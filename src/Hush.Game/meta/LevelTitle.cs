/// <summary>
/// The title a generated level carries on its root ("barrel pen", "two screamers"): the idea the
/// level is built round, shown on the menu window of an endless run. Shipped levels have none.
/// </summary>
public sealed class LevelTitle : Behaviour
{
    public string Title = "";
}
