using Hush.Desktop.UI;
using Hush.Engine;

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

    [Fact]
    public void Mipmaps_halve_down_to_one_pixel_each_the_mean_of_the_four_below()
    {
        // a 4 x 4 mask: solid left half, clear right half, one odd pixel at the bottom right
        byte[] mask = [255, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 40];
        var chain = SpriteArt.WithMipmaps(mask, 4);
        Assert.Equal(3, SpriteArt.MipLevels(4));
        Assert.Equal(16 + 4 + 1, chain.Length);
        Assert.Equal(mask, chain[..16]);
        Assert.Equal([255, 0, 255, 10], chain[16..20]);
        Assert.Equal((255 + 0 + 255 + 10 + 2) / 4, chain[20]);
        // a painted sprite: its last level is about its mean coverage
        var skull = SpriteArt.Paint("Skull")!;
        var full = SpriteArt.WithMipmaps(skull, SpriteArt.Size);
        Assert.Equal(8, SpriteArt.MipLevels(SpriteArt.Size));
        Assert.Equal(skull.Average(a => (double)a), full[^1], 2.0);
    }
}

public class ImageShapeTests
{
    static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i + 2 < p.Length; i += 3)
            a += MathF.Abs((p[i + 1].X - p[i].X) * (p[i + 2].Y - p[i].Y) - (p[i + 2].X - p[i].X) * (p[i + 1].Y - p[i].Y)) / 2;
        return a;
    }

    [Theory]
    [InlineData(UIFillMethod.None, 0.3f, 1f)]  // no fill method: the whole image, whatever the amount
    [InlineData(UIFillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(UIFillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(UIFillMethod.Radial, 0.5f, 0.5f)]
    [InlineData(UIFillMethod.Radial, 1f, 1f)]
    [InlineData(UIFillMethod.Horizontal, 0f, 0f)]
    [InlineData(UIFillMethod.Radial, 2f, 1f)]  // clamped
    public void The_drawn_area_is_the_fill_amount(UIFillMethod method, float amount, float area)
    {
        var points = new Vector2[ImageShape.MaxPoints];
        int n = ImageShape.Build(method, amount, UIFillOrigin.Start, true, points);
        Assert.Equal(area, Area(points.AsSpan(0, n)), 2);
    }

    [Theory]
    [InlineData(400f, 100f)]  // wide: corners 50 × 50 on screen
    [InlineData(100f, 400f)]  // tall
    [InlineData(120f, 120f)]  // square: four quarters, no stretched strip
    public void A_sliced_image_keeps_square_corners_and_covers_the_whole_rectangle(float width, float height)
    {
        var points = new Vector2[ImageShape.MaxPoints];
        var uvs = new Vector2[ImageShape.MaxPoints];
        int n = ImageShape.Sliced(width, height, points, uvs);
        Assert.Equal(1f, Area(points.AsSpan(0, n)), 4);
        Assert.Equal(width == height ? 24 : 36, n);  // four corners, plus two edge patches along the longer side
        // the top left patch shows the sprite's top left quarter on a square of half the shorter side
        float half = MathF.Min(width, height) / 2;
        var inner = Enumerable.Range(0, n).Where(i => uvs[i] == new Vector2(0.5f, 0.5f))
            .Select(i => new Vector2(points[i].X * width, points[i].Y * height)).MinBy(p => p.Length());
        Assert.Equal(half, inner.X, 3);
        Assert.Equal(half, inner.Y, 3);
        Assert.All(uvs.Take(n), uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
        Assert.True(ImageShape.IsSliced(UISprite.RoundedBox) && !ImageShape.IsSliced(UISprite.Coin));
    }

    [Fact]
    public void Fills_grow_from_their_origin()
    {
        var points = new Vector2[ImageShape.MaxPoints];
        static (float minU, float maxU, float minV, float maxV) Bounds(ReadOnlySpan<Vector2> p)
        {
            float a = 1, b = 0, c = 1, d = 0;
            foreach (var q in p) { a = MathF.Min(a, q.X); b = MathF.Max(b, q.X); c = MathF.Min(c, q.Y); d = MathF.Max(d, q.Y); }
            return (a, b, c, d);
        }
        int n = ImageShape.Build(UIFillMethod.Horizontal, 0.3f, UIFillOrigin.End, true, points);
        Assert.Equal((0.7f, 1f, 0f, 1f), Bounds(points.AsSpan(0, n)));
        n = ImageShape.Build(UIFillMethod.Vertical, 0.3f, UIFillOrigin.Start, true, points);  // from the bottom (v = 1)
        Assert.Equal(0.7f, Bounds(points.AsSpan(0, n)).minV, 4);
        // a quarter pie from the top: clockwise covers the upper right, anticlockwise the upper left
        n = ImageShape.Build(UIFillMethod.Radial, 0.25f, UIFillOrigin.Start, true, points);
        Assert.Equal((0.5f, 1f, 0f, 0.5f), Bounds(points.AsSpan(0, n)));
        n = ImageShape.Build(UIFillMethod.Radial, 0.25f, UIFillOrigin.Start, false, points);
        Assert.Equal((0f, 0.5f, 0f, 0.5f), Bounds(points.AsSpan(0, n)));
    }
}
