namespace Hush.Desktop.Tests;

/// <summary>A screenshot counts as saved only when the file on disk holds what was encoded.</summary>
public sealed class ScreenshotFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hush-shot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_write_that_leaves_an_empty_or_short_file_is_a_failure_and_a_whole_one_is_not()
    {
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4];
        string file = Path.Combine(_dir, "screenshots", "smoke-test.png");
        // what a full disk did: the exporter reported success over a file of 0 bytes
        string? empty = ScreenshotFile.WriteBytes(png, file, _dir, (f, _) => File.WriteAllBytes(f, []));
        Assert.Equal($"{file}: the screenshot on disk is 0 bytes, not the 8 written (is the disk full?)", empty);
        string? cut = ScreenshotFile.WriteBytes(png, file, _dir, (f, b) => File.WriteAllBytes(f, b[..5]));
        Assert.StartsWith($"{file}: the screenshot on disk is 5 bytes", cut);
        Assert.Null(ScreenshotFile.WriteBytes(png, file, _dir));
        Assert.Equal(png, File.ReadAllBytes(file));
    }
}
