using Hush.Authoring;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop.Editor;

/// <summary>
/// The editor's window and frame: input into the controller, the level picture brought up to the
/// document, then the level (drawn by the game's own renderer), the overlay and the panels. The
/// window opens at --size (default 1280x720). Play hands the window to a test play and takes it back.
/// </summary>
internal sealed class EditorWindow : IDisposable
{
    readonly EditorInputReader _reader = new();
    readonly EditorDrawing _drawing = new();
    readonly EditorPreview _preview;
    readonly Rendering.WorldRenderer _renderer;
    readonly UI.FontCache _fonts;
    readonly EditorPanels _panels;

    public EditorWindow(EditorController controller)
    {
        Controller = controller;
        _preview = new EditorPreview();
        _renderer = new Rendering.WorldRenderer();
        _fonts = new UI.FontCache(_ => { });
        _panels = new EditorPanels(_fonts);
    }

    public EditorController Controller { get; }
    /// <summary>Ends a test play early (the bench); null plays until F5.</summary>
    public Func<int, World, bool>? PlayStop { get; set; }
    public Action<int>? PlayBeforeSwap { get; set; }
    public EditorPreview Preview => _preview;
    public Rendering.WorldRenderer Renderer => _renderer;

    /// <summary>Opens the window (null when there is no display: the reason is printed).</summary>
    public static bool Open(DesktopOptions options)
    {
        if (DisplayProbe.WhyNoWindow() is string noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return false;
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, "Hush level editor");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("cannot open the window: OpenGL 3.3 is not available on this display");
            return false;
        }
        SetExitKey(KeyboardKey.Null);  // Escape lets go of the selection
        SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
        return true;
    }

    /// <summary>One frame with the devices' input; false once the window is closed.</summary>
    public bool Frame()
    {
        if (WindowShouldClose()) return false;
        _reader.Read();
        return Frame(_reader.Input);
    }

    /// <summary>One frame with the given input (the bench scripts it).</summary>
    public bool Frame(EditorInput input, Action? beforeSwap = null)
    {
        Controller.Update(input);
        if (Controller.PlayRequested)
        {
            Controller.PlayRequested = false;
            if (!EditorPlay.Run(Controller.Editor.Document, _fonts, s => Controller.Status = s, PlayStop, PlayBeforeSwap)) return false;
        }
        _preview.Sync(Controller.Editor, live: Controller.Editor.Dragging);
        _preview.Look(Controller.Camera);
        BeginDrawing();
        _renderer.Render(_preview.World);
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        _drawing.Draw(Controller, screen);
        _panels.Draw(Controller, screen, input.Pointer, _preview.Problem);
        beforeSwap?.Invoke();
        EndDrawing();
        return true;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
        _preview.Dispose();
    }
}

/// <summary>--editor [FILE]: opens the editor on a level file (a new one in the data folder's levels/ without one).</summary>
internal static class EditorCommand
{
    public static int Run(DesktopOptions options, string? given, string dataFolder)
    {
        string? file = ChooseFile(given, dataFolder, out string? copyNote, out string? error);
        if (file == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        LevelEditor editor;
        string note;
        try
        {
            editor = LevelEditor.Open(file, out note);
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (copyNote != null)
        {
            editor.Document.Name = Path.GetFileNameWithoutExtension(file);
            note = copyNote;
        }
        Console.Out.WriteLine(note);
        if (!EditorWindow.Open(options)) return 1;
        try
        {
            SetTargetFPS(60);
            var controller = new EditorController(editor, new ChildProcessProver()) { Status = note };
            controller.FrameLevel();
            using var window = new EditorWindow(controller);
            while (window.Frame()) { }
            controller.Prover.Cancel();
            editor.Close();
            if (editor.Dirty) Console.Out.WriteLine($"{file}: not saved; the autosave keeps the work for the next start");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// The file to edit. A shipped level (inside the game's Assets) opens as a copy in the data
    /// folder's levels/, so the game's own files are never written; no file means a new one there.
    /// </summary>
    internal static string? ChooseFile(string? given, string dataFolder, out string? copyNote, out string? error)
    {
        copyNote = error = null;
        string levels = UserLevels.Folder(dataFolder);
        if (given == null) return UserLevels.NewFile(dataFolder);
        string full;
        try { full = Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--editor: '{given}' is not a usable path ({e.Message})";
            return null;
        }
        string assets = Path.GetFullPath(AssetDatabase.DefaultRoot) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(assets, StringComparison.Ordinal)) return full;
        if (!File.Exists(full))
        {
            error = $"{given}: there is no such file";
            return null;
        }
        string copy = Path.Combine(levels, Path.GetFileName(full));
        if (!File.Exists(copy))
        {
            Directory.CreateDirectory(levels);
            File.Copy(full, copy);
        }
        copyNote = $"{given}: a shipped level; editing the copy {copy}";
        return copy;
    }
}
