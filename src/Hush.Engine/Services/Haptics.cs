namespace Hush.Engine;

/// <summary>The five feedback kinds, from a confirmation to a hard knock.</summary>
public enum HapticKind { Success, Failure, Light, Medium, Heavy }

/// <summary>
/// Haptic feedback of the current world. A phone would vibrate; the desktop shakes the camera
/// briefly instead (HapticsSystem.ShakeOffset). While <see cref="Enabled"/> is off every request
/// is dropped. Each world starts with it on, as an application does.
/// </summary>
public static class Haptics
{
    public static bool Enabled
    {
        get => World.Current.GetSystem<HapticsSystem>().Enabled;
        set => World.Current.GetSystem<HapticsSystem>().Enabled = value;
    }

    public static void Success() => Play(HapticKind.Success);
    public static void Failure() => Play(HapticKind.Failure);
    public static void Light() => Play(HapticKind.Light);
    public static void Medium() => Play(HapticKind.Medium);
    public static void Heavy() => Play(HapticKind.Heavy);

    public static void Play(HapticKind kind) => World.Current.GetSystem<HapticsSystem>().Play(kind);
}
