/// <summary>An alarm in the level that the player sets off by walking into its trigger, every time anew.</summary>
public sealed class SignallingDevice : SignallingCore
{
    internal bool _playerInZone;

    public override void OnTriggerEnter(Collider other)
    {
        if (_playerInZone || other.Entity.Tag != "Player") return;
        _playerInZone = true;
        Alert();
        AudioManager.Instance?.Play(AudioManager.SoundType.AlertBanksOnRope, 1);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.Tag == "Player") _playerInZone = false;
    }
}
