/*
 * Runs AssetChecker.Check over throw-away folders and compares the problem lines it returns.
 * GoodFolder supplies a scene, a prefab, a data asset and a stray text file that give no lines;
 * the second test writes broken files on top of it, so each expected line comes from one of those.
 * The last test passes the path of a folder that was never made.
 */
namespace Hush.Engine.Tests.Assets;

public sealed class AssetCheckerTests
{
    static TempAssets GoodFolder() => new TempAssets()
        .Write("Scenes/Main.json", """{ "name": "Main", "children": [ { "template": "Prefabs/Thing", "set": { "FxProbe.Speed": 2 } } ] }""")
        .Write("Prefabs/Thing.json", """{ "components": [ { "type": "FxProbe", "Other": { "ref": "" } } ] }""")
        .Write("Settings/FxTuning.json", """{ "Speed": 2 }""")
        .Write("notes.txt", "not an asset");

    [Fact]
    public void A_sound_folder_has_no_problems()
    {
        using var assets = GoodFolder();
        Assert.Empty(AssetChecker.Check(assets.Root));
    }

    [Fact]
    public void Every_broken_file_gives_one_line_and_the_scene_is_started()
    {
        using var assets = GoodFolder();
        // Write replaces a file that is already there, so the good tuning and scene files turn bad
        // here, while Prefabs/Thing stays good and adds no line.
        assets.Write("Settings/FxTuning.json", """{ "Sped": 2 }""")
            .Write("Levels/Level_0.json", """{ "components": [ { "type": "FxProbe", "Speed": true } ] }""")
            .Write("Levels/Level_1.json", """{ "children": [ { "template": "Prefabs/Gone" } ] }""")
            .Write("Prefabs/Strict.json", """{ "components": [ { "type": "FxStrict", "Limit": -2 } ] }""")
            .Write("Scenes/Main.json", """{ "components": [ { "type": "FxBrokenStart" } ] }""");
        // Order counts: the lines are sorted by file, not by the order of writing. The Strict line
        // needs an instance, because its setter refuses -2 only when the value is set.
        Assert.Equal([
            "Levels/Level_0.json: components[0].Speed: expected a number, got true",
            "Levels/Level_1.json: children[0].template: no template at 'Prefabs/Gone'",
            "Prefabs/Strict.json: components[0]: setting the value failed: must not be negative (Parameter 'value')",
            "Scenes/Main.json: the scene failed to start: InvalidOperationException: the camera is missing",
            "Settings/FxTuning.json: FxData has no authored field 'Sped' (did you mean 'Speed'?)",
        ], AssetChecker.Check(assets.Root));
    }

    [Fact]
    public void A_missing_folder_is_one_problem()
    {
        string missing = Path.Combine(Path.GetTempPath(), "hush-no-such-assets");
        Assert.Equal([$"{missing}: the Assets folder does not exist"], AssetChecker.Check(missing));
    }
}
