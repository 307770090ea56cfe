/// <summary>
/// The player's "reduce motion" choice: when on, camera shake, hit-stop and the stealth-kill slow
/// motion are left out. Like the cone palette it is one integer under its own store key beside the
/// progress keys, written as soon as it changes; every effect that moves the picture asks
/// <see cref="Enabled"/> before it starts.
/// </summary>
public static class ReducedMotion
{
    public const string StoreKey = "ReduceMotion";

    /// <summary>The stored choice; any value other than 1 (also a missing key) is off.</summary>
    public static bool Enabled => World.Current.Store.GetInt(StoreKey, 0) == 1;

    public static void Set(bool enabled) => World.Current.Store.SetInt(StoreKey, enabled ? 1 : 0);

    public static void Switch() => Set(!Enabled);
}
