/*
 * Runs AssetChecker over the shipped assets, expecting no messages, and over a copy with two
 * damaged files, expecting exactly one message for each.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class ShippedAssetTests
{
    [Fact]
    public void The_shipped_assets_pass_the_asset_check()
    {
        Assert.Empty(AssetChecker.Check(AssetCopy.Shipped));
    }

    [Fact]
    public void A_broken_copy_fails_with_one_clear_line_per_broken_file()
    {
        using var assets = new AssetCopy();
        assets.Write("Levels/Level_1.json", File.ReadAllText(Path.Combine(AssetCopy.Shipped, "Levels/Level_1.json"))
                .Replace("\"Points\"", "\"Pionts\"", StringComparison.Ordinal))
            .Write("Configuration.json", """{ "EnemyKillReward": "twenty" }""");
        // The lists are compared in order, so Configuration.json must be reported before the level
        // file, although the level was damaged first.
        Assert.Equal([
            "Configuration.json: EnemyKillReward: expected a number, got the string \"twenty\"",
            "Levels/Level_1.json: children[9].children[0].components[0]: VertexPath has no authored field 'Pionts' (did you mean 'Points'?)",
        ], AssetChecker.Check(assets.Root));
    }
}
