using System.Collections.Concurrent;

namespace Hush.Engine;

/// <summary>One named float that an on-screen control writes and readers look up by name.</summary>
public sealed class VirtualAxis
{
    internal VirtualAxis(string name) => Name = name;

    public string Name { get; }
    public float Value { get; private set; }

    /// <summary>Writes the value; not-a-number counts as 0 so a reader never sees NaN.</summary>
    public void Update(float value) => Value = float.IsNaN(value) ? 0f : value;
}

/// <summary>
/// The process-wide registry of named virtual input axes: a control registers an axis by name
/// and writes it, readers get its last value by name (0 for an axis nobody registered).
/// Registering a name again returns the axis already there, so a control made anew keeps working.
/// </summary>
public static class VirtualAxes
{
    static readonly ConcurrentDictionary<string, VirtualAxis> Axes = new(StringComparer.Ordinal);

    public static VirtualAxis Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Axes.GetOrAdd(name, n => new VirtualAxis(n));
    }

    public static bool IsRegistered(string name) => Axes.ContainsKey(name);

    /// <summary>Writes a registered axis; a name nobody registered is registered first.</summary>
    public static void Set(string name, float value) => Register(name).Update(value);

    public static float Get(string name) => Axes.TryGetValue(name, out var axis) ? axis.Value : 0f;

    public static void Unregister(string name) => Axes.TryRemove(name, out _);
}
