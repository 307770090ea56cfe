/*
 * Runs the asset check on the shipped assets, which must exit with 0, and then on a temporary copy
 * with one level spoiled, which must exit with 1. The copy keeps the shipped files untouched.
 */
namespace Hush.Desktop.Tests;

public class CheckAssetsTests
{
    [Fact]
    public void The_shipped_assets_check_clean_and_a_broken_copy_prints_its_problem_and_fails()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.CheckAssets(AssetDatabase.DefaultRoot, output));
        Assert.StartsWith("assets: no problems in ", output.ToString());

        string copy = Directory.CreateTempSubdirectory("hush-desktop-assets-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(AssetDatabase.DefaultRoot, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(copy, Path.GetRelativePath(AssetDatabase.DefaultRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            File.WriteAllText(Path.Combine(copy, "Levels", "Level_2.json"), "{ \"name\": \"Level_2\", \"components\": [ { \"type\": \"Level\" } ],\n  \"children\": [ { \"name\": } ] }");
            output = new StringWriter();
            Assert.Equal(1, Program.CheckAssets(copy, output));
            Assert.Equal(["Levels/Level_2.json: invalid JSON at line 2: '}' is an invalid start of a value", "assets: 1 problem(s)"],
                output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // Runs after a failed assertion too, so no copy of the assets is left behind.
            Directory.Delete(copy, recursive: true);
        }
    }
}
