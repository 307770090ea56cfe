/// <summary>The blood burst of a hit or a kill: the blood effect at a point, gone 2 s later.</summary>
public static class BloodBurst
{
    const string EffectPath = "Effects/BloodExplosion";
    public const float Lifetime = 2f;

    public static Entity? Show(Vector3 at)
    {
        var effect = PlayTemplates.Effect(EffectPath);
        if (effect == null) return null;
        var instance = effect.Instantiate(at, Quaternion.Identity);
        instance.Destroy(Lifetime);
        return instance;
    }
}
