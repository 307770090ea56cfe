/*
 * Pins how amounts become text and that the drawn text fits its box on screen. The two theories at
 * the top pass numbers straight to UITools and compare strings, with no game running. The later
 * tests start a GameRun, put a value into the static Saves, and read the resulting UIText. A
 * changed balance reaches its label through MoneyHolder.Redraw, so that call must come between
 * writing Saves.Coins and reading the label.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;
using Tidewright.UI.Tools;

namespace Hush.Game.Tests.Coins;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because Saves and
/// MoneyHolder.Instance are static and shared by the whole process.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MoneyFormatTests
{
    /// <summary>
    /// The unit is picked before rounding: 999999 is below the million threshold, so it stays in K
    /// and rounds up to "1000K". Below ten units two decimals are kept (1.23K), above that one
    /// (12.3T, 123.5M), and trailing zeros are dropped. Negative amounts are not shortened but
    /// written in full with grouped digits.
    /// </summary>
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

    /// <summary>
    /// Values are boxed as object so that one table can mix numeric types. Rounding to a whole
    /// number comes before shortening: 1000.5m becomes 1000 and then "1K".
    /// </summary>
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
        // Unboxing to the exact type lets the compiler bind each call for that type. A new type in
        // Numbers needs its own arm here, or the case ends in the ArgumentException.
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

    [Fact]
    public void A_balance_too_long_for_its_label_is_drawn_smaller_to_fit_and_a_short_one_at_the_authored_size()
    {
        using var run = GameRun.Start();
        var label = run.Find("UI/Coins/Label");
        var text = label.GetComponent<UIText>()!;
        float authored = text.FontSize, width = label.GetComponent<UIRect>()!.LocalRect.Width;
        // The short balance comes last on purpose: after two shrunken texts it proves that the
        // size returns to the authored one. The longest, "-2147483648", has 11 characters and so
        // needs about 7.04 times the font size in width.
        foreach (int coins in new[] { int.MinValue, int.MaxValue, 12345 })
        {
            Saves.Coins = coins;
            MoneyHolder.Instance!.Redraw();
            // a digit of the UI font is about 0.64 of its size: the text must fit the box beside the coin icon
            Assert.True(text.Text.Length * 0.64f * text.FontSize <= width, $"{text.Text} at {text.FontSize} in {width}");
            if (coins == 12345) Assert.Equal(authored, text.FontSize);
        }
    }

    [Fact]
    public void The_level_number_of_the_largest_stored_level_is_not_negative_and_fits_its_banner()
    {
        // The banner shows the stored level plus one, which for int.MaxValue no longer fits an int
        // and would wrap to a negative number.
        using var run = GameRun.Start(() => Saves.Level = int.MaxValue);
        run.Host.Step();
        // The pattern accepts a minus sign so that a wrapped number is still selected and then
        // caught by the check for '-'.
        var labels = run.Scene.GetComponentsInChildren<UIText>(includeInactive: true).Where(t => System.Text.RegularExpressions.Regex.IsMatch(t.Text, @"^LEVEL -?\d")).ToList();
        Assert.Contains(labels, t => t.Text == "LEVEL 2147483648");
        Assert.DoesNotContain(labels, t => t.Text.Contains('-'));
        foreach (var t in labels)
            Assert.True(t.Text.Length * 0.64f * t.FontSize <= t.GetComponent<UIRect>()!.LocalRect.Width, $"{t.Text} at {t.FontSize}");
    }
}
