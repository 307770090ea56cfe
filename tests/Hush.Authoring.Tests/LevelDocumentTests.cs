/*
 * Checks that level files survive loading, saving and compiling, and that damaged or oversized
 * files are refused with a usable message. The round-trip and edit tests build templates and
 * compare or search the text lines of InstanceTree.Of, so a changed entity or field shows up as a
 * differing line. The refusal tests write a file and expect LevelDocument.Load to throw. Test
 * output goes to a temporary folder; the shipped levels are only read.
 */
using Hush.Autoplay;

namespace Hush.Authoring.Tests;

public sealed class LevelDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so theory rows that write the same file name,
    /// such as bad.json, get separate folders.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("hush-authoring-").FullName;

    public void Dispose()
    {
        // An IOException, for example from a file still held open, leaves the folder behind
        // instead of failing a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<int> ShippedLevels() => new(AutoplayRunner.ShippedLevels());

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_saves_back_to_a_file_that_builds_the_same_level(int level)
    {
        var assets = LevelDocument.ShippedAssets;
        var shipped = assets.Load<Template>($"Levels/Level_{level}")!;
        var doc = LevelDocument.Load(Path.Combine(assets.Root, "Levels", $"Level_{level}.json"));
        string file = Path.Combine(_folder, $"Level_{level}.json");
        doc.Save(file);

        var again = LevelDocument.Load(file);
        var rebuilt = assets.CompileTemplate("UserLevels/Check", file, File.ReadAllText(file));
        var expected = InstanceTree.Of(shipped);
        var actual = InstanceTree.Of(rebuilt);
        // Without this floor, two empty descriptions would compare equal and nothing would have
        // been checked.
        Assert.True(expected.Count > 50, "the description covers the level");
        // Lines are compared before counts so that a failure shows the first differing entity or
        // field; the count then catches extra lines at the end of either list.
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++) Assert.Equal(expected[i], actual[i]);
        Assert.Equal(expected.Count, actual.Count);
        // the writer is a fixed point: a saved file saves to the same bytes
        Assert.Equal(File.ReadAllBytes(file), again.ToBytes());
    }

    [Fact]
    public void An_edit_shows_in_the_built_level_and_the_file_ends_up_complete()
    {
        var doc = LevelDocument.New("Mine");
        Geometry.SetPosition(doc.Find("Player")!, new Vector3(1.25f, 0, -6.5f));
        // The levels subfolder does not exist yet, so Save has to create it.
        string file = Path.Combine(_folder, "levels", "Mine.json");
        doc.Save(file);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
        var tree = InstanceTree.Of(LevelDocument.Load(file).Compile());
        Assert.Contains(tree, l => l.StartsWith("/Player | ", StringComparison.Ordinal) && l.Contains("<1.25, 0, -6.5>", StringComparison.Ordinal));
        Assert.Contains("\"position\": [1.25, 0, -6.5]", File.ReadAllText(file), StringComparison.Ordinal);
    }

    const string Ground = """{ "name": "Ground", "static": true, "components": [ { "type": "MeshRenderer", "Primitive": "Box" }, { "type": "BoxCollider" } ] }""";

    /// <summary>
    /// The doubled dollar sign keeps single braces as JSON text, so only the double-braced part is
    /// filled in. The first child passed is the one that messages call children[0].
    /// </summary>
    static string Level(string children) => $$"""{ "name": "L", "components": [ { "type": "Level" }, { "type": "NavSurface" } ], "children": [ {{children}} ] }""";

    /// <summary>
    /// Each row holds a label, the file text and a fragment the message must contain. In the deep
    /// entity tree 30 nested entities each open an object and an array, about 60 levels, so it
    /// meets the same limit of 48 as the 60 plain brackets.
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles() => new()
    {
        { "path out of the folder", Level("""{ "template": "../../../etc/passwd", "name": "X" }"""), "children[0].template: \"../../../etc/passwd\" is not a level piece" },
        { "rooted asset path", Level("""{ "name": "X", "components": [ { "type": "MeshRenderer", "Mesh": "/etc/passwd" } ] }"""), "children[0].components[0]" },
        { "a scene in a level", Level("""{ "template": "Scenes/Main", "name": "X" }"""), "children[0].template: \"Scenes/Main\" is not a level piece" },
        { "a component that is no level piece", Level("""{ "name": "X", "components": [ { "type": "DebugPanel" } ] }"""), "children[0].components[0]: a level file may not add a DebugPanel component" },
        { "a signal call", Level("""{ "name": "X", "components": [ { "type": "BoxCollider", "On": [ { "ref": "", "call": "Level.Refresh" } ] } ] }"""), "children[0].components[0].On[0].call: a level file may not call methods" },
        { "huge count", Level(string.Join(", ", Enumerable.Repeat(Ground, LevelFileRules.MaxEntities + 1))), "the level has more than 4000 entities" },
        { "huge list", Level("""{ "name": "P", "components": [ { "type": "VertexPath", "Points": [ """ + string.Join(", ", Enumerable.Repeat("[0,0,0]", 600)) + " ] } ] }"), "children[0].components[0].Points: a list of 600 items" },
        { "deep nesting", Level("""{ "name": "X", "components": [ { "type": "BoxCollider", "Center": """ + new string('[', 60) + new string(']', 60) + " } ] }"), "values nest deeper than 48 levels" },
        { "deep entity tree", Level(string.Concat(Enumerable.Repeat("""{ "name": "N", "children": [ """, 30)) + Ground + string.Concat(Enumerable.Repeat(" ] }", 30))), "values nest deeper than 48 levels" },
        { "cut short", Level(Ground)[..40], "invalid JSON at line 1" },
        { "not an object", "[1, 2]", "a level is a JSON object" },
        { "unknown field", Level("""{ "name": "X", "components": [ { "type": "BoxCollider", "Sise": [1,1,1] } ] }"""), "children[0].components[0]: BoxCollider has no authored field 'Sise'" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_damaged_or_hostile_file_is_refused_with_one_line_naming_the_file_and_the_place(string what, string json, string expected)
    {
        string file = Path.Combine(_folder, "bad.json");
        File.WriteAllText(file, json);
        // Throws accepts exactly AssetException, so a raw JSON or IO exception escaping from Load
        // fails the row.
        var e = Assert.Throws<AssetException>(() => LevelDocument.Load(file));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 300, what);
    }

    [Fact]
    public void A_file_too_large_is_refused_before_it_is_read()
    {
        string file = Path.Combine(_folder, "big.json");
        // SetLength sets the size without writing any JSON, so the size message can only come from
        // a check made before parsing. One byte over 4 MiB is 4194305 bytes, which rounds down to
        // 4096 KiB.
        using (var s = File.Create(file)) s.SetLength(LevelFileRules.MaxBytes + 1);
        var e = Assert.Throws<AssetException>(() => LevelDocument.Load(file));
        Assert.Equal($"{file}: the file is 4096 KiB; a level file is at most 4 MiB", e.Message);
    }
}
