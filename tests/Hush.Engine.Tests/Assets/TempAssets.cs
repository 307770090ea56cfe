namespace Hush.Engine.Tests.Assets;

/// <summary>A throw-away Assets folder: each test writes the few files it needs and gets a host on it.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets() => Root = Directory.CreateTempSubdirectory("hush-assets-").FullName;

    public string Root { get; }

    public TempAssets Write(string relativeFile, string text)
    {
        string path = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public HeadlessHost Host() => new(assetRoot: Root);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
