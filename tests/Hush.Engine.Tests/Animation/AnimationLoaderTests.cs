/*
 * Checks how clip and controller JSON becomes AnimationClip and AnimatorController objects, and
 * how faults in it are reported. The two theories pass one faulty document per row straight to a
 * parser, without touching the disk, and expect an AssetException that names the file, the place
 * in the JSON and the reason. The last test writes real files and loads them through
 * AssetDatabase, where the controller finds its clip by path. It then plays the controller in a
 * headless world to show that the loaded assets move an entity.
 */
namespace Hush.Engine.Tests.Animation;

public class AnimationLoaderTests
{
    /// <summary>
    /// A "rot" key is a time followed by three angles, so [0, 1, 2] is one number short. Key times
    /// must rise and stay within the length: 0.2 after 0.5 is refused at rot[1], and 2 is refused
    /// in a clip of length 1. Unknown keys are refused too, so a misspelt "lenght" is reported
    /// under its own name. A curve targets either a bone or a path, not both.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[0, 1, 2]] } ] }""", "Run.clip.json: curves[0].rot[0]: expected 4 numbers, got 3")]
    [InlineData("""{ "length": 1, "curves": [ { "bone": "Tail", "rot": [[0, 1, 2, 3]] } ] }""", "Run.clip.json: curves[0].bone: 'Tail' is not a humanoid bone")]
    [InlineData("""{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]] } ] }""", "Run.clip.json: curves[0].rot[1]: key time 0.2 does not come after 0.5")]
    [InlineData("""{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[2, 0, 0, 0]] } ] }""", "Run.clip.json: curves[0].rot[0]: key time 2 lies outside the clip")]
    [InlineData("""{ "length": 0, "curves": [] }""", "Run.clip.json: length: the length must be above 0 seconds")]
    [InlineData("""{ "lenght": 1, "curves": [] }""", "Run.clip.json: lenght: unknown key 'lenght'")]
    [InlineData("""{ "length": 1, "curves": [ { "bone": "Spine", "path": "Door", "rot": [[0, 0, 0, 0]] } ] }""", "Run.clip.json: curves[0]: a curve names exactly one of")]
    [InlineData("""{ "length": 1, "curves": [ { "bone": "Spine" } ] }""", "Run.clip.json: curves[0]: a curve needs \"rot\" or \"pos\" keys")]
    [InlineData("""{ "length": 1, "curves": [ { "path": "../Door", "rot": [[0, 0, 0, 0]] } ] }""", "Run.clip.json: curves[0].path: asset path \"../Door\" steps out of the Assets folder")]
    [InlineData("""{ "length": 1, "curves": [ """, "Run.clip.json: not valid JSON (line 1)")]
    public void Bad_clips_are_refused_with_the_file_the_path_and_the_reason(string json, string expected)
    {
        var e = Assert.Throws<AssetException>(() => AnimationClipLoader.Parse("Run", "Run.clip.json", json));
        // Some rows give only the first part of the message, so this looks for a piece of it.
        Assert.Contains(expected, e.Message);
        // The message has to stay on one line, even when the JSON itself cannot be read.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Members without their outer braces, put where a row says PARAMS. There is one trigger, one
    /// int and one float, so rows can use a parameter of the wrong type. The spaces at both ends
    /// keep the quotes inside apart from the literal's own, and Trim removes them later.
    /// </summary>
    const string Parameters = """ "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Id", "type": "int" }, { "name": "Blend", "type": "float" } ] """;

    /// <summary>
    /// The place in a message counts from 0 and points at the later of two clashing entries:
    /// thresholds 1 then 0 fail at motions[1], and a repeated set of values fails at cases[1] while
    /// naming cases[0]. A layer without a name is reported as "Base". A transition needs conditions
    /// or an exit time, which is why the row with exitTime gets as far as its unknown target "B".
    /// The behaviour rows need a RecordingBehaviour class that has the fields _hitTime and Marks.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "layers: a controller needs at least one layer")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "Missing" } ] } ] }""", "layers[0].states[0].clip: no clip at \"Missing\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "Pose" }, { "name": "A", "clip": "Pose" } ] } ] }""", "layers[0].states[1].name: a second state is named \"A\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "Pose" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] } ] }""", "layers[0].transitions[0].to: no state is named \"B\" in layer \"Base\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "Pose" } ], "transitions": [ { "from": "A", "to": "A" } ] } ] }""", "layers[0].transitions[0]: a transition needs conditions")]
    [InlineData("""{ PARAMS, "layers": [ { "states": [ { "name": "A", "clip": "Pose" } ], "transitions": [ { "from": "A", "to": "A", "when": [ { "parameter": "Nope" } ] } ] } ] }""", "layers[0].transitions[0].when[0].parameter: no parameter is named \"Nope\"")]
    [InlineData("""{ PARAMS, "layers": [ { "states": [ { "name": "A", "clip": "Pose" } ], "transitions": [ { "from": "A", "to": "A", "when": [ { "parameter": "Go", "is": true } ] } ] } ] }""", "when[0]: \"Go\" is a trigger: the condition is just its name")]
    [InlineData("""{ PARAMS, "layers": [ { "states": [ { "name": "A", "clip": "Pose" } ], "transitions": [ { "from": "A", "to": "A", "when": [ { "parameter": "Blend", "equals": 1 } ] } ] } ] }""", "\"Blend\" is a float: test it with \"greater\" or \"less\"")]
    [InlineData("""{ PARAMS, "layers": [ { "states": [ { "name": "A", "blend": { "parameter": "Id", "motions": [] } } ] } ] }""", "layers[0].states[0].blend.parameter: \"Id\" is a int parameter; expected float")]
    [InlineData("""{ PARAMS, "layers": [ { "states": [ { "name": "A", "blend": { "parameter": "Blend", "motions": [ { "threshold": 1, "clip": "Pose" }, { "threshold": 0, "clip": "Pose" } ] } } ] } ] }""", "motions[1].threshold: thresholds must rise")]
    [InlineData("""{ PARAMS, "layers": [ { "states": [ { "name": "A", "select": { "parameters": [ "Id" ], "cases": [ { "values": [ 0 ], "clip": "Pose" }, { "values": [ 0 ], "clip": "Pose" } ] } } ] } ] }""", "cases[1].values: cases[0] already has these values")]
    [InlineData("""{ "layers": [ { "mask": { "bones": [ "Wing" ] }, "states": [ { "name": "A" } ] } ] }""", "layers[0].mask.bones[0]: 'Wing' is not a humanoid bone")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "RecordingBehaviour", "_lable": "x" } ] } ] } ] }""", "layers[0].states[0].behaviours[0]: RecordingBehaviour has no authored field '_lable'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "RecordingBehaviour", "_hitTime": "soon" } ] } ] } ] }""", "behaviours[0]._hitTime: expected a number, got the string \"soon\"")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "RecordingBehaviour", "Marks": [ { "Show": 1 } ] } ] } ] } ] }""", "behaviours[0].Marks[0]: Mark has no authored field 'Show'")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "Any" } ] } ] }""", "layers[0].states[0].name: \"Any\" is reserved")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "clip": "../Pose" } ] } ] }""", "layers[0].states[0].clip: asset path \"../Pose\" steps out of the Assets folder")]
    [InlineData("""{ "layers": [ { "mask": { "paths": [ "/Door" ] }, "states": [ { "name": "A" } ] } ] }""", "layers[0].mask.paths[0]: asset path \"/Door\" is rooted")]
    public void Bad_controllers_are_refused_with_the_file_the_path_and_the_reason(string json, string expected)
    {
        // A valid clip, so that a row naming "Pose" fails for its own fault and not for a missing
        // clip. The lookup below answers null for other paths, which the parser has to turn into
        // the "no clip at" error.
        var pose = AnimationClipLoader.Parse("Pose", "Pose.clip.json", """{ "length": 1, "curves": [ { "bone": "Spine", "rot": [[0, 0, 0, 0]] } ] }""");
        var e = Assert.Throws<AssetException>(() => AnimatorControllerLoader.Parse("C", "C.controller.json", json.Replace("PARAMS", Parameters.Trim()),
            p => p == "Pose" ? pose : null));
        // The file name is checked here once for all rows. Their expected text may begin in the
        // middle of the JSON path, as "when[0]:" does, so it is only searched for.
        Assert.StartsWith("C.controller.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Assets_load_by_path_through_the_asset_database_and_are_cached()
    {
        // The process id and a new GUID keep test runs that overlap out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "hush-anim-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Animations"));
        try
        {
            // Turns the child named Door from 0 to -100 degrees about y in one second.
            File.WriteAllText(Path.Combine(root, "Animations", "Open.clip.json"), """{ "length": 1, "curves": [ { "path": "Door", "rot": [[0, 0, 0, 0], [1, 0, -100, 0]] } ] }""");
            // "Closed" has no clip, so the door stays at rest there. "Animations/Open" is relative
            // to the root and leaves out ".clip.json". A duration of 0 switches states without a
            // blend.
            File.WriteAllText(Path.Combine(root, "Animations", "Door.controller.json"), """
            { "parameters": [ { "name": "Open", "type": "trigger" } ],
              "layers": [ { "states": [ { "name": "Closed" }, { "name": "Open", "clip": "Animations/Open" } ],
                "transitions": [ { "from": "Closed", "to": "Open", "when": [ { "parameter": "Open" } ], "duration": 0 } ] } ] }
            """);
            var db = AssetDatabase.ForRoot(root);
            var controller = db.Load<AnimatorController>("Animations/Door");
            Assert.NotNull(controller);
            // A second load must return the very same object, not an equal one.
            Assert.Same(controller, db.Load<AnimatorController>("Animations/Door"));
            Assert.Same(db.Load<AnimationClip>("Animations/Open"), db.Load<AnimationClip>("Animations/Open"));
            // A path with no file gives null, while a file with bad content throws.
            Assert.Null(db.Load<AnimatorController>("Animations/Nothing"));

            using var host = new HeadlessHost(frameTime: 0.1f);
            var bunker = new Entity("Bunker");
            // The clip's path "Door" is looked up below the entity that holds the Animator, so the
            // name and the parent both matter.
            var door = new Entity("Door", bunker);
            var animator = bunker.AddComponent<Animator>();
            animator.Controller = controller;
            // One frame without the trigger shows that the controller starts in its first state,
            // "Closed", and leaves the door alone.
            host.Step();
            Assert.Equal(0f, door.Transform.LocalEulerAngles.Y, 0.01f);
            animator.SetTrigger("Open");
            // Twelve frames of 0.1 s make 1.2 s, enough to take the transition and pass the end of
            // the one-second clip, which then holds its last key.
            host.Step(12);
            // The angle is read back between 0 and 360, so -100 appears as 360 - 100 = 260.
            Assert.Equal(260f, door.Transform.LocalEulerAngles.Y, 0.1f);  // -100 degrees about y
        }
        finally { Directory.Delete(root, true); }
    }
}
