/*
 * Feeds one broken JSON text to the template loader and to the clip parser, and checks that each
 * error names the file, the line and a shortened quote. The last test calls AssetException.At
 * directly to check how line breaks are removed.
 */
namespace Hush.Engine.Tests.Assets;

/// <summary>The parser echoes the broken input (a bad literal quotes the rest of the file); the error must stay one short line.</summary>
public sealed class BrokenJsonMessageTests
{
    const string BrokenLiteral = "{\n  \"active\": f,alse,\n  \"children\": [\n    { \"name\": \"A\" },\n    { \"name\": \"B\" }\n  ]\n}\n";

    [Fact]
    public void A_template_with_a_broken_literal_fails_in_one_short_line()
    {
        using var assets = new TempAssets();
        // The 2000 spaces lengthen the rest of the file, so an echo that was not cut would break
        // the length limit below.
        assets.Write("Bad.json", BrokenLiteral + new string(' ', 2000) + "\n");
        using var host = assets.Host();
        var e = Assert.Throws<AssetException>(() => host.World.Assets.Load<Template>("Bad"));
        Assert.StartsWith("Bad.json: invalid JSON at line 2: 'f,alse,", e.Message);
        // The parser's reason must survive the cut, so only the quoted input may be shortened.
        Assert.EndsWith("is an invalid JSON literal. Expected the literal 'false'", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 160, e.Message);
    }

    [Fact]
    public void A_clip_with_a_broken_literal_fails_in_one_short_line()
    {
        var e = Assert.Throws<AssetException>(() => AnimationClipLoader.Parse("Run", "Run.clip.json", BrokenLiteral.Replace("active", "loop", StringComparison.Ordinal)));
        Assert.StartsWith("Run.clip.json: not valid JSON (line 2): 'f,alse,", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 160, e.Message);
    }

    [Fact]
    public void Line_breaks_in_any_reason_become_spaces()
    {
        // The line break and the three spaces after it collapse into one space.
        Assert.Equal("A.json: x: first second", AssetException.At("A.json", "x", "first\r\n   second").Message);
    }
}
