using Tidewright.Saves;

/// <summary>
/// The coin a killed enemy drops. Once its dropper allows it, touching it or the start of the
/// bunker run sends it jumping into the player's chest, and landing credits EnemyKillReward.
/// </summary>
public sealed class Money : Behaviour
{
    const float JumpHeight = 0.5f;
    const float FlightTime = 0.3f;

    /// <summary>May be collected; cleared the moment collection starts, so a coin pays once.</summary>
    public bool CanCollect { get; set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (CanCollect && other.Entity.Tag == "Player") Collect();
    }

    public override void OnPhysicsStep()
    {
        if (CanCollect && Player.Instance is { MovingToBunker: true }) Collect();
    }

    /// <summary>Starts the flight into the player; the coin travels with the player while it flies.</summary>
    public void Collect()
    {
        CanCollect = false;
        var player = Player.Instance!;
        // The flight is a tween; a falling body would fight it.
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        Transform.SetParent(player.Transform, keepWorld: true);
        var end = player.Transform.InverseTransformPoint(player.ChestPoint.Position);
        Transform.TweenLocalJump(end, JumpHeight, 1, FlightTime).OnComplete(Arrive);
    }

    void Arrive()
    {
        int reward = Configuration.Data.EnemyKillReward;
        Saves.Coins += reward;
        Interface.Instance!.ShowRewardEffect(reward, Transform.Position);
        AudioManager.Instance?.Play(AudioManager.SoundType.Money, 1);
        MoneyHolder.Instance!.Redraw();
        Entity.Destroy();
    }
}
