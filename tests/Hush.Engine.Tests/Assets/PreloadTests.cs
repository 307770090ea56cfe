namespace Hush.Engine.Tests.Assets;

/// <summary>Assets started on a pool thread: a load meanwhile waits for them and gets their result or their error.</summary>
public sealed class PreloadTests
{
    [Fact]
    public void A_preloaded_clip_is_the_one_every_later_load_gets_and_a_broken_one_fails_the_load_with_its_line()
    {
        using var assets = new TempAssets()
            .Write("Sounds/Tone.json", """{ "length": 0.5, "layers": [ { "wave": "sine", "pitch": 440 } ] }""")
            .Write("Sounds/Broken.json", """{ "length": 0.5, "layers": [ { "wave": "buzz" } ] }""");
        var db = AssetDatabase.ForRoot(assets.Root);
        db.Preload<AudioClip>("Sounds/Tone");
        db.Preload<AudioClip>("Sounds/Tone");  // a second start is the same load
        db.Preload<AudioClip>("Sounds/Broken");
        db.Preload<AudioClip>("Sounds/Missing");

        var tone = db.Load<AudioClip>("Sounds/Tone");
        Assert.NotNull(tone);
        Assert.Equal(22050, tone.SampleCount);
        Assert.Same(tone, db.Load<AudioClip>("Sounds/Tone"));
        var error = Assert.Throws<AssetException>(() => db.Load<AudioClip>("Sounds/Broken"));
        Assert.StartsWith("Sounds/Broken.json", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Null(db.Load<AudioClip>("Sounds/Missing"));
    }
}
