namespace Hush.Desktop.Tests;

public sealed class ScreenshotLimitTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("hush-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Only_the_newest_screenshots_stay_and_the_test_pictures_are_left_alone()
    {
        // Written out of order, so the age comes from the name, not from the order of writing.
        var names = Enumerable.Range(0, 8).Select(i => $"hush-20261223-0{i}0000-000.png").Reverse().ToList();
        foreach (var name in names.Append("smoke-test.png").Append("menu.png")) File.WriteAllText(Path.Combine(_dir, name), "png");

        Assert.Null(ScreenshotLimit.Prune(_dir, keep: 3));

        Assert.Equal(
            ["hush-20261223-050000-000.png", "hush-20261223-060000-000.png", "hush-20261223-070000-000.png", "menu.png", "smoke-test.png"],
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Null(ScreenshotLimit.Prune(_dir, keep: 3));  // at the bound: nothing more goes
        Assert.Equal(5, Directory.GetFiles(_dir).Length);
        Assert.Null(ScreenshotLimit.Prune(Path.Combine(_dir, "none")));  // no folder yet: nothing to do
    }
}
