/*
 * Checks the ArrayUtils operations that swap a caller's array for a resized copy through a ref
 * parameter. Edits and Refusals are tables of cases, each holding a start array and a delegate
 * that performs one operation; one test compares results, the other expects an argument error and
 * the same array back. Tracked, a sequence that records its own release, covers how AddRange
 * treats its source.
 */
using Game.Utilities;

namespace Hush.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class ArrayUtilsTests
{
    /// <summary>
    /// A delegate type of its own is needed because Action cannot take a ref parameter.
    /// </summary>
    public delegate void Edit(ref int[] values);

    public sealed record Case(string Name, int[] Start, Edit Edit, int[] Expected)
    {
        /// <summary>
        /// Shows the case by its name instead of printing the arrays and the delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// AddRange grows the array by count, not by the number of items supplied: one item with a
    /// count of 3 turns length 1 into 4 and leaves the last two at 0.
    /// </summary>
    public static TheoryData<Case> Edits => new()
    {
        new("Add to an empty array", [], (ref int[] v) => ArrayUtils.Add(ref v, 5), [5]),
        new("Add at the end", [1, 2], (ref int[] v) => ArrayUtils.Add(ref v, 3), [1, 2, 3]),
        new("RemoveAt the only element", [7], (ref int[] v) => ArrayUtils.RemoveAt(ref v, 0), []),
        new("RemoveAt 0 of three", [1, 2, 3], (ref int[] v) => ArrayUtils.RemoveAt(ref v, 0), [2, 3]),
        new("RemoveAt the middle", [1, 2, 3], (ref int[] v) => ArrayUtils.RemoveAt(ref v, 1), [1, 3]),
        new("RemoveAt the last", [1, 2, 3], (ref int[] v) => ArrayUtils.RemoveAt(ref v, 2), [1, 2]),
        new("Remove the first equal one", [4, 2, 4], (ref int[] v) => ArrayUtils.Remove(ref v, 4), [2, 4]),
        new("AddRange exactly count", [1], (ref int[] v) => ArrayUtils.AddRange(ref v, 2, [2, 3]), [1, 2, 3]),
        new("AddRange fewer than count", [1], (ref int[] v) => ArrayUtils.AddRange(ref v, 3, [2]), [1, 2, 0, 0]),
        new("AddRange of nothing", [1], (ref int[] v) => ArrayUtils.AddRange(ref v, 0, []), [1]),
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edits_replace_the_array_with_a_resized_copy(Case c)
    {
        // A separate copy, since values and c.Start begin as the same array and a change in place
        // would otherwise go unnoticed.
        var original = (int[])c.Start.Clone();
        var values = c.Start;
        c.Edit(ref values);
        Assert.Equal(c.Expected, values);
        Assert.Equal(original, c.Start);  // the old array is left as it was
    }

    public static TheoryData<Case> Refusals => new()
    {
        new("Remove a missing value", [1, 2], (ref int[] v) => ArrayUtils.Remove(ref v, 9), []),
        new("RemoveAt past the end", [1, 2, 3], (ref int[] v) => ArrayUtils.RemoveAt(ref v, 3), []),
        new("RemoveAt -1", [1, 2, 3], (ref int[] v) => ArrayUtils.RemoveAt(ref v, -1), []),
        new("RemoveAt on an empty array", [], (ref int[] v) => ArrayUtils.RemoveAt(ref v, 0), []),
        new("AddRange of no sequence", [1], (ref int[] v) => ArrayUtils.AddRange(ref v, 1, null!), []),
        new("AddRange with a negative count", [1, 2], (ref int[] v) => ArrayUtils.AddRange(ref v, -1, [5]), []),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Argument_errors_leave_the_array_unchanged(Case c)
    {
        var before = c.Start;
        var values = c.Start;
        // ThrowsAny also accepts derived types, so null and out-of-range errors both satisfy it.
        Assert.ThrowsAny<ArgumentException>(() => c.Edit(ref values));
        // Compares references: a failed call must not even assign an equal copy.
        Assert.Same(before, values);
    }

    /// <summary>
    /// Yields 10, 20, 30 and so on, up to count items.
    /// </summary>
    sealed class Tracked(int count) : IEnumerable<int>
    {
        public bool Released;
        public IEnumerator<int> GetEnumerator()
        {
            // The finally block runs when the loop ends or when the enumerator is disposed part
            // way, so Released stays false if a caller abandons the enumeration without disposing
            // it.
            try { for (int i = 1; i <= count; i++) yield return i * 10; }
            finally { Released = true; }
        }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void AddRange_releases_the_sequence_also_when_it_holds_more_than_count(int supplied, bool fails)
    {
        int[] values = [1];
        var items = new Tracked(supplied);
        void Act() => ArrayUtils.AddRange(ref values, 2, items);
        // The third item has no slot, as count is 2. The error is raised in the middle of the
        // enumeration, so Released can be true only if AddRange disposes the enumerator on failure
        // too.
        if (fails) Assert.Throws<IndexOutOfRangeException>(Act);
        else
        {
            Act();
            Assert.Equal([1, 10, 20], values);
        }
        Assert.True(items.Released);
    }
}
