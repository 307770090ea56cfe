/// <summary>
/// The exit trigger of a level. Its shield keeps the player out until the level's goals are
/// met; an entity tagged "Player" entering it ends the level with the complete window.
/// </summary>
public sealed class Finish : Behaviour
{
    [Authored] Signal _onFinish = new();
    [Authored] Entity? _shield = null;

    public override void OnTriggerEnter(Collider other)
    {
        // A dead player does not win, even when its body reaches the finish.
        if (other.Entity.Tag != "Player" || Level.PlayerHasDied) return;
        _onFinish.Invoke();
        Interface.Instance!.Windows.Complete.Show();
    }

    /// <summary>Lets the player in: the shield goes down.</summary>
    public void OpenShield()
    {
        if (_shield.IsAlive()) _shield!.SetActive(false);
    }
}
