/*
 * Checks how broken templates and levels are reported, and that play carries on without a damaged
 * effect. Damage is written into a temporary AssetCopy first, and only then is a World, a GameRun
 * or AssetChecker pointed at its root. PlayTemplates.Check gives one line per problem plus a flag
 * that says whether the start is refused, while AssetChecker.Check returns its lines for a whole
 * folder.
 */
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// Templates the game instantiates in the middle of play, damaged: they are told when the scene
/// starts, a coin, weapon or health bar stops the start, an effect is left out of play without a
/// crash. A coordinate far beyond any level is a value error naming its place.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayTemplateTests
{
    /// <summary>
    /// Well-formed JSON whose only fault is the component type, so the error must point at
    /// components[0] and not at the syntax.
    /// </summary>
    const string Damaged = """{ "name": "X", "components": [ { "type": "NoSuchComponent" } ] }""";

    [Theory]
    [InlineData("Prefabs/Money", true)]
    [InlineData("Prefabs/HealthBar", true)]
    [InlineData("PlayerWeapons/Axe", true)]
    [InlineData("EnemyWeapons/Machete", true)]
    [InlineData("Effects/BloodExplosion", false)]
    [InlineData("Effects/RewardEffect", false)]
    [InlineData("Effects/BarrelExplosion", false)]
    public void A_damaged_play_template_is_told_in_one_line_at_the_start_and_refuses_the_start_by_kind(string path, bool refuses)
    {
        using var assets = new AssetCopy().Write(path + ".json", Damaged);
        using var world = new World(new WorldOptions { AssetRoot = assets.Root });
        // Check takes no folder, so the world built on the damaged copy has to exist before the
        // call.
        var lines = PlayTemplates.Check(out bool refuse);
        Assert.Equal(refuses, refuse);
        var line = Assert.Single(lines);
        Assert.StartsWith($"{path}.json: components[0]: unknown component type 'NoSuchComponent'", line);
        Assert.EndsWith(refuses ? "; the game cannot start without it" : "; play goes on without this effect", line);
    }

    [Fact]
    public void The_shipped_play_templates_are_all_whole()
    {
        using var world = new World();
        Assert.Empty(PlayTemplates.Check(out bool refuse));
        Assert.False(refuse);
    }

    [Fact]
    public void Play_goes_on_without_a_damaged_effect_where_it_would_have_appeared()
    {
        using var assets = new AssetCopy()
            .Write("Effects/BloodExplosion.json", Damaged)
            .Write("Effects/RewardEffect.json", Damaged)
            .Write("Effects/FootstepDust.json", Damaged);
        // The start must succeed here, since damaged effects are reported without refusing it.
        using var run = GameRun.Start(assetRoot: assets.Root);
        run.Host.Step(3);
        Assert.Null(BloodBurst.Show(Vector3.Zero));
        // Nothing is returned to check: the call and the three frames after it only have to run
        // without throwing.
        Interface.Instance!.ShowRewardEffect(10, Vector3.Zero);
        run.Host.Step(3);
    }

    [Fact]
    public void A_coordinate_beyond_any_level_is_a_value_error_naming_the_place_and_the_value()
    {
        string level = File.ReadAllText(Path.Combine(AssetCopy.Shipped, "Levels/Level_1.json"));
        // 3e38 still fits in a float, so the range check has to catch it and not a test for
        // infinity. If the level no longer held this exact position text, nothing would be
        // replaced and the single-problem check below would fail.
        using var assets = new AssetCopy().Write("Levels/Level_1.json", level.Replace("\"position\": [0, -0.1, 0]", "\"position\": [3e38, -0.1, 0]"));
        var problems = AssetChecker.Check(assets.Root);
        var line = Assert.Single(problems);
        Assert.Matches(@"^Levels/Level_1\.json: children\[\d+\]\.position\[0\]: 3e38 is beyond ±100000, farther than any place, angle or size in a level$", line);
    }

    [Fact]
    public void An_asset_that_is_a_fifo_or_a_device_is_refused_in_one_line_without_waiting_on_it()
    {
        // Windows has no mkfifo or /dev/zero, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        // The copied files must go first, because neither a pipe nor a link can be created over an
        // existing file.
        using var assets = new AssetCopy().Delete("Levels/Level_1.json").Delete("Effects/WickFire.json");
        // Waiting for mkfifo to exit makes sure the pipe exists before the check. Opening a pipe
        // with no writer blocks and /dev/zero never ends, so a checker that simply read them would
        // hang.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(assets.Root, "Levels/Level_1.json"))) mk.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(assets.Root, "Effects/WickFire.json"), "/dev/zero");
        var problems = AssetChecker.Check(assets.Root);
        Assert.Contains("Levels/Level_1.json: cannot be read: is not a regular file (a pipe or a device)", problems);
        Assert.Contains("Effects/WickFire.json: cannot be read: is not a regular file (a device)", problems);
    }
}
