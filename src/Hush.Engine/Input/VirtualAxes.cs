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
/// One world's named virtual input axes (world.Input.Axes): a control registers an axis by name
/// and writes it, readers get its last value by name (0 for an axis nobody registered).
/// Registering a name again returns the axis already there, so a control made anew (a scene
/// reloaded in the same world) keeps working. A new world starts with every axis at rest.
/// </summary>
public sealed class VirtualAxisSet
{
    readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);

    public VirtualAxis Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_axes.TryGetValue(name, out var axis)) _axes.Add(name, axis = new VirtualAxis(name));
        return axis;
    }

    public bool IsRegistered(string name) => _axes.ContainsKey(name);

    /// <summary>Writes a registered axis; a name nobody registered is registered first.</summary>
    public void Set(string name, float value) => Register(name).Update(value);

    public float Get(string name) => _axes.TryGetValue(name, out var axis) ? axis.Value : 0f;

    public void Unregister(string name) => _axes.Remove(name);
}

/// <summary>The current world's virtual axes (see VirtualAxisSet), and the names of the two that steer.</summary>
public static class VirtualAxes
{
    /// <summary>The steering axes the joystick and the keys write and the player reads.</summary>
    public const string Horizontal = "Horizontal", Vertical = "Vertical";

    static VirtualAxisSet Axes => World.Current.Input.Axes;

    public static VirtualAxis Register(string name) => Axes.Register(name);
    public static bool IsRegistered(string name) => Axes.IsRegistered(name);
    public static void Set(string name, float value) => Axes.Set(name, value);
    public static float Get(string name) => Axes.Get(name);
    public static void Unregister(string name) => Axes.Unregister(name);
}
