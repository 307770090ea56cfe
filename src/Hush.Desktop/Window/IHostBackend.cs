namespace Hush.Desktop;

/// <summary>
/// A piece of the desktop program that talks to raylib for the world: the 3D renderer, UI drawing,
/// audio, the frame overlay. The host calls them in registration order (see HostBackends), on the
/// main thread, with the window open:
/// Init once after the world exists; BeforeTick each frame before World.Tick (read devices, feed
/// the world); Draw each frame inside the world's drawing step, between BeginDrawing and EndDrawing;
/// Shutdown once, in reverse order, after the world is disposed and before the window closes, which
/// is the last moment GPU and audio resources may be unloaded.
/// </summary>
internal interface IHostBackend
{
    void Init(World world);
    void BeforeTick(World world);
    void Draw(World world);
    void Shutdown();

    /// <summary>Each poll while the window is minimised and the world is not ticked (the window test goes on).</summary>
    void WhileMinimised(World world) { }

    /// <summary>It feeds the window's own devices into the world: a replay, whose recording is the input, skips it.</summary>
    bool ReadsDevices => false;
}
