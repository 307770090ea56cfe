/*
 * Checks how physics settings are built in, parsed from JSON and loaded by a world. The built-in
 * defaults serve as the reference: the shipped file must agree with them, and a world whose file
 * is broken must end up with them. Parsing on its own throws on bad input, while loading through a
 * world turns the same kind of error into one log line and carries on. The loading test writes its
 * own asset folders under the temp directory and removes them after the worlds are disposed.
 */
namespace Hush.Engine.Tests.PhysicsLayer;

public class PhysicsSettingsTests
{
    /// <summary>
    /// Climbs from the test binaries towards the drive root until a folder contains
    /// src/Hush.Game/Assets, so the depth of the build output doesn't matter. Reaching the root
    /// without a match throws, which keeps a wrong checkout layout from looking like a settings
    /// mismatch.
    /// </summary>
    static string GameAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Hush.Game", "Assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Hush.Game/Assets not found above the test folder");
    }

    [Fact]
    public void The_shipped_file_says_what_the_built_in_settings_say()
    {
        var file = Path.Combine(GameAssets(), "Settings", "Physics.json");
        var shipped = PhysicsSettings.Parse(File.ReadAllText(file), "Settings/Physics.json");
        var builtIn = PhysicsSettings.CreateDefault();

        // Compares both orders of each layer pair, so a matrix filled in on one side of the
        // diagonal alone would be noticed.
        for (int layer = 0; layer < PhysicsSettings.LayerCount; layer++)
        {
            Assert.Equal(builtIn.LayerToName(layer), shipped.LayerToName(layer));
            for (int other = 0; other < PhysicsSettings.LayerCount; other++)
                Assert.Equal(builtIn.Collides(layer, other), shipped.Collides(layer, other));
        }
        Assert.Equal(builtIn.Gravity, shipped.Gravity);
        Assert.Equal(builtIn.StaticOnlyMask, shipped.StaticOnlyMask);
        Assert.Equal(builtIn.HiddenMask, shipped.HiddenMask);
    }

    [Fact]
    public void Layers_and_masks_are_found_by_name()
    {
        var s = PhysicsSettings.CreateDefault();
        Assert.Equal([0, 2, 5, 6, 8, 9, 10], new[] { "Default", "IgnoreRaycast", "UI", "Player", "DeadBody", "Victim", "Enemy" }.Select(s.NameToLayer));
        Assert.Equal(-1, s.NameToLayer("Water"));
        Assert.Equal((1 << 0) | (1 << 9), s.GetMask(["Default", "Victim"]));
        // An unknown name must add no bit. Shifting by the -1 that NameToLayer returns would set
        // bit 31 instead, because C# uses just the low five bits of the shift count.
        Assert.Equal(1 << 9, s.GetMask(["Victim", "NoSuchLayer"]));
        Assert.Equal(~(1 << 2), s.DefaultRaycastMask);
        Assert.Equal("Enemy", s.LayerToName(10));
        // An index beyond the last layer is answered with an empty name, not an exception.
        Assert.Equal("", s.LayerToName(40));
    }

    [Theory]
    [InlineData("{", "Settings/Physics.json: not valid JSON")]
    [InlineData("{\"layers\": {}, \"gravty\": [0,-9.81,0]}", "Settings/Physics.json: gravty: unknown key")]
    [InlineData("{\"gravity\": [0, -9.81], \"layers\": {}}", "Settings/Physics.json: gravity: expected three numbers")]
    [InlineData("{\"layers\": {\"32\": \"Far\"}}", "Settings/Physics.json: layers.32: layer index must be a whole number from 0 to 31")]
    [InlineData("{\"layers\": {\"1\": \"A\", \"2\": \"A\"}}", "Settings/Physics.json: layers.2: layer name \"A\" is already used by layer 1")]
    [InlineData("{\"layers\": {\"1\": \"A\"}, \"ignoreCollisions\": [[\"A\", \"B\"]]}", "Settings/Physics.json: ignoreCollisions[0][1]: no layer is named \"B\"")]
    [InlineData("{\"layers\": {\"1\": \"A\"}, \"hiddenLayers\": \"A\"}", "Settings/Physics.json: hiddenLayers: expected a list of layer names")]
    [InlineData("{\"gravity\": [0, 1, 0]}", "Settings/Physics.json: layers: missing")]
    public void A_broken_file_is_refused_with_the_file_the_place_and_the_reason(string json, string expected)
    {
        var e = Assert.Throws<AssetException>(() => PhysicsSettings.Parse(json, "Settings/Physics.json"));
        // Only the start is compared, which leaves room for detail after the reason, such as what
        // a JSON parser adds for the "{" row.
        Assert.StartsWith(expected, e.Message);
        // The message has to fit one log line, since a world logs it as a single entry.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_project_file_sets_the_matrix_and_a_broken_one_falls_back_to_the_built_ins_with_one_log_line()
    {
        string root = Path.Combine(Path.GetTempPath(), "hush-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Settings", "Physics.json"),
                "{\"gravity\": [0, -5, 0], \"layers\": {\"0\": \"Default\", \"3\": \"Ghost\"}, \"ignoreCollisions\": [[\"Ghost\", \"Default\"]]}");
            using (var world = new World(new WorldOptions { AssetRoot = root }))
            {
                var s = PhysicsSystem.Of(world).Settings;
                Assert.Equal(new Vector3(0, -5, 0), s.Gravity);
                // The file lists the pair as Ghost, Default and leaves Ghost against itself alone,
                // so layer 3 ignores layer 0 but still meets layer 3.
                Assert.False(s.Collides(3, 0));
                Assert.True(s.Collides(3, 3));
            }

            string broken = Path.Combine(Path.GetTempPath(), "hush-physics-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(broken, "Settings"));
            File.WriteAllText(Path.Combine(broken, "Settings", "Physics.json"), "{\"layers\": 3}");
            var lines = new List<string>();
            using (var world = new World(new WorldOptions { AssetRoot = broken }))
            {
                // Attach the sink before asking for the physics system, so that a complaint logged
                // while the settings load there reaches the list.
                world.Logger.AddSink(lines.Add);
                // The broken file names no layers at all, so finding "Enemy" at 10 shows that the
                // built-in table is in use.
                Assert.Equal("Enemy", PhysicsSystem.Of(world).Settings.LayerToName(10));
            }
            Directory.Delete(broken, true);
            // Comparing the whole list also fails on a repeated complaint or an unrelated log
            // line.
            Assert.Equal(["Settings/Physics.json: layers: expected an object of \"index\": \"name\" (using the built-in physics settings)"], lines);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
