namespace Hush.Engine;

/// <summary>A set of layers as a bit mask; authored as a list of layer names, used wherever a query takes an int mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0), Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name throws, naming it.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = LayerNames.NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"'{n}' is not a layer name", nameof(names));
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
