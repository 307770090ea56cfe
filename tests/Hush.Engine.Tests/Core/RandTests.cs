/*
 * Checks that RandomSource repeats its sequence for an equal seed and keeps to the ends of its
 * integer and float ranges.
 */
namespace Hush.Engine.Tests.Core;

public class RandTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_another_seed_differs()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var c = new RandomSource(8);
        // ToArray fixes the 20 draws; a lazy query would draw new numbers from a at the second
        // comparison.
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }

    [Fact]
    public void Integer_range_excludes_the_maximum_and_float_range_stays_inside_both_ends()
    {
        var r = new RandomSource(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(2, 5);
            Assert.InRange(v, 2, 4);
            seen.Add(v);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(r.NextFloat(), 0f, 1f);
        }
        // 2, 3 and 4 must all turn up, so the range reaches its last allowed value.
        Assert.Equal(3, seen.Count);
        // An empty range gives back its minimum instead of failing.
        Assert.Equal(4, r.Range(4, 4));
    }
}
