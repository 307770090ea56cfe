/*
 * Writes JSON assets to a temporary folder, loads them through Resources and checks the entities,
 * fields and references that come out. The constructor writes two shared assets and opens a
 * headless host on the folder; most tests then write a file of their own, instantiate it and
 * inspect the result. Resources is static and is given no folder, so the host has to exist before
 * the first load. xUnit builds a new instance of the class for each test, so every test has its
 * own folder and host.
 */
namespace Hush.Engine.Tests.Assets;

public sealed class TemplateBindingTests : IDisposable
{
    readonly TempAssets _assets = new();
    readonly HeadlessHost _host;

    public TemplateBindingTests() => _host = _assets.Write("Prefabs/Spark.json", """{ "name": "Spark" }""")
        .Write("Settings/FxGood.json", """{ "Speed": 3 }""").Host();

    /// <summary>
    /// The host goes first, while the folder it was opened on still exists.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Writes the file, loads it as a template and returns a new instance. Use a path that has not
    /// been loaded yet in the test: loads are cached, so a rewritten file may not be read again.
    /// </summary>
    Entity Instantiate(string path, string json)
    {
        _assets.Write(path + ".json", json);
        var t = Resources.Load<Template>(path);
        Assert.NotNull(t);
        return t.Instantiate();
    }

    [Fact]
    public void Every_value_kind_binds_into_its_member()
    {
        // 9000000000 does not fit in 32 bits, so "Big" proves that a long is read as one.
        // "_hidden" is a private field that can be authored only because it carries the Authored
        // attribute.
        var e = Instantiate("All", """
        { "name": "All", "components": [ { "type": "FxAll",
            "Speed": 1.5, "Count": -4, "Big": 9000000000, "Flag": true, "Label": "hi", "Mode": "Run", "Flags": ["A", "B"],
            "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4], "Q": [0, 90, 0], "Range": [2, 5],
            "Tint": "#ff000080", "Fade": { "colors": [[0, "#000000"], [1, "#ffffff"]], "alphas": [[0, 1], [1, 0]] },
            "Mask": ["Default", "Enemy"], "Record": { "Count": 3 }, "Pair": { "B": 0.5 },
            "Numbers": [1, 2, 3], "Records": [{ "Label": "a" }, {}], "Spawn": "Prefabs/Spark", "Data": "Settings/FxGood",
            "Prop": 6, "_hidden": 8 } ] }
        """);
        var c = e.GetComponent<FxAll>()!;
        Assert.Equal((1.5f, -4, 9000000000L, true, "hi", FxMode.Run, FxFlags.A | FxFlags.B),
            (c.Speed, c.Count, c.Big, c.Flag, c.Label, c.Mode, c.Flags));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4), new Vector2Int(2, 5)), (c.V2, c.V3, c.V4, c.Range));
        // "Q" is written as three Euler angles in degrees. The comparison stops at three decimals
        // because the angle has gone through a quaternion and back.
        Assert.Equal(90, MathX.ToEuler(c.Q).Y, 3);
        // The last two hex digits are the alpha: 80 is 128, out of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), c.Tint);
        // Halfway along, the colour has risen from 0 to 0.5 and the alpha has fallen from 1 to
        // 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c.Fade!.Evaluate(0.5f));
        // Each layer name sets the bit of its number: Default is 0 and Enemy is 10, so the mask is
        // 1 + 1024 = 1025.
        Assert.Equal((1 << 0) | (1 << 10), c.Mask.Value);
        Assert.Equal((3, "default", 2f), (c.Record.Count, c.Record.Label, c.Record.Scale));  // merged: defaults survive
        // A struct is merged too: the file gives only B, so A keeps the 7 from the initializer in
        // FxAll.
        Assert.Equal((7, 0.5f), (c.Pair.A, c.Pair.B));
        Assert.Equal([1, 2, 3], c.Numbers);
        Assert.Equal(["a", "default"], c.Records.Select(r => r.Label));
        // A Template field gets the cached template itself, not an instance of it.
        Assert.Same(Resources.Load<Template>("Prefabs/Spark"), c.Spawn);
        Assert.Equal(3, c.Data!.Speed);
        Assert.Equal((6f, 8f), (c.Prop, c.Hidden));
    }

    [Fact]
    public void Entity_keys_set_name_layer_tag_activity_static_and_pose()
    {
        var e = Instantiate("Keys", """
        { "name": "Root", "layer": "Enemy", "tag": "Player", "static": true, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          "children": [ { "name": "Off", "active": false, "layer": 9, "components": [ { "type": "FxProbe" } ] }, { "name": "B" } ] }
        """);
        // A layer may be given by name or by number: "Enemy" becomes 10 here, and the child's 9 is
        // taken as it stands.
        Assert.Equal(("Root", 10, "Player", true), (e.Name, e.Layer, e.Tag, e.IsStatic));
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), e.Transform.LocalScale);
        Assert.Equal(90, e.Transform.LocalEulerAngles.Y, 3);
        var off = e.Transform.GetChild(0).Entity;
        Assert.Equal(("Off", false, 9), (off.Name, off.ActiveSelf, off.Layer));
        Assert.False(off.GetComponent<FxProbe>()!.Created);  // an inactive entity's OnCreate waits for activation
        off.SetActive(true);
        Assert.True(off.GetComponent<FxProbe>()!.Created);
        Assert.Equal("B", e.Transform.GetChild(1).Name);
    }

    [Fact]
    public void References_resolve_inside_the_instance_before_any_OnCreate()
    {
        // Paths start at the root of the template, and an empty "ref" means that root. The type of
        // the field decides what is taken from the entity found: the component, the entity or its
        // transform.
        var e = Instantiate("Refs", """
        { "name": "Root", "components": [ { "type": "FxProbe", "Other": { "ref": "Arm/Hand" }, "OtherEntity": { "ref": "Arm" },
                                            "OtherTransform": { "ref": "" }, "All": [ { "ref": "Arm/Hand" }, { "ref": "" } ],
                                            "OnHit": [ { "ref": "Arm/Hand", "call": "FxProbe.Hit" }, { "ref": "Arm/Hand", "call": "FxProbe.Hit" } ] } ],
          "children": [ { "name": "Arm", "children": [ { "name": "Hand", "components": [ { "type": "FxProbe", "Speed": 4 } ] } ] } ] }
        """);
        var root = e.GetComponent<FxProbe>()!;
        var hand = e.Transform.Find("Arm/Hand")!.Entity.GetComponent<FxProbe>()!;
        Assert.Same(hand, root.Other);
        Assert.Equal(4, root.OtherSpeedAtCreate);  // the child's field was bound before the root woke
        Assert.Same(e.Transform.Find("Arm")!.Entity, root.OtherEntity);
        Assert.Same(e.Transform, root.OtherTransform);
        Assert.Equal([hand, root], root.All);
        root.OnHit.Invoke();
        // The same call is listed twice and both entries are kept, so one Invoke hits twice.
        Assert.Equal(2, hand.Hits);
    }

    [Fact]
    public void Nested_templates_take_overrides_after_their_own_values_and_share_no_mutable_state()
    {
        _assets.Write("Prefabs/Rig.json", """
        { "name": "Rig", "position": [5, 5, 5], "components": [ { "type": "FxProbe", "Speed": 1 } ],
          "children": [ { "name": "Head", "children": [ { "name": "Mesh", "components": [ { "type": "FxRenderer", "Color": "#00ff00", "Settings": { "Count": 1 } } ] } ] } ] }
        """);
        // A "set" key is an entity path inside the nested template, a colon, then the component
        // and field. The root is meant both by an empty path (":FxProbe.Other") and by no colon at
        // all ("FxProbe.Speed"). Further dots step into a nested object, as in "Settings.Label".
        var e = Instantiate("Outer", """
        { "name": "Outer", "components": [ { "type": "FxAll", "Numbers": [1] } ],
          "children": [ { "template": "Prefabs/Rig", "name": "Model", "position": [0, 1, 0], "components": [ { "type": "FxAll" } ],
                          "set": { "Head/Mesh:FxRenderer.Color": "#6fae5a", "Head/Mesh:FxRenderer.Settings.Label": "set",
                                   ":FxProbe.Other": { "ref": "Second" }, "FxProbe.Speed": 9 } },
                        { "template": "Prefabs/Rig", "name": "Second" } ] }
        """);
        var model = e.Transform.Find("Model")!;
        Assert.Equal(new Vector3(0, 1, 0), model.LocalPosition);
        // The "components" beside a "template" are added to those of the nested root; its own
        // FxProbe is still there, as checked below.
        Assert.NotNull(model.Entity.GetComponent<FxAll>());
        var mesh = model.Find("Head/Mesh")!.Entity.GetComponent<FxRenderer>()!;
        Assert.Equal(Color.Parse("#6fae5a"), mesh.Color);
        // Only Label is overridden, so the Count of 1 from the Rig file must survive.
        Assert.Equal((1, "set"), (mesh.Settings.Count, mesh.Settings.Label));
        var probe = model.Entity.GetComponent<FxProbe>()!;
        Assert.Equal(9, probe.Speed);
        Assert.Same(e.Transform.Find("Second")!.Entity.GetComponent<FxProbe>(), probe.Other);  // set refs are relative to the outer file
        var second = e.Transform.Find("Second/Head/Mesh")!.Entity.GetComponent<FxRenderer>()!;
        // The second use of the same Rig has no "set", so it must still show the Rig's own values;
        // an override written into the shared template would appear here.
        Assert.Equal((Color.Parse("#00ff00"), "default"), (second.Color, second.Settings.Label));
        Assert.Equal(new Vector3(5, 5, 5), e.Transform.Find("Second")!.LocalPosition);

        // A second instance of the same cached template must own its list: adding 2 to it leaves
        // the first instance at [1].
        var again = Resources.Load<Template>("Outer")!.Instantiate().GetComponent<FxAll>()!;
        again.Numbers.Add(2);
        Assert.Equal([1], e.GetComponent<FxAll>()!.Numbers);
    }

    [Fact]
    public void Data_assets_bind_into_plain_classes_and_loads_are_cached()
    {
        _assets.Write("Settings/FxTuning.json", """
        { "Speed": 2.5, "Colors": { "colors": [[0, "#ff0000"]] }, "Nested": { "Count": 4 } }
        """);
        var data = Resources.Load<FxData>("Settings/FxTuning")!;
        // Reward and the nested Label are not in the file, so they keep 20 and "default" from
        // their initializers.
        Assert.Equal((2.5f, 20, 4, "default"), (data.Speed, data.Reward, data.Nested.Count, data.Nested.Label));
        // A gradient with a single key gives that key's colour at 0.7 as well.
        Assert.Equal(Color.Red, data.Colors!.Evaluate(0.7f));
        Assert.Same(data, Resources.Load<FxData>("Settings/FxTuning"));
        // A missing file gives null here, unlike a missing scene, which throws.
        Assert.Null(Resources.Load<FxData>("Settings/Nothing"));
        Assert.Null(Resources.Load<Template>("Levels/Level_9"));
    }

    [Fact]
    public void Count_counts_the_assets_directly_in_a_folder()
    {
        // Old/Level_9.json lies one folder deeper, so the count stays at 3.
        _assets.Write("Levels/Level_0.json", "{}").Write("Levels/Level_1.json", "{}").Write("Levels/Level_2.json", "{}")
            .Write("Levels/Old/Level_9.json", "{}");
        Assert.Equal(3, Resources.Count("Levels"));
        Assert.Equal(0, Resources.Count("Nowhere"));
    }

    [Fact]
    public void A_value_a_setter_refuses_fails_the_instance_without_waking_any_of_it()
    {
        // The file loads without error because -1 is refused only when the setter runs. The sound
        // child comes first, so it would already be awake if entities woke one by one while
        // binding.
        _assets.Write("Strict.json", """{ "children": [ { "components": [ { "type": "FxStrict" } ] }, { "components": [ { "type": "FxStrict", "Limit": -1 } ] } ] }""");
        // The counter is static and outlives a test, so it is compared with its value from before,
        // not with zero.
        int before = FxStrict.Created;
        var t = Resources.Load<Template>("Strict")!;
        var e = Assert.Throws<AssetException>(() => t.Instantiate());
        Assert.Equal("Strict.json: children[1].components[0]: setting the value failed: must not be negative (Parameter 'value')", e.Message);
        // One step gives any creation that was merely put off the chance to show itself.
        _host.Step();
        Assert.Equal(before, FxStrict.Created);
        Assert.Empty(_host.World.Scene.Roots);
    }

    [Fact]
    public void The_scene_loads_as_a_root_and_a_missing_scene_names_the_file()
    {
        var ex = Assert.Throws<AssetException>(() => _host.LoadScene());
        Assert.StartsWith("Scenes/Main.json: the scene file is missing", ex.Message);
        // The same host must find the scene now, so the failed attempt may not be remembered.
        _assets.Write("Scenes/Main.json", """{ "name": "Main", "components": [ { "type": "FxProbe" } ] }""");
        var scene = _host.LoadScene();
        Assert.Same(scene, _host.World.Scene.Roots[^1]);
        Assert.True(scene.GetComponent<FxProbe>()!.Created);
    }
}
