/*
 * Loads the authored audio and checks the samples themselves. The theories take their cases from
 * the Sounds and Music folders, so a new file is tested as soon as it is there. Effects and loops
 * share the level check in AssertLevels and differ in their allowed length and in how their ends
 * are judged: an effect must begin and end near silence, a loop must join up with itself.
 */
namespace Hush.Game.Tests.Audio;

/// <summary>Every authored sound and music loop renders, stays below full scale and starts and ends cleanly.</summary>
public class SoundAssetTests
{
    static readonly AssetDatabase Assets = AssetDatabase.ForRoot(AssetDatabase.DefaultRoot);

    public static TheoryData<string> Effects() => new(Assets.List("Sounds", ".json"));
    public static TheoryData<string> Loops() => new(Assets.List("Music", ".json"));

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_loud_enough_never_clips_and_has_no_click_at_either_end(string path)
    {
        var clip = Assets.Load<AudioClip>(path)!;
        Assert.InRange(clip.Length, 0.1f, 2.5f);
        AssertLevels(clip);
        // 330 is about 1% of the 16-bit range. The cast to int matters because Math.Abs throws for
        // the short value -32768.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 330 && Math.Abs((int)clip.Samples[^1]) < 330, $"{path} starts or ends away from silence");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_lasts_long_enough_never_clips_and_joins_its_end_to_its_start(string path)
    {
        var clip = Assets.Load<AudioClip>(path)!;
        Assert.InRange(clip.Length, 10f, 60f);
        AssertLevels(clip);
        // The jump from the last sample back to the first is no bigger than the music's own steps.
        var s = clip.Samples;
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        // A loop need not pass through silence: if its largest step is 900, a jump of 700 at the
        // seam does not stand out.
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"{path} clicks where it loops");
    }

    [Fact]
    public void There_are_sounds_and_at_least_two_loops()
    {
        Assert.True(Effects().Count >= 9);
        Assert.True(Loops().Count >= 2);
    }

    static void AssertLevels(AudioClip clip)
    {
        // The lower bound catches a sound too quiet to hear well, the upper one allows only for
        // float rounding above MaxPeak.
        Assert.InRange(clip.Peak, 0.25f, AudioClip.MaxPeak + 1e-4f);
        double mean = 0;
        foreach (short v in clip.Samples) mean += v;
        // The samples should swing evenly around zero; a mean beyond about 1% of the range fails.
        Assert.True(Math.Abs(mean / clip.SampleCount) < 330, $"{clip.Name} carries a DC offset");
    }
}
