/*
 * Pins down two pixel helpers: the test for an image of one colour, which also holds for no pixels
 * at all, and the hex text of a packed pixel.
 */
namespace Hush.Desktop.Tests;

public class ScreenshotCheckTests
{
    [Theory]
    [InlineData(new uint[0], true)]
    [InlineData(new uint[] { 7 }, true)]
    [InlineData(new uint[] { 7, 7, 7, 7, 7 }, true)]
    [InlineData(new uint[] { 8, 7, 7, 7, 7 }, false)]
    [InlineData(new uint[] { 7, 7, 7, 7, 8 }, false)]  // a single differing pixel at the very end still counts
    public void Single_colour_means_every_pixel_equals_the_first(uint[] pixels, bool single) =>
        Assert.Equal(single, ScreenshotCheck.IsSingleColour(pixels));

    /// <summary>
    /// The lowest byte, 0x11, is printed first, then 0x22 and 0x33; the top byte, 0xFF, does not
    /// appear.
    /// </summary>
    [Fact]
    public void Hex_reads_the_red_byte_first() => Assert.Equal("#112233", ScreenshotCheck.Hex(0xFF332211u));
}
