/*
 * Holds a table of broken templates, each with the exact message that loading it must give, and a
 * theory that writes each one as Bad.json and loads it. A second test covers a broken data asset
 * and a broken template nested in a sound one. Errors are expected from Resources.Load itself,
 * before anything is instantiated.
 */
namespace Hush.Engine.Tests.Assets;

/// <summary>Bad data is refused when the file loads, in one line: file, JSON path, reason.</summary>
public sealed class TemplateErrorTests
{
    /// <summary>
    /// Each pair is the text of Bad.json and its full message. The path stops at the innermost
    /// thing at fault: a bad value ends at its field, an unknown field at the object holding it, so
    /// "Sped" in the second component of the second child gives children[1].components[1]. A near
    /// miss adds a suggestion, while "Locked", a readonly field that cannot be authored, gets none.
    /// The whole number 3000000000 is refused because an int ends at 2147483647.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { """{ "components": [ { "type": "FxProbee" } ] }""",
          "Bad.json: components[0]: unknown component type 'FxProbee' (did you mean 'FxProbe'?)" },
        { """{ "components": [ { "Speed": 1 } ] }""",
          "Bad.json: components[0]: a component needs a \"type\" naming its class" },
        { """{ "children": [ {}, { "components": [ { "type": "FxProbe" }, { "type": "FxAll", "Sped": 1 } ] } ] }""",
          "Bad.json: children[1].components[1]: FxAll has no authored field 'Sped' (did you mean 'Speed'?)" },
        { """{ "components": [ { "type": "FxAll", "Locked": 1 } ] }""",
          "Bad.json: components[0]: FxAll has no authored field 'Locked'" },
        { """{ "components": [ { "type": "FxAll", "Speed": "fast" } ] }""",
          "Bad.json: components[0].Speed: expected a number, got the string \"fast\"" },
        { """{ "components": [ { "type": "FxAll", "Count": 1.5 } ] }""",
          "Bad.json: components[0].Count: expected a whole number, got 1.5" },
        { """{ "components": [ { "type": "FxAll", "Count": 3000000000 } ] }""",
          "Bad.json: components[0].Count: 3000000000 is outside the range of a 32-bit integer" },
        { """{ "components": [ { "type": "FxAll", "Mode": "Walk" } ] }""",
          "Bad.json: components[0].Mode: 'Walk' is not a FxMode (one of Idle, Run)" },
        { """{ "components": [ { "type": "FxAll", "Tint": "red" } ] }""",
          "Bad.json: components[0].Tint: \"red\" is not a colour (expected #rrggbb or #rrggbbaa)" },
        { """{ "components": [ { "type": "FxAll", "V3": [1, 2] } ] }""",
          "Bad.json: components[0].V3: expected 3 numbers, got 2" },
        { """{ "components": [ { "type": "FxAll", "Mask": ["Default", "Enmy"] } ] }""",
          "Bad.json: components[0].Mask[1]: unknown layer 'Enmy' (did you mean 'Enemy'?)" },
        { """{ "components": [ { "type": "FxAll", "Fade": { "colors": [] } } ] }""",
          "Bad.json: components[0].Fade: a gradient needs at least one colour key in \"colors\"" },
        { """{ "components": [ { "type": "FxAll", "Records": [ { "Lable": "x" } ] } ] }""",
          "Bad.json: components[0].Records[0]: FxRecord has no authored field 'Lable' (did you mean 'Label'?)" },
        { """{ "components": [ { "type": "FxAll", "Spawn": "Prefabs/Nope" } ] }""",
          "Bad.json: components[0].Spawn: no Template asset at 'Prefabs/Nope'" },
        { """{ "components": [ { "type": "FxProbe", "Other": { "ref": "Arm/Hnd" } } ], "children": [ { "name": "Arm", "children": [ { "name": "Hand" } ] } ] }""",
          "Bad.json: components[0].Other: no entity at 'Arm/Hnd' (did you mean 'Hand'?)" },
        { """{ "components": [ { "type": "FxProbe", "Other": { "ref": "Arm" } } ], "children": [ { "name": "Arm" } ] }""",
          "Bad.json: components[0].Other: 'Arm' has no FxProbe" },
        { """{ "components": [ { "type": "FxProbe", "Other": "Arm" } ] }""",
          "Bad.json: components[0].Other: expected { \"ref\": \"path\" } for a FxProbe, got the string \"Arm\"" },
        { """{ "components": [ { "type": "FxProbe", "OnHit": [ { "ref": "", "call": "FxProbe.Hitt" } ] } ] }""",
          "Bad.json: components[0].OnHit[0].call: FxProbe has no public method Hitt() to call (did you mean 'Hit'?)" },
        { """{ "children": [ { "template": "Prefabs/Missing" } ] }""",
          "Bad.json: children[0].template: no template at 'Prefabs/Missing'" },
        { """{ "children": [ { "template": "Bad" } ] }""",
          "Bad.json: children[0].template: template 'Bad' includes itself through its nested templates" },
        { """{ "children": [ { "template": "Piece", "set": { "Tip:FxProbe.Speed": 1 } } ] }""",
          "Bad.json: children[0].set[\"Tip:FxProbe.Speed\"]: 'Piece' has no entity at 'Tip' (did you mean 'Top'?)" },
        { """{ "children": [ { "template": "Piece", "set": { "Top:FxAll.Speed": 1 } } ] }""",
          "Bad.json: children[0].set[\"Top:FxAll.Speed\"]: 'Piece/Top' has no FxAll" },
        { """{ "children": [ { "name": "Plain", "set": { "FxProbe.Speed": 1 } } ] }""",
          "Bad.json: children[0].set: \"set\" overrides fields of a nested template; this entity has no \"template\"" },
        { """{ "name": "A", "chidren": [] }""",
          "Bad.json: an entity has no key 'chidren' (did you mean 'children'?)" },
        { """{ "layer": "Enemys" }""",
          "Bad.json: layer: unknown layer 'Enemys' (did you mean 'Enemy'?)" },
        { """{ "name": "A", "name": "B" }""",
          "Bad.json: name: 'name' is given twice" },
        { "{ \"name\": \"A\",\n  \"children\": [ { \"name\": } ] }",
          "Bad.json: invalid JSON at line 2: '}' is an invalid start of a value" },
        { "[1, 2]", "Bad.json: a template is a JSON object, not a list" },
    };

    /// <summary>
    /// MemberData finds the table by name and needs it to be public and static; xUnit then runs the
    /// test once for each pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_data_is_refused_with_file_path_and_reason(string json, string expected)
    {
        using var assets = new TempAssets();
        // Piece.json serves the "set" cases. Its child is called Top, one letter away from the
        // "Tip" they ask for, and has an FxProbe but no FxAll. Renaming the child or changing its
        // component changes the messages expected above.
        assets.Write("Bad.json", json)
            .Write("Piece.json", """{ "children": [ { "name": "Top", "components": [ { "type": "FxProbe" } ] } ] }""");
        // The host is not used by name, but it has to be open on this folder before the static
        // Resources can load from it.
        using var host = assets.Host();
        // Only Load is called, so wrong references, method names and overrides must all be found
        // without making an instance.
        var e = Assert.Throws<AssetException>(() => Resources.Load<Template>("Bad"));
        // The whole text is compared, so a change in wording, path or suggestion has to be made in
        // the table as well.
        Assert.Equal(expected, e.Message);
        // This also guards the table: a pair whose expected text held a line break would pass the
        // line above and fail here.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_broken_data_asset_and_a_broken_nested_template_each_name_their_own_file()
    {
        using var assets = new TempAssets();
        // Reward is an int that gets a string, while the Speed before it is sound. Level.json has
        // no error of its own; it only includes the broken prefab.
        assets.Write("Settings/FxBad.json", """{ "Speed": 1, "Reward": "many" }""")
            .Write("Prefabs/Broken.json", """{ "components": [ { "type": "Nope" } ] }""")
            .Write("Level.json", """{ "children": [ { "template": "Prefabs/Broken" } ] }""");
        using var host = assets.Host();
        // The fields of a data asset sit at the top of its file, so the path is just "Reward".
        Assert.Equal("Settings/FxBad.json: Reward: expected a number, got the string \"many\"",
            Assert.Throws<AssetException>(() => Resources.Load<FxData>("Settings/FxBad")).Message);
        // The outer file and the place of the nesting come first, and the whole message of the
        // inner file follows in brackets, so one line leads to both files. "Nope" is not close to
        // a component name, so there is no suggestion.
        Assert.Equal("Level.json: children[0].template: template 'Prefabs/Broken' is broken (Prefabs/Broken.json: components[0]: unknown component type 'Nope')",
            Assert.Throws<AssetException>(() => Resources.Load<Template>("Level")).Message);
    }
}
