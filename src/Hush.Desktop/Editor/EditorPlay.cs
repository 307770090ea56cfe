using Hush.Authoring;
using Raylib_cs;
using Tidewright.Saves;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Hush.Desktop.Editor;

/// <summary>
/// Test play from the editor, in the editor's window: the level as it stands, in a fresh game
/// world with the real scene, menu, HUD and windows, on a temporary data folder so the player's
/// progress is never touched. Next and Restart play the same level again. F5 (or closing the
/// window) goes back; the editor is left exactly as it was.
/// </summary>
internal static class EditorPlay
{
    /// <summary>Plays until F5 (or until `stop`, given the frame number, says so); false when the window was closed meanwhile.</summary>
    public static bool Run(LevelDocument document, UI.FontCache fonts, Action<string> status, Func<int, World, bool>? stop = null, Action<int>? beforeSwap = null)
    {
        Template template;
        try { template = document.Compile(); }
        catch (AssetException e)
        {
            status(e.Message);
            return true;
        }
        var previous = World.HasCurrent ? World.Current : null;
        string data = Directory.CreateTempSubdirectory("hush-editor-play-").FullName;
        var uiAssets = new UI.UIAssets();
        var backends = new List<IHostBackend>
        {
            new Rendering.SceneRendererBackend(new FrameCounterBackend(), uiAssets), new UI.UIRendererBackend(uiAssets),
            new AudioHostBackend(), new DeviceInputBackend(),
        };
        var world = new World(new WorldOptions { Seed = 1, UserDataPath = data, LogToConsole = false });
        int initialised = 0, frame = 0;
        bool windowOpen = true;
        try
        {
            world.AddSystem(new PlayedLevel(template));
            foreach (var b in backends)
            {
                b.Init(world);
                initialised++;
            }
            world.Draw = w =>
            {
                BeginDrawing();
                foreach (var b in backends) b.Draw(w);
                const string hint = "TEST PLAY - F5: back to the editor";
                DrawTextEx(fonts.Get(16), hint, new Vector2(10, GetScreenHeight() - 26), 16, 0, new Color(255, 255, 255, 200));
                beforeSwap?.Invoke(frame);
                EndDrawing();
            };
            // the progress record of this world's empty data folder, at level 0 (the played one)
            Saves.Reload();
            Saves.Level = 0;
            Saves.Location = 0;
            SceneLoader.Load(world);
            double last = GetTime();
            for (; ; frame++)
            {
                if (WindowShouldClose()) { windowOpen = false; break; }
                float height = GetScreenHeight();
                world.Input.ScreenSize = new Vector2(GetScreenWidth(), height);
                var (position, held) = ScreenPointer.Choose(GetTouchPointCount(), GetTouchPosition(0), GetMousePosition(), IsMouseButtonDown(MouseButton.Left), height);
                world.Input.SetPointer(position, held);
                if (stop != null && stop(frame, world)) break;  // a scripted run may press instead
                foreach (var b in backends) b.BeforeTick(world);
                if (KeyPresses.WasPressed(KeyboardKey.F5)) break;
                double now = GetTime();
                world.Tick((float)(now - last));
                last = now;
            }
            status("back from test play");
        }
        catch (AssetException e)
        {
            status(e.Message);
        }
        finally
        {
            world.Dispose();
            for (int i = initialised - 1; i >= 0; i--) backends[i].Shutdown();
            if (previous != null) World.Current = previous;
            try { Directory.Delete(data, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return windowOpen;
    }
}
