namespace Hush.Engine;

/// <summary>
/// The names of the 32 layers, for templates ("layer": "Enemy") and layer masks (["Default", "Victim"]).
/// Starts with the game's fixed table; the physics settings may rename layers when they load.
/// </summary>
public static class LayerNames
{
    static readonly string?[] Names = new string?[32];
    static readonly object Gate = new();

    static LayerNames() => ResetToDefaults();

    /// <summary>0 "Default", 2 "IgnoreRaycast", 5 "UI", 6 "Player", 8 "DeadBody", 9 "Victim", 10 "Enemy".</summary>
    public static void ResetToDefaults()
    {
        lock (Gate)
        {
            Array.Clear(Names);
            Names[0] = "Default";
            Names[2] = "IgnoreRaycast";
            Names[5] = "UI";
            Names[6] = "Player";
            Names[8] = "DeadBody";
            Names[9] = "Victim";
            Names[10] = "Enemy";
        }
    }

    /// <summary>Names (or renames, or with null clears) one layer.</summary>
    public static void Set(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0-31");
        lock (Gate) Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The layer with this exact name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (Gate) return Names[layer] ?? "";
    }

    /// <summary>Every named layer, for error hints.</summary>
    public static IReadOnlyList<string> All()
    {
        var list = new List<string>();
        lock (Gate)
            foreach (var n in Names)
                if (n != null) list.Add(n);
        return list;
    }
}
