using System.Diagnostics;
using System.Globalization;
using Hush.Authoring;
using static Raylib_cs.Raylib;

namespace Hush.Desktop.Editor;

/// <summary>
/// --editor-bench: the editor on the largest shipped level (a copy in a scratch folder), driven by
/// scripted input, frame rate uncapped. Prints the frame times while idle, with an enemy's patrol
/// path selected, while dragging and while a proof runs; the CPU time of a placement, an undo and a
/// move on the edit model and of rebuilding the level picture; and the wall time of proving the
/// level, and then of every shipped level saved by the editor. Saves editor-palette.png, editor-selection.png and editor-proof.png into the data
/// folder's screenshots/ (and editor-proof-problem.png, the proof after the enemy was dragged
/// out of the level, and editor-play.png). Exit 1 when a proof or the test play goes otherwise or a picture cannot be saved.
/// </summary>
internal static class EditorBench
{
    public static int Run(DesktopOptions options, string dataFolder)
    {
        string shipped = Largest(out int entities);
        string scratch = Directory.CreateTempSubdirectory("hush-editor-bench-").FullName;
        string file = Path.Combine(scratch, Path.GetFileName(shipped));
        File.Copy(shipped, file);
        var output = Console.Out;
        output.WriteLine($"editor bench: {file} ({entities} entities), {options.Width}x{options.Height}, MSAA {(options.Msaa ? "4x" : "off")}");
        if (!EditorWindow.Open(options)) return 1;
        int code = 0;
        try
        {
            SetTargetFPS(0);
            var editor = LevelEditor.Open(file, out _);
            var controller = new EditorController(editor, new ChildProcessProver());
            controller.FrameLevel();
            using var window = new EditorWindow(controller);
            var input = new EditorInput { Screen = new Vector2(GetScreenWidth(), GetScreenHeight()) };
            string shots = Path.Combine(dataFolder, "screenshots");

            Frames(window, input, 60);
            Report(output, "idle", Frames(window, input, 300));

            // an enemy selected: its patrol path with handles and arrows
            var enemy = editor.Objects().First(o => o.IsPatrolling);
            Click(window, input, controller, enemy.Position);
            Report(output, "patrol path selected", Frames(window, input, 300));
            code |= Shot(window, input, Path.Combine(shots, "editor-selection.png"));

            // a drag of the selected enemy (and its path) out past the level's east edge
            float east = editor.Objects().Max(o => o.Position.X + MathF.Max(o.HalfSize.X, o.HalfSize.Y));
            Assert(controller.Camera.WorldToScreen(enemy.Position, input.Screen, out var from));
            Assert(controller.Camera.WorldToScreen(enemy.Position with { X = MathF.Ceiling(east) + 2 }, input.Screen, out var to));
            input.Pointer = from;
            input.LeftDown = input.LeftHeld = true;
            var drag = new List<double>();
            for (int i = 0; i <= 200; i++)
            {
                input.Pointer = Vector2.Lerp(from, to, i / 200f);
                drag.Add(Timed(window, input));
                input.NextFrame();
            }
            input.LeftHeld = false;
            input.LeftUp = true;
            Timed(window, input);
            input.NextFrame();
            Report(output, "dragging", drag);

            EditCosts(output, editor, window);

            // The drag took the enemy out of the level, off the grid: the proof names it and selects it.
            var refused = Prove(output, window, input, controller, "proof of the moved enemy");
            if (refused is not { Proven: false, Problem.ObjectPath: not null } || !controller.Editor.IsSelected(controller.Editor.Document.Find(refused.Problem.ObjectPath)!)) code = 1;
            code |= Shot(window, input, Path.Combine(shots, "editor-proof-problem.png"));
            // undone, the level proves: the bot's route, time, coins and times noticed
            input.Ctrl = true;
            input.Pressed.Add(EditorKey.Z);
            window.Frame(input);
            input.NextFrame();
            input.Ctrl = false;
            var proof = Prove(output, window, input, controller, "proof of the level");
            if (proof is not { Proven: true }) code = 1;
            code |= Shot(window, input, Path.Combine(shots, "editor-proof.png"));

            // the palette with a piece in hand, the pointer over the level
            Click(window, input, controller, null, EditorLayout.Palette(input.Screen).First(e => e.Piece?.Label == "Soldier (Axe)").Rect.Centre);
            input.Pointer = input.Screen / 2;
            Frames(window, input, 3);
            code |= Shot(window, input, Path.Combine(shots, "editor-palette.png"));

            // test play: the real scene in this window, three seconds after a tap on the menu, then back
            var cameraBefore = (controller.Camera.Target, controller.Camera.Distance, controller.Camera.Yaw);
            string playShot = Path.Combine(shots, "editor-play.png");
            string? playProblem = "the test play did not run";
            window.PlayStop = (frame, world) =>
            {
                world.Input.SetPointer(world.Input.ScreenSize / 2, frame is > 30 and < 40);
                return frame > 200;
            };
            window.PlayBeforeSwap = frame => { if (frame == 200) playProblem = Screenshots.SaveFrame(playShot, refuseBlank: true); };
            input.Pressed.Add(EditorKey.F5);
            window.Frame(input);
            input.NextFrame();
            window.PlayStop = null;
            window.PlayBeforeSwap = null;
            bool sameView = cameraBefore == (controller.Camera.Target, controller.Camera.Distance, controller.Camera.Yaw);
            output.WriteLine($"test play: {(playProblem ?? "ran 200 frames")}; back in the editor {(sameView ? "with the same view" : "with another view")}");
            if (playProblem != null || !sameView) code = 1;
            output.WriteLine($"screenshots: {shots}");
            code |= ProveShipped(output, scratch);
        }
        finally
        {
            CloseWindow();
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
        return code;
    }

    // Proves through the toolbar's button, in the child process, drawing frames until the result is in.
    static ProofResult? Prove(TextWriter output, EditorWindow window, EditorInput input, EditorController controller, string what)
    {
        controller.Press("prove");
        var clock = Stopwatch.StartNew();
        var frames = new List<double>();
        while (controller.Proving || controller.LastProof == null)
        {
            frames.Add(Timed(window, input));
            input.NextFrame();
            if (clock.Elapsed.TotalSeconds > 120) break;
        }
        clock.Stop();
        Report(output, "frames while proving", frames);
        var proof = controller.LastProof;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {clock.Elapsed.TotalSeconds:0.0} s wall; {proof?.Summary ?? "no result"}"));
        Frames(window, input, 5);
        return proof;
    }

    /// <summary>Every shipped level, opened and saved by the editor, proven as the Prove button proves it.</summary>
    static int ProveShipped(TextWriter output, string scratch)
    {
        int code = 0;
        var assets = LevelDocument.ShippedAssets;
        foreach (var path in assets.List("Levels", ".json"))
        {
            string saved = Path.Combine(scratch, "saved-" + Path.GetFileName(path) + ".json");
            LevelDocument.Load(Path.Combine(assets.Root, path + ".json")).Save(saved);
            var prover = new ChildProcessProver();
            var clock = Stopwatch.StartNew();
            prover.Start(LevelDocument.Load(saved));
            ProofResult? result;
            while ((result = prover.TakeResult()) == null && clock.Elapsed.TotalSeconds < 120) Thread.Sleep(20);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {Path.GetFileName(path),-9} {clock.Elapsed.TotalSeconds,5:0.0} s wall  {result?.Summary ?? "no result"}"));
            if (result is not { Proven: true }) code = 1;
        }
        return code;
    }

    static string Largest(out int entities)
    {
        var assets = LevelDocument.ShippedAssets;
        string best = "";
        entities = -1;
        foreach (var path in assets.List("Levels", ".json"))
        {
            int n = assets.Load<Template>(path)!.EntityCount;
            if (n > entities) (entities, best) = (n, path);
        }
        return Path.Combine(assets.Root, best + ".json");
    }

    static void EditCosts(TextWriter output, LevelEditor editor, EditorWindow window)
    {
        var crate = LevelPieces.Find("Crate")!;
        var place = new List<double>();
        var undo = new List<double>();
        var move = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            long t = Stopwatch.GetTimestamp();
            editor.Place(crate, new Vector3(i % 10, 0, i / 40f));
            place.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            editor.MoveSelection(new Vector3(0.25f, 0, 0));
            move.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            t = Stopwatch.GetTimestamp();
            editor.Undo();
            editor.Undo();
            undo.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds / 2);
        }
        Report(output, "place (edit model)", place.Skip(50).ToList());
        Report(output, "move (edit model)", move.Skip(50).ToList());
        Report(output, "undo (edit model)", undo.Skip(50).ToList());
        editor.AutosaveWriter?.Flush();
        var rebuild = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            window.Preview.Rebuild(editor);
            rebuild.Add(window.Preview.LastBuildMs);
        }
        Report(output, "level picture rebuild", rebuild.Skip(2).ToList());
    }

    static void Click(EditorWindow window, EditorInput input, EditorController c, Vector3? ground, Vector2? screenPoint = null)
    {
        if (ground is Vector3 g) Assert(c.Camera.WorldToScreen(g, input.Screen, out var p) && (screenPoint = p) != null);
        input.Pointer = screenPoint!.Value;
        input.LeftDown = input.LeftHeld = true;
        window.Frame(input);
        input.NextFrame();
        input.LeftHeld = false;
        input.LeftUp = true;
        window.Frame(input);
        input.NextFrame();
    }

    static List<double> Frames(EditorWindow window, EditorInput input, int n)
    {
        var list = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            list.Add(Timed(window, input));
            input.NextFrame();
        }
        return list;
    }

    static double Timed(EditorWindow window, EditorInput input)
    {
        long t = Stopwatch.GetTimestamp();
        window.Frame(input);
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    static int Shot(EditorWindow window, EditorInput input, string file)
    {
        string? problem = null;
        window.Frame(input, () => problem = Screenshots.SaveFrame(file, refuseBlank: true));
        input.NextFrame();
        if (problem != null) Console.Error.WriteLine(problem);
        return problem == null ? 0 : 1;
    }

    static void Report(TextWriter output, string what, List<double> ms)
    {
        if (ms.Count == 0) return;
        var sorted = ms.OrderBy(x => x).ToList();
        double median = sorted[sorted.Count / 2], p99 = sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-24} median {median,8:0.000} ms  p99 {p99,8:0.000} ms  max {sorted[^1],8:0.000} ms  ({1000 / median:0} per second, {ms.Count} samples)"));
    }

    static void Assert(bool condition)
    {
        if (!condition) throw new InvalidOperationException("the bench's scripted point is out of view");
    }
}
