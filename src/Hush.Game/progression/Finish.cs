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
        if (other.Entity.Tag != "Player") return;
        _onFinish.Invoke();
        Interface.Instance!.Windows.Complete.Show();
    }

    public void OpenShield()
    {
        if (_shield.IsAlive()) _shield!.SetActive(false);
    }
}
