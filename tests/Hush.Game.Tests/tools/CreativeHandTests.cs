/*
 * Drives the CreativeHand overlay with synthetic pointer input in a headless run and checks how it
 * follows, reacts to presses and draws. Tests begin with Launch, and most then call SettleOn so
 * that what they measure starts from a known point. Position and scale are read from the hand's
 * own transform, the tilt from its first child, the picture.
 */
using Hush.Game.Tests.Support;
using Tidewright.Creative;

namespace Hush.Game.Tests.Tools;

[Collection(GameCollection.Name)]
public sealed class CreativeHandTests
{
    /// <summary>
    /// The caller owns the returned run and has to dispose it, which is why each test puts it in a
    /// using variable.
    /// </summary>
    static (GameRun run, CreativeHand hand) Launch(string scene = SceneLoader.MainScene)
    {
        var run = GameRun.Start(scene: scene);
        var hand = CreativeHand.Launch()!;
        run.Host.Step();
        return (run, hand);
    }

    static Vector2 HandAt(CreativeHand hand) => new(hand.Transform.Position.X, hand.Transform.Position.Y);

    // Within float rounding: the UI layout keeps the position in canvas units under the canvas scale.
    static bool IsAt(CreativeHand hand, Vector2 point) => Vector2.Distance(HandAt(hand), point) < 1e-3f;

    static void SettleOn(GameRun run, CreativeHand hand, Vector2 point)
    {
        run.Host.PointerMove(point);
        run.Host.StepUntil(() => IsAt(hand, point), 200, "hand reaches the pointer");
    }

    /// <summary>
    /// The quaternions q and -q are the same rotation, hence the absolute value. The dot product is
    /// the cosine of half the angle between the two, so 0.9999 tolerates about 1.6 degrees.
    /// </summary>
    static void AssertRotation(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.FromEuler(euler), actual)) > 0.9999f, $"rotation is {MathX.ToEuler(actual)}, not {euler}");

    [Theory]
    [InlineData(610f, 0f)]    // straight along x
    [InlineData(-300f, 400f)] // diagonally: the step is along the line, not per axis
    public void The_hand_trails_the_pointer_at_800_pixels_a_second_and_lands_exactly_on_it(float dx, float dy)
    {
        var (run, hand) = Launch();
        using var _ = run;
        var start = new Vector2(300, 300);
        SettleOn(run, hand, start);
        var target = start + new Vector2(dx, dy);
        // At 800 pixels a second and a frame of 1/60 s, for example, this is 13.3 pixels.
        float step = CreativeHand.Speed * run.Host.FrameTime;

        run.Host.PointerMove(target);
        run.Host.Step();
        var moved = HandAt(hand) - start;
        Assert.Equal(step, moved.Length(), 2);
        // For (-300, 400) the direction must be (-0.6, 0.8); equal steps on both axes would give
        // (-0.71, 0.71) and fail.
        Assert.Equal(0f, Vector2.Distance(Vector2.Normalize(moved), Vector2.Normalize(target - start)), 3);

        // The last step is shorter than a full one and ends on the pointer, without overshoot.
        int frames = (int)MathF.Ceiling((target - start).Length() / step);
        // One frame has already run, so this stops one frame short of arrival. With steps of 13.3
        // pixels, 610 pixels take 45.75 steps, so 46 frames: 1 + 44 are done here and the 46th
        // lands.
        run.Host.Step(frames - 2);
        Assert.False(IsAt(hand, target));
        run.Host.Step();
        Assert.True(IsAt(hand, target));
        run.Host.Step(3);
        Assert.True(IsAt(hand, target));
    }

    [Fact]
    public void A_press_shrinks_and_tilts_the_hand_and_a_release_springs_it_back()
    {
        var (run, hand) = Launch();
        using var _ = run;
        var picture = hand.Transform.GetChild(0);
        SettleOn(run, hand, new Vector2(200, 200));
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        AssertRotation(CreativeHand.RestTilt, picture.LocalRotation);  // it rests as a release leaves it

        run.Host.PointerPress(new Vector2(200, 200));
        run.Host.Step();
        Assert.InRange(hand.Transform.LocalScale.X, 0.8f, 0.999f);  // under way, not jumped
        run.Host.StepSeconds(0.15f);
        // Exact equality, so the shrink must have ended on its target by now and not merely be
        // close to it.
        Assert.Equal(new Vector3(0.8f), hand.Transform.LocalScale);
        AssertRotation(CreativeHand.PressedTilt, picture.LocalRotation);

        run.Host.PointerRelease();
        run.Host.StepSeconds(0.15f);
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        AssertRotation(CreativeHand.RestTilt, picture.LocalRotation);
    }

    [Fact]
    public void A_release_before_the_press_has_finished_still_ends_at_rest()
    {
        var (run, hand) = Launch();
        using var _ = run;
        run.Host.PointerPress(new Vector2(200, 200));
        run.Host.Step(2);
        run.Host.PointerRelease();
        // Twice the wait that the full press and release test gives a release, so a press still
        // running on after it would show up as a wrong scale or tilt.
        run.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        AssertRotation(CreativeHand.RestTilt, hand.Transform.GetChild(0).LocalRotation);
    }

    [Fact]
    public void The_hand_draws_over_every_canvas_and_never_takes_a_press()
    {
        var (run, hand) = Launch("Scenes/MainDev");
        using var _ = run;
        const string close = "DebugCanvas/DebugPanel/Close";
        var point = run.Find(close).GetComponent<UIRect>()!.ScreenRect.Center;
        SettleOn(run, hand, point);

        var picture = hand.Transform.GetChild(0).Entity.GetComponent<UIImage>()!;
        var drawList = run.World.GetSystem<UISystem>().DrawList;
        Assert.Same(picture, drawList[^1]);
        // Shows that the picture really covers the point; otherwise its absence from the hits
        // below would prove nothing.
        Assert.True(picture.Rect!.Contains(point));

        var hits = new List<UIGraphic>();
        UIEvents.RaycastAll(point, hits);
        Assert.DoesNotContain(picture, hits);
        Assert.Same(run.Find(close).GetComponent<UIImage>(), hits[0]);

        run.Host.Tap(point);
        Assert.False(DebugPanel.Instance!.Entity.ActiveSelf);
    }
}
