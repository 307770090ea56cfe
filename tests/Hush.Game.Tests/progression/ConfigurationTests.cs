/*
 * Checks the reward formula and the shipped configuration record. Both depend on static state, the
 * saved level and the cached data object, so a host is started first in each test.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Progression;

[Collection(GameCollection.Name)]
public sealed class ConfigurationTests
{
    /// <summary>
    /// For the largest level the product wraps: 2147483647 * 10 + 10 is ten times 2 to the 31st,
    /// which leaves exactly 0 in 32 bits.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(5, 60)]
    [InlineData(int.MaxValue, unchecked(int.MaxValue * 10 + 10))]  // 32-bit arithmetic, as the store holds it
    public void The_level_reward_is_ten_per_completed_level_plus_ten(int level, int reward)
    {
        using var host = new HeadlessHost();
        Saves.Reload();
        Saves.Level = level;
        Assert.Equal(reward, Configuration.Formulas.LevelReward);
    }

    [Fact]
    public void The_shipped_record_is_loaded_once_with_the_default_values_and_readable_cone_colours()
    {
        using var host = new HeadlessHost();
        var data = Configuration.Data;
        Assert.Same(data, Configuration.Data);
        var fresh = new Configuration();
        // Compares by reflection, so a new public field is covered without a change here. The
        // colour preset is left out and checked separately below.
        foreach (var field in typeof(Configuration).GetFields().Where(f => f.FieldType != typeof(Configuration.VisionColorPreset)))
            Assert.Equal(field.GetValue(fresh), field.GetValue(data));
        var colors = data.EnemyVisionColors;
        var looks = new[] { colors.Default.Evaluate(0), colors.Danger.Evaluate(0), colors.Haunts.Evaluate(0) };
        Assert.Equal(3, looks.Distinct().Count());
        Assert.All(looks, c => Assert.InRange(c.A, 0.3f, 0.9f));  // translucent, yet visible on the ground
        Assert.True(colors.Haunts.Evaluate(0).R > colors.Haunts.Evaluate(0).G + 0.3f);  // pursuit reads as red
    }
}
