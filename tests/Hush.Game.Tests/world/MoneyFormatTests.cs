using Hush.Game.Tests.Support;
using Tidewright.Saves;
using Tidewright.UI.Tools;

namespace Hush.Game.Tests.Coins;

[Collection(GameCollection.Name)]
public sealed class MoneyFormatTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(99999, "100K")]
    [InlineData(150000, "150K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(123456789, "123.5M")]
    [InlineData(1000000000, "1B")]                 // each threshold itself takes the larger unit
    [InlineData(1500000000, "1.5B")]
    [InlineData(15500000000, "15.5B")]
    [InlineData(1000000000000, "1T")]
    [InlineData(12340000000000, "12.3T")]
    [InlineData(1000000000000000, "1Qa")]
    [InlineData(1230000000000000, "1.23Qa")]
    [InlineData(12340000000000000, "12.3Qa")]
    [InlineData(1000000000000000000, "1Qi")]
    [InlineData(long.MaxValue, "9.22Qi")]
    [InlineData(-5000, "-5,000")]
    [InlineData(-2000000, "-2,000,000")]
    public void ShrinkWorker_abbreviates_by_the_threshold_table(long value, string text) =>
        Assert.Equal(text, UITools.ShrinkWorker(value));

    public static TheoryData<object, string> Numbers => new()
    {
        { 5, "5" },
        { 2.5, "2" },                 // halves go to the even neighbour
        { 3.5, "4" },
        { 1234.5f, "1.23K" },
        { 1000.5m, "1K" },
        { ulong.MaxValue, "9.22Qi" },  // beyond the 64-bit range: its nearest end
        { 1e30, "9.22Qi" },
        { double.NegativeInfinity, "-9,223,372,036,854,775,808" },
        { double.NaN, "0" },
        { float.NaN, "0" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void ToMoneyFormat_rounds_any_number_and_never_throws(object value, string text)
    {
        string result = value switch
        {
            int i => UITools.ToMoneyFormat(i),
            double d => UITools.ToMoneyFormat(d),
            float f => UITools.ToMoneyFormat(f),
            decimal m => UITools.ToMoneyFormat(m),
            ulong u => UITools.ToMoneyFormat(u),
            _ => throw new ArgumentException(value.GetType().Name),
        };
        Assert.Equal(text, result);
    }

    [Theory]
    [InlineData(12345, "12345")]
    [InlineData(-5, "-5")]
    public void The_coin_label_shows_plain_digits(int coins, string text)
    {
        using var run = GameRun.Start();
        Saves.Coins = coins;
        MoneyHolder.Instance!.Redraw();
        Assert.Equal(text, run.Find("UI/Coins/Label").GetComponent<UIText>()!.Text);
    }
}
