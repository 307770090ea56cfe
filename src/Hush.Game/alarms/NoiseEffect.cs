/// <summary>Where a noise zone's effect appears: at the scene root, one unit above the zone, turned as its template is.</summary>
public static class NoiseEffect
{
    public static void Spawn(Template? effect, Vector3 zonePosition)
    {
        if (effect == null) return;
        // Placed before it wakes, so the effect starts where it belongs.
        using (World.Current.BeginConstruction())
        {
            var fx = effect.Instantiate();
            fx.Transform.Position = zonePosition + Vector3.UnitY;
        }
    }
}
