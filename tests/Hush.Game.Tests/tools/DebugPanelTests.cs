/*
 * Tests the debug panel of Scenes/MainDev by filling its level field and using its buttons or
 * methods, then reading the saves, the loaded level and the labels. Start opens that scene,
 * optionally on a copied asset folder with a chosen number of levels and with an action that
 * prepares the saves.
 */
using Hush.Game.Tests.Support;
using Tidewright.Saves;

namespace Hush.Game.Tests.Tools;

[Collection(GameCollection.Name)]
public sealed class DebugPanelTests
{
    const string Field = "DebugCanvas/DebugPanel/Field";

    static GameRun Start(AssetCopy? assets = null, Action? before = null) =>
        GameRun.Start(before, assets?.Root, scene: "Scenes/MainDev");

    static UIInputField InputField(GameRun run) => run.Find(Field).GetComponent<UIInputField>()!;

    /// <summary>
    /// Levels count from 0, so ten of them allow 0 to 9. The text is clamped after each key: "42"
    /// is 4, then 42 becomes 9; "-3" is a lone minus, then -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("42", "9")]
    [InlineData("-3", "0")]
    [InlineData("7", "7")]
    [InlineData("12abc34567890", "9")]   // letters dropped, each digit clamped as it lands
    [InlineData("--7", "0")]             // one leading minus only
    [InlineData("x y.z", "")]            // nothing but digits gets in
    [InlineData("0000000000000000000000000000000000000000004", "4")]  // long text: clamped at every digit, it never grows
    public void Typed_numbers_are_clamped_to_the_templates_there_are(string typed, string shown)
    {
        using var assets = new AssetCopy().WithLevelCount(10);
        using var run = Start(assets);
        run.Host.Step();
        run.Tap(Field);
        run.Type(typed);
        Assert.Equal(shown, InputField(run).Text);
    }

    [Fact]
    public void Loading_a_level_sets_level_and_location_hides_the_panel_and_prices_the_next_reward()
    {
        using var assets = new AssetCopy().WithLevelCount(10);
        using var run = Start(assets, () => Saves.Level = 3);
        run.Host.Step();
        Assert.True(DebugPanel.Instance!.Entity.ActiveSelf);
        Assert.Equal("Current Level: 3", run.Find("DebugCanvas/DebugPanel/CurrentLevel").GetComponent<UIText>()!.Text);
        run.Tap(Field);
        run.Type("7");
        run.Tap("DebugCanvas/DebugPanel/Load");
        Assert.Equal((7, 7, 7), (Saves.Level, Saves.Location, run.LevelNumber));
        Assert.False(DebugPanel.Instance.Entity.ActiveSelf);
        Interface.Instance!.Windows.Complete.Show();
        // The reward fits ten per level counted from 1: (7 + 1) * 10.
        Assert.Equal("+80", run.Find("UI/Windows/Complete/Panel/Reward/Value").GetComponent<UIText>()!.Text);
        // The complete window appears one second after it is shown, so Next can't be tapped
        // sooner.
        run.Host.StepSeconds(1.1f);
        run.Tap("UI/Windows/Complete/Panel/Next");
        Assert.True(DebugPanel.Instance.Entity.ActiveSelf);  // every load shows it again
        // The label keeps the 3 it got at the start, although level 7 has been loaded since.
        Assert.Equal("Current Level: 3", run.Find("DebugCanvas/DebugPanel/CurrentLevel").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void On_the_shipped_levels_typing_2_and_pressing_load_jumps_to_level_2()
    {
        using var run = Start();
        run.Host.Step();
        run.Tap(Field);
        run.Type("2");
        run.Tap("DebugCanvas/DebugPanel/Load");
        run.Host.Step();
        Assert.Equal((2, 2, 2), (Saves.Level, Saves.Location, run.LevelNumber));
        // The menu counts levels from 1, so level 2 reads as 3.
        Assert.Equal("LEVEL 3", run.Find("UI/Windows/Menu/Level").GetComponent<UIText>()!.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void Empty_or_unreadable_text_loads_nothing(string text)
    {
        using var run = Start(before: () => (Saves.Level, Saves.Location) = (1, 1));
        run.Host.Step();
        var level = run.Level;
        // Set directly, because typing would drop the letters and clamp the digits before the
        // parse could fail. 99999999999 fails because it is above the int limit of 2147483647.
        InputField(run).Text = text;
        Assert.Equal(text, InputField(run).Text);  // the change handler stops at the parse and leaves it
        DebugPanel.Instance!.LoadLevel();
        Assert.Same(level, run.Level);
        Assert.Equal((1, 1), (Saves.Level, Saves.Location));
        Assert.True(DebugPanel.Instance.Entity.ActiveSelf);
    }

    [Fact]
    public void Restart_shows_the_closed_panel_again_and_a_scene_without_one_loads_as_usual()
    {
        // The order matters: DebugPanel.Instance is static, so the null check in the second run
        // also demands that nothing is left over from this one.
        using (var run = Start())
        {
            run.Host.Step();
            // Closed first, so that finding it active at the end shows that the restart reopened
            // it.
            DebugPanel.Instance!.Close();
            Interface.Instance!.Windows.Fail.Show();
            run.Host.StepSeconds(1.6f);
            run.Tap("UI/Windows/Fail/Panel/Restart");
            Assert.True(DebugPanel.Instance.Entity.ActiveSelf);
        }
        using (var plain = GameRun.Start())
        {
            Assert.Null(DebugPanel.Instance);
            Assert.Equal(0, plain.LevelNumber);
        }
    }
}
