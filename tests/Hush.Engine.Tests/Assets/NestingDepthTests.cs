/*
 * Covers two kinds of nesting: templates that include each other across many files, and brackets
 * nested inside a single file. Each has a case far past its limit that must end in a short
 * AssetException, and the template chain also has a case that must still load.
 */
namespace Hush.Engine.Tests.Assets;

/// <summary>Nesting that would otherwise recurse without end is refused with a clear line, not a crashed process.</summary>
public sealed class NestingDepthTests
{
    [Fact]
    public void A_long_chain_of_nested_templates_is_refused_at_the_outer_file()
    {
        using var assets = new TempAssets();
        const int chain = 3000;
        // Each file includes the next and the last is an empty object, so the chain has no loop
        // and only its depth can be refused.
        for (int i = 0; i < chain; i++)
            assets.Write($"Chain/T{i}.json", i == chain - 1 ? "{}" : $$"""{ "children": [ { "template": "Chain/T{{i + 1}}" } ] }""");
        using var host = assets.Host();
        var e = Assert.Throws<AssetException>(() => host.World.Assets.Load<Template>("Chain/T0"));
        Assert.StartsWith("Chain/T0.json: children[0].template: ", e.Message);
        Assert.Contains("nest more than", e.Message);
        // A message that gained a wrapper for each level of the chain would break this limit.
        Assert.True(e.Message.Length < 300, e.Message);
    }

    [Fact]
    public void A_chain_within_the_limit_still_loads()
    {
        using var assets = new TempAssets();
        for (int i = 0; i < 20; i++)
            assets.Write($"Chain/T{i}.json", i == 19 ? """{ "name": "Leaf" }""" : $$"""{ "children": [ { "template": "Chain/T{{i + 1}}" } ] }""");
        using var host = assets.Host();
        // The root of a nested template takes the place of the child entry that names it, so 20
        // files give 20 entities.
        Assert.Equal(20, host.World.Assets.Load<Template>("Chain/T0")!.EntityCount);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Json_nested_past_the_parser_depth_is_one_clear_line(string open, string close)
    {
        using var assets = new TempAssets();
        // Opening and closing marks balance around the 1, so the text is valid JSON and only its
        // depth is at fault.
        string deep = string.Concat(Enumerable.Repeat(open, 100_000)) + "1" + string.Concat(Enumerable.Repeat(close, 100_000));
        assets.Write("Deep.json", $$"""{ "components": [ { "type": "FxAll", "Records": {{deep}} } ] }""");
        using var host = assets.Host();
        var e = Assert.Throws<AssetException>(() => host.World.Assets.Load<Template>("Deep"));
        Assert.StartsWith("Deep.json: ", e.Message);
        Assert.Contains("nest deeper than 64 levels", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
