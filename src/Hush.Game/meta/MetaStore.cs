/// <summary>
/// The meta game's own integers in the progress store, beside the six progress keys and under keys
/// of their own, so an older progress file (without them) simply reads as their defaults. A stored
/// value out of its range is refused: one log line per key and world, and the default is used
/// until the game writes a good value over it. Writes go through the store like every other key
/// (the whole file written atomically at the end of the frame).
/// </summary>
public sealed class MetaStore
{
    readonly KeyValueStore _store;
    readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    public MetaStore(KeyValueStore store) => _store = store;

    public KeyValueStore Store => _store;

    /// <summary>The stored value when it lies in [min, max]; absent: the fallback; out of range: refused, the fallback.</summary>
    public int Read(string key, int min, int max, int fallback, string what)
    {
        if (!_store.HasKey(key)) return fallback;
        int v = _store.GetInt(key);
        if (v >= min && v <= max) return v;
        Refuse(key, v, $"is not {what}");
        return fallback;
    }

    /// <summary>A count that can only grow from zero.</summary>
    public int ReadCount(string key) => Read(key, 0, int.MaxValue, 0, "a count (0 or more)");

    /// <summary>One log line for a stored value the game cannot use.</summary>
    public void Refuse(string key, int value, string why)
    {
        if (_refused.Add(key)) Log.Write($"{KeyValueStore.FileName}: \"{key}\" = {value} {why}; using the default");
    }

    public void Write(string key, int value)
    {
        _store.SetInt(key, value);
        _refused.Remove(key);
    }

    /// <summary>Adds to a count, saturating instead of wrapping round.</summary>
    public void Add(string key, int amount)
    {
        if (amount <= 0) return;
        long sum = (long)ReadCount(key) + amount;
        Write(key, (int)Math.Min(sum, int.MaxValue));
    }
}
