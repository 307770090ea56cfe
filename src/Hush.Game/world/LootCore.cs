/// <summary>
/// The shared pick-up of things lying in a level: a trigger zone, a progress bar that fills while
/// the player stands in the zone without walking, a highlight outline, and the final pick-up.
/// The trigger collider sits on this component's own entity; the bar's parent is the indicator
/// shown and hidden as a whole. Templates start with the indicator hidden and the outline on.
/// </summary>
public class LootCore : Behaviour
{
    const float FillPerSecond = 0.3f;

    [Authored] internal UIImage _barValue = null!;
    internal bool _playerInZone;
    internal bool _used;
    internal Outline? _outline;

    Entity Indicator => _barValue.Transform.Parent!.Entity;

    public override void OnStart() => _outline = GetComponentInChildren<Outline>();

    public override void OnTriggerEnter(Collider other)
    {
        if (_playerInZone || other.Entity.Tag != "Player") return;
        _barValue.FillAmount = 0;
        _playerInZone = true;
        ShowIndicator();
        if (_outline != null) _outline.Enabled = false;
        AudioManager.Instance?.Play(AudioManager.SoundType.GrabLoot, 1);
        Player.Instance!.Looting = true;
    }

    // Leaving does not look at _playerInZone: any exit of the player resets the zone.
    public override void OnTriggerExit(Collider other)
    {
        if (_used || other.Entity.Tag != "Player") return;
        _playerInZone = false;
        Indicator.SetActive(false);
        if (_outline != null) _outline.Enabled = true;
        Player.Instance!.Looting = false;
    }

    public override void OnPhysicsStep()
    {
        if (!_playerInZone || _used || Player.Instance!.CurrentStatus == Player.Status.Move) return;
        _barValue.FillAmount += Configuration.Data.LootPickUpTimeMult * FillPerSecond * Time.PhysicsDelta;
        if (_barValue.FillAmount >= 1)
        {
            _used = true;
            PickUp();
        }
    }

    // Items lie turned every way; the bar always faces the camera square on.
    void ShowIndicator()
    {
        var indicator = Indicator;
        indicator.SetActive(true);
        var camera = Camera.Main;
        if (camera != null) indicator.Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>Completes the pick-up once; kinds override it and call this last.</summary>
    public virtual void PickUp()
    {
        Player.Instance!.Looting = false;
        AudioManager.Instance?.Play(AudioManager.SoundType.Money, 1);
        Log.Write("Sound money!!");
        Entity.Destroy();
    }
}
