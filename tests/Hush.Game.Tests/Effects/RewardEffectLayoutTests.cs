/*
 * Shows a reward through the running game's Interface, then compares the screen rectangles of its
 * coin, text and container along X.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Effects;

[Collection(GameCollection.Name)]
public sealed class RewardEffectLayoutTests
{
    [Fact]
    public void The_coin_icon_sits_beside_the_amount_not_under_it_and_both_stay_inside_the_effect()
    {
        using var run = GameRun.Start();
        run.Host.Step();
        Interface.Instance!.ShowRewardEffect(20, new Vector3(0, 1, 0));
        run.Host.Step();
        // Takes the first child, so the reward just shown must come first under this parent.
        var effect = run.Find("UI/RewardEffects").Transform.GetChild(0).Entity;
        Rect Of(string child) => effect.Transform.Find(child)!.Entity.GetComponent<UIRect>()!.ScreenRect;
        Rect coin = Of("Coin"), text = Of("Text"), all = effect.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(coin.Max.X <= text.Min.X, $"the coin ({coin}) runs into the text ({text})");
        // Only the right edge is allowed 0.5 of overhang.
        Assert.True(coin.Min.X >= all.Min.X && text.Max.X <= all.Max.X + 0.5f);
    }
}
