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

    // A recording stores its seed and replays against the state hash, so the sequence of a seed is
    // part of the file format: these are xoshiro128** seeded by splitmix32, worked out apart from this code.
    [Fact]
    public void Seed_1_gives_the_published_generator_sequence_and_an_empty_range_draws_nothing()
    {
        var r = new RandomSource(1);
        Assert.Equal([2442144158u, 3238099751u], new[] { r.NextUInt(), r.NextUInt() });
        Assert.Equal(7, r.Range(7, 7));          // nothing drawn
        Assert.Equal(3, r.Range(3, 2));
        Assert.Equal(3819917871u, r.NextUInt());
        Assert.Equal((2104621829u >> 8) / 16777215f, r.NextFloat());
        Assert.Equal([4, 9, 3], new[] { r.Range(0, 10), r.Range(0, 10), r.Range(0, 10) });
    }
}
