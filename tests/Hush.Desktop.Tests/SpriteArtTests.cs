using Hush.Desktop.UI;

namespace Hush.Desktop.Tests;

public class SpriteArtTests
{
    [Fact]
    public void Every_sprite_paints_a_distinct_shape_that_stays_on_its_canvas()
    {
        var seen = new List<byte[]>();
        foreach (var name in SpriteArt.Names)
        {
            var alpha = SpriteArt.Paint(name)!;
            int covered = alpha.Count(a => a > 127);
            Assert.InRange(covered, SpriteArt.Size * SpriteArt.Size / 20, SpriteArt.Size * SpriteArt.Size * 9 / 10);
            for (int i = 0; i < SpriteArt.Size; i++)  // the border stays clear, so nothing is cut off
            {
                Assert.True(alpha[i] < 128 && alpha[(SpriteArt.Size - 1) * SpriteArt.Size + i] < 128, $"{name} touches the top or bottom edge");
                Assert.True(alpha[i * SpriteArt.Size] < 128 && alpha[i * SpriteArt.Size + SpriteArt.Size - 1] < 128, $"{name} touches a side");
            }
            foreach (var other in seen)
                Assert.True(alpha.Zip(other).Count(p => Math.Abs(p.First - p.Second) > 127) > 200, $"{name} looks like an earlier sprite");
            seen.Add(alpha);
        }
        Assert.Null(SpriteArt.Paint("Unicorn"));
    }

    [Fact]
    public void Painting_smaller_keeps_the_shape()
    {
        var big = SpriteArt.Paint("Skull")!;
        var small = SpriteArt.Paint("Skull", 32)!;
        // the eye holes are clear and the forehead is solid at both sizes
        Assert.True(big[54 * 128 + 46] < 64 && small[13 * 32 + 11] < 96);
        Assert.True(big[30 * 128 + 64] > 192 && small[7 * 32 + 16] > 160);
    }
}
