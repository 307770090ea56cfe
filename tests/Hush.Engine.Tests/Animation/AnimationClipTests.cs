/*
 * Checks how a parsed clip turns key lists into motion: exact values at the keys, steady travel
 * through them, wrapping of looping time and the direction of a turn. Each test parses inline
 * JSON, samples it through Rot and reads the result back in degrees, so no world or animator is
 * involved.
 */
namespace Hush.Engine.Tests.Animation;

public class AnimationClipTests
{
    static Quaternion Rot(AnimationClip clip, float time)
    {
        // Sample fills arrays owned by the caller. Curve i is mapped to slot i, so r[0] is the
        // first curve in the JSON, which must be the rotation under test.
        var r = new Quaternion[clip.CurveCount];
        var p = new Vector3[clip.CurveCount];
        clip.Sample(time, Enumerable.Range(0, clip.CurveCount).ToArray(), null, r, p);
        return r[0];
    }

    /// <summary>
    /// Holds for turns about x alone, where X is sin(a/2) and W is cos(a/2): 80 degrees gives 0.643
    /// and 0.766, which lead back to 80.
    /// </summary>
    static float Pitch(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;

    [Fact]
    public void Keys_are_met_exactly_and_motion_flows_through_them_instead_of_stopping()
    {
        var clip = AnimationClipLoader.Parse("C", "C.clip.json",
            """{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[0, 0, 0, 0], [0.5, 40, 0, 0], [1, 80, 0, 0]] } ] }""");
        Assert.Equal(0f, Pitch(Rot(clip, 0)), 3);
        Assert.Equal(40f, Pitch(Rot(clip, 0.5f)), 3);
        Assert.Equal(80f, Pitch(Rot(clip, 1)), 3);
        // Through the middle key the curve keeps moving at the same rate on both sides.
        float before = Pitch(Rot(clip, 0.5f)) - Pitch(Rot(clip, 0.49f));
        float after = Pitch(Rot(clip, 0.51f)) - Pitch(Rot(clip, 0.5f));
        // An even pace is 0.8 degrees per hundredth of a second; a curve that rested at the key
        // would move almost nothing here.
        Assert.True(before > 0.5f);
        Assert.Equal(before, after, 2);
        // The open ends ease: the first hundredth moves less than one in the middle.
        Assert.True(Pitch(Rot(clip, 0.01f)) < before);
    }

    [Fact]
    public void A_looping_clip_repeats_its_first_key_at_the_end_and_is_continuous_across_the_seam()
    {
        var clip = AnimationClipLoader.Parse("C", "C.clip.json",
            """{ "length": 1, "loop": true, "curves": [ { "bone": "Spine", "rot": [[0, -30, 0, 0], [0.5, 30, 0, 0]] }, { "bone": "Hips", "pos": [[0, 0, 1, 0], [0.5, 0, 0.9, 0]] } ] }""");
        float end = Pitch(Rot(clip, clip.TimeAt(0.999, true)));
        float start = Pitch(Rot(clip, clip.TimeAt(1.001, true)));
        Assert.Equal(end, start, 0);
        Assert.Equal(-30f, Pitch(Rot(clip, clip.TimeAt(2.0, true))), 3);
        Assert.Equal(0.25f, clip.TimeAt(3.25, true), 4);
        Assert.Equal(1f, clip.TimeAt(3.25, false), 4);
    }

    [Fact]
    public void Rotations_take_the_short_way_between_keys()
    {
        var clip = AnimationClipLoader.Parse("C", "C.clip.json",
            """{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[0, 0, 170, 0], [1, 0, 190, 0]] } ] }""");
        // The keys lie 20 degrees apart through 180; the long way round, 340 degrees, would read
        // about 0 at the middle.
        var mid = Rot(clip, 0.5f);
        Assert.Equal(180f, MathX.ToEuler(mid).Y, 0.5f);
    }
}
