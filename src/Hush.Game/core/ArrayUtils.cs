namespace Game.Utilities;

/// <summary>Grows and shrinks plain arrays in place: each operation replaces the caller's array with a resized copy.</summary>
public static class ArrayUtils
{
    public static void Add<T>(ref T[] values, T value)
    {
        Array.Resize(ref values, values.Length + 1);
        values[^1] = value;
    }

    /// <summary>
    /// Lengthens the array by count and writes the sequence from the old end on. A shorter sequence
    /// leaves default values at the end; a longer one fails with an index error.
    /// </summary>
    public static void AddRange<T>(ref T[] array, int count, IEnumerable<T> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int index = array.Length;
        Array.Resize(ref array, array.Length + count);
        using var items = values.GetEnumerator();
        while (items.MoveNext()) array[index++] = items.Current;
    }

    /// <summary>Removes the first element equal to the value; a value not in the array is an argument error.</summary>
    public static void Remove<T>(ref T[] values, T value)
    {
        int index = Array.IndexOf(values, value);
        if (index < 0) throw new ArgumentException($"the value {value} is not in the array", nameof(value));
        RemoveAt(ref values, index);
    }

    /// <summary>Removes the element at the index, keeping the others in order; an index outside the array is an argument error.</summary>
    public static void RemoveAt<T>(ref T[] values, int index)
    {
        if ((uint)index >= (uint)values.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"index is outside an array of {values.Length}");
        if (index == values.Length - 1)
        {
            Array.Resize(ref values, values.Length - 1);
            return;
        }
        var shorter = new T[values.Length - 1];
        Array.Copy(values, 0, shorter, 0, index);
        Array.Copy(values, index + 1, shorter, index, values.Length - index - 1);
        values = shorter;
    }
}
