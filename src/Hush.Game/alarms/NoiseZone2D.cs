/// <summary>
/// The twin of <see cref="NoiseZone"/> for 2D layouts: the same noise and cool-down, reaching the
/// registry's 2D vision sensors. The engine has one physics world, so its entries come from the
/// same trigger callbacks as the 3D zone's.
/// </summary>
public sealed class NoiseZone2D : Behaviour
{
    public float alert_range = 20;
    public float cooldown = 4;
    public Template? noise_fx;
    public AudioSource? audio_source;
    /// <summary>Seconds since the zone was last armed; negative while cooling down, armed above 0.</summary>
    public float timer;

    public override void OnCreate() => audio_source = GetComponent<AudioSource>();

    public override void OnFrame() => timer += Time.Delta;

    public override void OnTriggerEnter(Collider other)
    {
        if (timer > 0 && other.Entity.GetComponent<VisionTarget>() != null) TriggerNoise();
    }

    public void TriggerNoise()
    {
        timer = -cooldown;
        var sensors = VisionRegistry.GetAll2DInRange(Transform.Position, alert_range);
        for (int i = 0; i < sensors.Count; i++) sensors[i].Alert(Transform.Position);
        NoiseEffect.Spawn(noise_fx, Transform.Position);
        audio_source?.Play();
    }
}
