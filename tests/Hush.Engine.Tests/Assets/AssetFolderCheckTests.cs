namespace Hush.Engine.Tests.Assets;

/// <summary>
/// Registered for this project's process by TestClasses, as a program registers its checks. It speaks only about folders
/// that hold "rules.txt": each line of it is a problem to report, "throw" makes it fail.
/// </summary>
public sealed class RulesFileCheck : IAssetFolderCheck
{
    public IEnumerable<string> Check(AssetDatabase assets)
    {
        string file = Path.Combine(assets.Root, "rules.txt");
        if (!File.Exists(file)) yield break;
        foreach (var line in File.ReadAllLines(file))
        {
            if (line == "throw") throw new InvalidOperationException("the rules file said so");
            yield return "rules.txt: " + line;
        }
    }
}

public sealed class AssetFolderCheckTests
{
    [Fact]
    public void A_folder_check_beside_the_engine_adds_its_lines_to_the_others_and_a_failing_one_is_one_line()
    {
        using var assets = new TempAssets()
            .Write("Prefabs/Broken.json", """{ "nme": "x" }""")
            .Write("rules.txt", "b is wrong\na is wrong");
        Assert.Collection(AssetChecker.Check(assets.Root),
            line => Assert.StartsWith("Prefabs/Broken.json: ", line),
            line => Assert.Equal("rules.txt: a is wrong", line),
            line => Assert.Equal("rules.txt: b is wrong", line));

        assets.Write("rules.txt", "fine\nthrow");
        Assert.Contains($"{assets.Root}: RulesFileCheck failed: InvalidOperationException: the rules file said so", AssetChecker.Check(assets.Root));
    }
}
