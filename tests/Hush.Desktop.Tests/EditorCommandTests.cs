/*
 * Checks two commands around user-made levels: the editor's choice of which file to open, and the
 * prover's verdict on a level file. The prover exits with 2 and writes to the error output when
 * the file is refused, and with 1 and a line on normal output when the level loads but cannot be
 * completed. Files are written under a temporary data folder.
 */
using Hush.Authoring;
using Hush.Desktop.Editor;

namespace Hush.Desktop.Tests;

public sealed class EditorCommandTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("hush-editor-cmd-").FullName;

    public void Dispose()
    {
        // An IOException while tidying up, such as a file still held open, must not fail a test
        // that passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_shipped_level_opens_as_a_copy_among_the_user_levels_and_no_file_means_a_new_one_there()
    {
        string shipped = Path.Combine(AssetDatabase.DefaultRoot, "Levels", "Level_2.json");
        byte[] before = File.ReadAllBytes(shipped);
        string? file = EditorCommand.ChooseFile(shipped, _data, out string? note, out string? error);
        Assert.Null(error);
        Assert.Equal(Path.Combine(_data, "levels", "Level_2.json"), file);
        Assert.StartsWith($"{shipped}: a shipped level; editing the copy ", note);
        // Makes a real edit and saves it through the chosen path, so that the byte comparison
        // below proves the shipped level was not written to.
        var editor = LevelEditor.Open(file!, out _);
        editor.SelectPath(editor.Objects()[3].Path);
        editor.RotateSelection(15);
        editor.Save();
        Assert.Equal(before, File.ReadAllBytes(shipped));

        // With no file given, the first new name in the same folder is offered, and nothing needs
        // to exist there yet.
        Assert.Equal(Path.Combine(_data, "levels", "MyLevel_1.json"), EditorCommand.ChooseFile(null, _data, out _, out _));
        Assert.Null(EditorCommand.ChooseFile(Path.Combine(AssetDatabase.DefaultRoot, "Levels", "Nope.json"), _data, out _, out error));
        Assert.EndsWith("Nope.json: there is no such file", error);
    }

    [Fact]
    public void Prove_prints_one_line_and_exits_by_the_result()
    {
        string bad = Path.Combine(_data, "bad.json");
        // The JSON is well formed, but its template path climbs out to a scene, so the refusal
        // comes from the rule on level pieces.
        File.WriteAllText(bad, """{ "name": "X", "children": [ { "template": "../Scenes/Main", "name": "S" } ] }""");
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, ProveCommand.Run(bad, output, errors));
        Assert.Equal("", output.ToString());
        Assert.Equal($"{bad}: children[0].template: \"../Scenes/Main\" is not a level piece (a level places the game's prefabs only){Environment.NewLine}", errors.ToString());

        string empty = Path.Combine(_data, "empty.json");
        LevelDocument.New("Empty").Save(empty);
        output = new StringWriter();
        Assert.Equal(1, ProveCommand.Run(empty, output, new StringWriter()));
        Assert.Equal($"not proven: {empty}: has no enemy and no loot item, so it can never be completed{Environment.NewLine}", output.ToString());
    }
}
