using Tidewright.Saves;

namespace Hush.Game.Tests.Support;

/// <summary>
/// One run of the game on the headless host: a fresh world with an empty in-memory store,
/// the progress record read from it as on a first start, then the scene loaded.
/// </summary>
public sealed class GameRun : IDisposable
{
    GameRun(HeadlessHost host, Entity scene) => (Host, Scene) = (host, scene);

    public HeadlessHost Host { get; }
    /// <summary>The root of the scene instance.</summary>
    public Entity Scene { get; }
    public World World => Host.World;

    /// <summary>
    /// The main scene with level `number` loaded and one frame run.
    /// </summary>
    public static GameRun AtLevel(int number, Action? before = null, int seed = 1)
    {
        var run = Start(() => { Saves.Location = number; before?.Invoke(); }, seed: seed);
        run.Host.Step();
        return run;
    }

    /// <summary>Starts the scene; `before` runs after the progress record is read and before the scene loads.</summary>
    public static GameRun Start(Action? before = null, string? assetRoot = null, string scene = SceneLoader.MainScene, int seed = 1)
    {
        var host = new HeadlessHost(seed: seed, assetRoot: assetRoot);
        try
        {
            Saves.Reload();
            before?.Invoke();
            return new GameRun(host, host.LoadScene(scene));
        }
        catch
        {
            // A scene that fails half-way has already subscribed some of its parts to static
            // callback lists; without this they would answer in every later test's world.
            host.Dispose();
            throw;
        }
    }

    public Level Level => Map.Instance!.CurrentLevel!;

    /// <summary>The template number of the current level, read from its name ("Level_2").</summary>
    public int LevelNumber => int.Parse(Level.Name["Level_".Length..]);

    public Entity Find(string path) =>
        Scene.Transform.Find(path)?.Entity ?? throw new InvalidOperationException($"no entity at '{path}'");

    /// <summary>Taps the centre of a UI element through the scripted pointer.</summary>
    public void Tap(string path)
    {
        var rect = Find(path).GetComponent<UIRect>()!;
        Host.Tap(rect.ScreenRect.Center);
    }

    public void Type(string text)
    {
        World.Input.AddText(text);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
