/// <summary>
/// A patch of ground (gravel, a creaking floor) that makes a noise when something enemies can see
/// steps into it: it alerts the vision sensors around it towards itself, shows its effect and
/// plays its sound, then stays silent for the cool-down. The 3D and 2D zones differ only in which
/// sensors they reach.
/// </summary>
public abstract class NoiseZoneCore : Behaviour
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
        AlertSensors(Transform.Position);
        NoiseEffect.Spawn(noise_fx, Transform.Position);
        audio_source?.Play();
    }

    protected abstract void AlertSensors(Vector3 point);
}
