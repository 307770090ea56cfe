namespace Utils;

/// <summary>Layer masks and indices by the names of the project's physics layers, looked up on every call.</summary>
public static class LayerUtils
{
    public static int GetDoorsLayerMask() => Physics.GetMask("Default", "Victim");

    /// <summary>Every layer but "Victim": what cuts a radar fan.</summary>
    public static int GetRadarAllLayerMask() => ~Physics.GetMask("Victim");

    public static int GetVictimLayerMask() => Physics.GetMask("Victim");

    public static int GetVictimLayer(bool isVictim) => Physics.NameToLayer(isVictim ? "Victim" : "Default");
}
