namespace Hush.Desktop.UI;

/// <summary>The sprite textures and fonts shared by the screen UI and the world-space canvases, made when first drawn.</summary>
internal sealed class UIAssets : IDisposable
{
    SpriteTextures? _sprites;
    FontCache? _fonts;
    Action<string> _log = Console.WriteLine;

    public void SetLog(Action<string> log) => _log = log;

    public SpriteTextures Sprites => _sprites ??= new SpriteTextures();
    public FontCache Fonts => _fonts ??= new FontCache(_log);

    public void Dispose()
    {
        _sprites?.Dispose();
        _fonts?.Dispose();
        _sprites = null;
        _fonts = null;
    }
}
