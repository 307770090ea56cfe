/*
 * Exercises the level editor at two depths. The undo tests and the autosave test call LevelEditor
 * directly and compare whole documents as JSON text, so any leftover change is caught. The
 * scripted test instead sends pointer and key input through ScriptedEditor and EditorController,
 * then follows the level through proof, the playable mark and a game played by the bot. Its steps
 * build on each other: later clicks aim at places where earlier steps left objects.
 */
using System.Text.Json.Nodes;

namespace Hush.Authoring.Tests;

public sealed class LevelEditorTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("hush-editor-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Loads the shipped file itself, not a copy. The tests that use this helper never call Save,
    /// and a new one must not either, or it would write over a shipped level.
    /// </summary>
    static LevelEditor Shipped(int level) =>
        new(LevelDocument.Load(Path.Combine(LevelDocument.ShippedAssets.Root, "Levels", $"Level_{level}.json")));

    [Fact]
    public void Every_edit_undoes_and_redoes_back_through_the_same_trees()
    {
        var editor = Shipped(7);
        var seen = new List<string> { editor.Document.ToJson() };
        // Runs one edit and records the document after it. Each call must change the document and
        // add exactly one undo entry, because the loops below pair one Undo or Redo with each
        // recorded text.
        void Step(Action edit)
        {
            edit();
            seen.Add(editor.Document.ToJson());
            Assert.NotEqual(seen[^2], seen[^1]);
        }
        var zombie = LevelPieces.Find("Zombie")!;
        Step(() => editor.Place(zombie, new Vector3(1.1f, 0, 2.9f)));
        var placed = editor.Selection[0];
        Assert.Equal(new Vector3(1, 0, 3), Geometry.Position(placed));  // snapped to the grid
        Step(() => editor.MoveSelection(new Vector3(0.5f, 0, 0)));
        Step(() => editor.RotateSelection(15));
        Step(() => editor.DuplicateSelection());
        var copy = editor.Selection[0];
        Assert.NotEqual(LevelDocument.NameOf(placed), LevelDocument.NameOf(copy));
        var copyObject = editor.SelectedObjects()[0];
        Step(() => editor.AddPoint(copyObject, new Vector3(3, 0, 6)));
        // A placed zombie starts with a patrol of two points, so one added point makes three.
        Assert.Equal(3, editor.PointsOf(editor.SelectedObjects()[0]).Count);
        Step(() => editor.RemovePoint(editor.SelectedObjects()[0], 0));
        Step(() => editor.DeleteSelection());
        Step(() => editor.Place(LevelPieces.Find("Barrel")!, new Vector3(-2, 0, -2)));
        var barrel = editor.SelectedObjects()[0];
        var wick = editor.PointsOf(barrel);
        wick[^1] += new Vector3(1, 0, -1);
        Step(() => editor.SetPoints(barrel, wick));
        Step(() => editor.SetTheme("NightBase"));
        Step(() =>
        {
            editor.SelectPath(editor.Objects().First(o => o.Node["template"] == null && !LevelEditor.IsFloor(o)).Path);
            var before = Geometry.Scale(editor.Selection[0]);
            // Width grows by 0.5, while the change of -100 in depth would turn it negative; the
            // depth must stop at one grid step and the height must stay as it was.
            editor.ResizeSelection(0.5f, -100);
            Assert.Equal(new Vector3(before.X + 0.5f, before.Y, LevelEditor.GridStep), Geometry.Scale(editor.Selection[0]));
        });
        Step(() =>
        {
            // All crates are dragged together through five positions. Everything between BeginDrag
            // and EndDrag has to count as one edit, or the number of undo entries would no longer
            // match the recorded texts.
            editor.SelectAll(editor.Objects().Where(o => o.Template == "Prefabs/Props/Crate").Select(o => o.Node));
            editor.BeginDrag();
            for (int i = 1; i <= 5; i++) editor.DragTo(new Vector3(0.3f * i, 0, 0.1f * i));
            editor.EndDrag();
        });
        Step(() => editor.DeleteSelection());

        // The last text is the current state, so undoing starts at the one before it and ends at
        // seen[0], the untouched level. One more Undo must then return false.
        for (int i = seen.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(seen[i], editor.Document.ToJson());
        }
        Assert.False(editor.Undo());
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(editor.Redo());
            Assert.Equal(seen[i], editor.Document.ToJson());
        }
        // the edited level still builds, and the wick's end moved the lighting zone with it
        editor.Document.Compile();
        // The document is back at its last state after the redo loop. The centre is relative to
        // the barrel at (-2, -2): -0.75 + 2 gives 1.25 and -5.75 + 2 gives -3.75.
        var set = (JsonObject)editor.Document.Entities().Single(e => e.node["template"]?.ToString() == "Prefabs/Barrel" && e.path.StartsWith("Barrel_", StringComparison.Ordinal)).node["set"]!;
        // the wick's nodes snap to the grid in the world: (-0.7, -5.7) goes to (-0.75, -5.75)
        Assert.Equal("[1.25,0.5,-3.75]", set[":SphereCollider.Center"]!.ToJsonString());
    }

    [Fact]
    public void Two_hundred_and_fifty_edits_undo_to_the_start_and_a_new_edit_clears_the_redo_side()
    {
        var editor = Shipped(0);
        string start = editor.Document.ToJson();
        editor.SelectPath("Crate_Small");
        // X swings between +0.25 and -0.25 while z grows by 0.25 each time, so no move cancels the
        // one before it. Moves of the same object in a row must stay separate entries and not
        // merge.
        for (int i = 0; i < 250; i++) editor.MoveSelection(new Vector3(i % 2 == 0 ? 0.25f : -0.25f, 0, 0.25f));
        Assert.Equal(250, editor.History.UndoCount);
        while (editor.Undo()) { }
        Assert.Equal(start, editor.Document.ToJson());
        // One redo leaves 249 edits still to redo, so the final check shows that the rotation
        // cleared them and not that the list had already run out.
        editor.Redo();
        editor.SelectPath("Crate_Small");
        editor.RotateSelection(15);
        Assert.False(editor.History.CanRedo);
    }

    [Fact]
    public void A_level_built_from_scratch_by_pointer_and_keys_is_proven_marked_playable_and_won_by_the_bot()
    {
        string file = Path.Combine(UserLevels.Folder(_folder), "Scripted.json");
        var editor = LevelEditor.Open(file, out string note);
        Assert.Equal($"{file}: a new level", note);
        var prover = new BackgroundProofRunner();
        var ui = new ScriptedEditor(new EditorController(editor, prover));
        // The camera must frame the level before the first call to At, which fails for a ground
        // point outside the view.
        ui.Controller.FrameLevel();
        ui.Frame();

        // a zombie on a beat across the yard, a crate, and a briefcase behind the crate
        ui.Click(ui.Palette("Zombie"));
        ui.Click(ui.At(2, 1));
        var zombie = editor.SelectedObjects().Single();
        Assert.Equal("Prefabs/Enemies/Zombie", zombie.Template);
        // drag the patrol's far point from (4, 1) to (3, 4), then add a third at (-1, 4)
        ui.Drag(ui.At(4, 1), ui.At(3, 4));
        // The N key adds a point where the pointer is, so the pointer moves there first.
        ui.MoveTo(ui.At(-1, 4));
        ui.Key(EditorKey.N);
        Assert.Equal([new Vector3(2, 0, 1), new Vector3(3, 0, 4), new Vector3(-1, 0, 4)], editor.PointsOf(editor.SelectedObjects()[0]));
        ui.Click(ui.Palette("Crate"));
        ui.Click(ui.At(-3, -2));
        // Duplicating selects the copy, so Delete removes the copy and the turned crate stays. The
        // count of two after the box selection relies on this.
        ui.Key(EditorKey.R);
        ui.Key(EditorKey.D, ctrl: true);
        ui.Key(EditorKey.Delete);
        ui.Click(ui.Palette("Briefcase"));
        ui.Click(ui.At(-3, -4));
        // box-select the crate and the briefcase and move them together, 1 m east
        ui.Drag(ui.At(-4.2f, -1.2f), ui.At(-1.8f, -4.8f));
        Assert.Equal(2, editor.Selection.Count);
        // The previous drag began on empty ground and drew a box; this one begins on a selected
        // crate, so it moves the whole selection.
        ui.Drag(ui.At(-3, -2), ui.At(-2, -2));
        Assert.Equal(new Vector3(-2, 0, -4), Geometry.Position(editor.Document.Find("Briefcase_0")!));
        // Undo followed by redo leaves the move in place, which the click on the briefcase at (-2,
        // -4) near the end depends on.
        ui.Key(EditorKey.Z, ctrl: true);
        ui.Key(EditorKey.Z, ctrl: true, shift: true);
        ui.Key(EditorKey.Escape);

        // only a proven level can be marked playable
        ui.Click(ui.Button("playable"));
        Assert.False(File.Exists(ProofRecord.PathFor(file)));
        ui.Click(ui.Button("prove"));
        Assert.True(ui.Controller.Proving);
        // Wait lets the background proof finish, and the next frame lets the controller pick up
        // the result, so LastProof is read only after both.
        prover.Wait();
        ui.Frame();
        var proof = ui.Controller.LastProof!;
        Assert.True(proof.Proven, proof.Summary);
        ui.Click(ui.Button("playable"));
        var record = ProofRecord.Load(file)!;
        Assert.True(record.Playable && record.Matches(File.ReadAllBytes(file)));
        Assert.True(UserLevels.List(_folder).Single().Playable);

        // the saved file through the normal game: the bot wins it
        var played = Hush.Autoplay.AutoplayRunner.PlayLevel(0, new Hush.Autoplay.AutoplayOptions { LevelTemplate = LevelDocument.Load(file).Compile() });
        Assert.True(played.Won, played.Row);
        Assert.True(played.Coins > 0, played.Row);

        // an edit after the proof takes the mark away
        ui.Click(ui.At(-2, -4));
        ui.Key(EditorKey.R);
        Assert.False(ui.Controller.CanMarkPlayable);
    }

    [Fact]
    public void The_autosave_brings_back_work_the_editor_never_saved()
    {
        string file = Path.Combine(_folder, "Kept.json");
        var first = LevelEditor.Open(file, out _);
        first.Save();
        first.Place(LevelPieces.Find("GoldBars")!, new Vector3(1, 0, 1));
        first.Place(LevelPieces.Find("Zombie")!, new Vector3(-2, 0, 3));
        // Flush writes the autosave now, so the test does not depend on its timing.
        first.AutosaveWriter!.Flush();
        string edited = first.Document.ToJson();
        // the process ends here without saving: nothing else is written

        var second = LevelEditor.Open(file, out string note);
        Assert.Equal($"{file}: restored the work the autosave kept", note);
        Assert.Equal(edited, second.Document.ToJson());
        // The restored work is not yet in the level file, so the editor must count as unsaved
        // until Save, which also removes the autosave.
        Assert.True(second.Dirty);
        second.Save();
        Assert.False(File.Exists(Autosave.PathFor(file)));
        LevelEditor.Open(file, out note);
        Assert.Equal($"{file}: opened", note);

        // a new level closed unsaved and untouched is kept too
        string fresh = Path.Combine(_folder, "Fresh.json");
        LevelEditor.Open(fresh, out _).Close();
        Assert.False(File.Exists(fresh));
        LevelEditor.Open(fresh, out note);
        Assert.Equal($"{fresh}: restored the work the autosave kept", note);
    }
}
