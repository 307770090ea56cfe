using static Raylib_cs.Raylib;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D scene through its main camera. While the scene has no camera (nothing
/// to look through yet) the fallback backend draws instead, so the window never shows one flat colour.
/// </summary>
internal sealed class SceneRendererBackend(IHostBackend fallback, UI.UIAssets? uiAssets = null) : IHostBackend
{
    WorldRenderer? _renderer;

    public WorldRenderer? Renderer => _renderer;

    public void Init(World world)
    {
        _renderer = new WorldRenderer { UIAssets = uiAssets };
        fallback.Init(world);
    }

    // the camera's aspect must be the window's before the tick places it
    public void BeforeTick(World world)
    {
        world.GetSystem<RenderingSystem>().SetViewport(GetRenderWidth(), GetRenderHeight());
        fallback.BeforeTick(world);
    }

    public void Draw(World world)
    {
        if (world.FindSystem<RenderingSystem>()?.MainCamera == null || _renderer == null) fallback.Draw(world);
        else _renderer.Render(world);
    }

    public void Shutdown()
    {
        fallback.Shutdown();
        _renderer?.Dispose();
        _renderer = null;
    }
}
