/*
 * Checks AssetDatabase.CleanPath from both sides: one theory lists paths it must refuse with an
 * AssetException, the other lists paths it must accept and the form it returns. Only strings go
 * in, so no asset has to exist on disk.
 */
namespace Hush.Engine.Tests.Assets;

/// <summary>An authored asset path stays inside the Assets folder on every platform.</summary>
public sealed class AssetPathTests
{
    /// <summary>
    /// A step of "." or ".." is refused wherever it stands, even in "Levels/..", which would only
    /// lead back to the root.
    /// </summary>
    [Theory]
    [InlineData("../Secrets", "steps out of the Assets folder")]
    [InlineData("Levels/../../Secrets", "steps out of the Assets folder")]
    [InlineData("..\\Secrets", "steps out of the Assets folder")]
    [InlineData("Levels/..", "steps out of the Assets folder")]
    [InlineData("./Levels/Level_0", "steps out of the Assets folder")]
    // Windows drops trailing dots and spaces from a path step, so these would climb there.
    [InlineData("Levels/.../Secrets", "steps out of the Assets folder")]
    [InlineData("Levels/.. /../Secrets", "steps out of the Assets folder")]
    [InlineData("Levels/. /Level_0", "steps out of the Assets folder")]
    [InlineData("/etc/passwd", "is rooted")]
    [InlineData("\\\\server\\share\\x", "is rooted")]
    [InlineData("C:/Windows/win.ini", "is rooted")]
    [InlineData("C:Windows", "is rooted")]
    [InlineData("", "is empty")]
    public void Paths_that_could_leave_the_folder_are_refused(string path, string reason)
    {
        var e = Assert.Throws<AssetException>(() => AssetDatabase.CleanPath(path));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Backslashes become slashes and a trailing slash is dropped. Dots matter only when they make
    /// up a whole step, so "Coin..1" and ".hidden" pass.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level_0", "Levels/Level_0")]
    [InlineData("Levels\\Level_0", "Levels/Level_0")]
    [InlineData("Levels/Level_0/", "Levels/Level_0")]
    [InlineData("Sounds/Coin..1", "Sounds/Coin..1")]
    [InlineData(".hidden/x", ".hidden/x")]
    public void Relative_paths_are_kept(string path, string clean)
    {
        Assert.Equal(clean, AssetDatabase.CleanPath(path));
    }
}
