using Tidewright.Saves;

namespace Hush.Game.Tests.Support;

/// <summary>
/// The main scene with a small fixture level (Level_3): ground, a stand-in player (tagged
/// "Player", on its layer, with a character mover; the real template, held still) and whatever the test puts beside it, built
/// from the real loot, coin, bush, finish and bunker templates.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    // The real character held still: only its members are used, and tests place it by code.
    public const string PlayerEntity = """
      { "template": "Player", "name": "Player", "position": [0, 0, -6], "set": { ":Player.Enabled": false } }
    """;

    readonly AssetCopy _assets;

    public WorldFixture(string children, Action? before = null, string? extraLevel = null, Action<AssetCopy>? assets = null)
    {
        _assets = new AssetCopy().Write("Levels/Level_3.json", LevelJson("Level_3", children));
        assets?.Invoke(_assets);
        if (extraLevel != null) _assets.Write("Levels/Level_4.json", LevelJson("Level_4", extraLevel));
        Run = GameRun.Start(() => { Saves.Location = 3; before?.Invoke(); }, _assets.Root);
        Run.Host.Step();
    }

    static string LevelJson(string name, string children) => $$"""
      { "name": "{{name}}", "components": [ { "type": "Level" } ],
        "children": [
          { "name": "Ground", "static": true, "position": [0, -0.1, 0], "scale": [30, 0.2, 30], "components": [ { "type": "BoxCollider" } ] }
          {{(children.Length > 0 ? "," : "")}} {{children}} ] }
    """;

    public GameRun Run { get; }
    public HeadlessHost Host => Run.Host;
    public Level Level => Run.Level;
    public static global::Player Player => global::Player.Instance!;

    public Entity Get(string name) =>
        Level.Transform.Find(name)?.Entity ?? throw new InvalidOperationException($"no entity '{name}' in the level");

    public T Get<T>(string name) where T : class => Get(name).GetComponent<T>()!;

    /// <summary>Teleports the player; trigger contacts follow at the next physics step.</summary>
    public void PlacePlayer(float x, float z)
    {
        Player.Transform.Position = new Vector3(x, 0, z);  // the template's capsule stands on its position
        Host.Step();
    }

    public T Ui<T>(string path) where T : class => Run.Find(path).GetComponent<T>()!;

    /// <summary>The text of the newest floating reward effect.</summary>
    public string LastReward()
    {
        var root = Run.Find("UI/RewardEffects").Transform;
        return root.GetChild(root.ChildCount - 1).Entity.GetComponentInChildren<UIText>()!.Text;
    }

    public int Count(string line) => Host.LogLines.Count(l => l == line);

    public int SoundsOf(string prefix) => Host.SoundsPlayed.Count(p => p.ClipName.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Run.Dispose();
        _assets.Dispose();
    }
}
