/*
 * Measures template instantiation and compilation against a throwaway asset folder. Setup fills
 * that folder with one generated crate template, one generated level and copies of the shipped
 * level files, then starts a headless host on it and loads both templates. The two instantiation
 * benchmarks share Cycle, which builds under one common parent entity, while the compile benchmark
 * goes from the asset source straight to the template compiler. Cleanup disposes the host and
 * removes the folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Hush.Bench;

/// <summary>
/// Template instantiation: a generated level of about 300 entities (walls with materials and static
/// colliders, nested crate templates with "set" overrides, enemies, loot, references) and the
/// shipped Level_2.
/// Each instantiation is followed by its destruction and one frame, so the world stays the same
/// size from one iteration to the next. Compile is the one-time cost of reading the big file.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmark
{
    HeadlessHost _host = null!;
    string _root = "";
    Template _big = null!, _level2 = null!;
    Entity _parent = null!;
    AssetSource _bigSource = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The temporary folder gets a unique name, so concurrent or repeated runs don't share
        // files.
        _root = Directory.CreateTempSubdirectory("hush-bench-assets-").FullName;
        Write("Prefabs/Crate.json", """
        { "name": "Crate", "static": true, "components": [ { "type": "MeshRenderer", "Primitive": "Box", "Color": "#8a6a44" }, { "type": "BoxCollider" } ],
          "children": [ { "name": "Lid", "position": [0, 0.55, 0], "scale": [1, 0.1, 1], "components": [ { "type": "MeshRenderer", "Color": "#6d5234" } ] },
                        { "name": "Band", "scale": [1.02, 0.1, 1.02], "components": [ { "type": "MeshRenderer", "Color": "#333333" } ] } ] }
        """);
        // Writing this file also creates the Levels folder, which the File.Copy calls below need
        // to exist.
        Write("Levels/Big.json", BigLevel());
        // Takes the files directly inside Levels, not its subfolders. File.Copy doesn't overwrite,
        // so a shipped Big.json would make setup throw.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(AssetDatabase.DefaultRoot, "Levels")))
            File.Copy(f, Path.Combine(_root, "Levels", Path.GetFileName(f)));

        _host = new HeadlessHost(assetRoot: _root);
        _big = Resources.Load<Template>("Levels/Big")!;
        _level2 = Resources.Load<Template>("Levels/Level_2")!;
        _parent = new Entity("Map");
        string file = Path.Combine(_root, "Levels/Big.json");
        _bigSource = new AssetSource(_host.World.Assets, "Levels/Big", "Levels/Big.json", file);
        Console.WriteLine($"// Levels/Big: {_big.EntityCount} entities; Levels/Level_2: {_level2.EntityCount} entities");
    }

    void Write(string rel, string text)
    {
        string path = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Authors 323 entities: the root, 100 walls, 40 crates of 3 (box, lid, band), 40 enemies of 2,
    /// 20 loot and a finish with its shield. Each group has its own range of z: walls 0 to 9,
    /// crates 12 to 16, enemies 20 to 24, loot 30. Crate 39, for example, lands at x = 39 % 8 = 7,
    /// z = 39 / 8 + 12 = 16.
    /// </summary>
    static string BigLevel()
    {
        var sb = new StringBuilder();
        sb.Append("""{ "name": "Big", "components": [ { "type": "Level" } ], "children": [""");
        var items = new List<string>();
        for (int i = 0; i < 100; i++)
            items.Add($$"""{ "name": "Wall_{{i}}", "static": true, "position": [{{i % 10}}, 0.7, {{i / 10}}], "scale": [1, 1.4, 0.2], "components": [ { "type": "MeshRenderer", "Primitive": "Box", "Color": "#b8b2a6", "Material": { "CastShadow": true } }, { "type": "BoxCollider" } ] }""");
        for (int i = 0; i < 40; i++)
            items.Add($$"""{ "template": "Prefabs/Crate", "name": "Crate_{{i}}", "position": [{{i % 8}}, 0.5, {{i / 8 + 12}}], "set": { "Lid:MeshRenderer.Color": "#7a5a3a", "MeshRenderer.Material.Lit": true } }""");
        for (int i = 0; i < 40; i++)
            items.Add($$"""{ "name": "Enemy_{{i}}", "position": [{{i % 8}}, 0, {{i / 8 + 20}}], "components": [ { "type": "EnemyCore" } ], "children": [ { "name": "Body", "components": [ { "type": "MeshRenderer", "Primitive": "Capsule", "Color": "#6fae5a" } ] } ] }""");
        for (int i = 0; i < 20; i++)
            items.Add($$"""{ "name": "Loot_{{i}}", "position": [{{i}}, 0, 30], "components": [ { "type": "Loot" }, { "type": "MeshRenderer", "Primitive": "Box", "Color": "#ffd23f" } ] }""");
        items.Add("""{ "name": "Finish", "layer": "IgnoreRaycast", "components": [ { "type": "Finish", "_shield": { "ref": "Finish/Shield" } } ], "children": [ { "name": "Shield", "components": [ { "type": "MeshRenderer", "Color": "#5fb8ffaa" } ] } ] }""");
        // Joining puts commas only between items, so the array has no trailing comma.
        sb.AppendJoin(",\n", items);
        sb.Append("] }");
        return sb.ToString();
    }

    [Benchmark]
    public void InstantiateBigLevel() => Cycle(_big);

    [Benchmark]
    public void InstantiateLevel2() => Cycle(_level2);

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the JIT can't drop the work as
    /// unused.
    /// </summary>
    [Benchmark]
    public object CompileBigLevel() => TemplateCompiler.Load(_bigSource);

    /// <summary>
    /// The measured time covers all three steps: instantiation, destruction and the tick.
    /// </summary>
    void Cycle(Template t)
    {
        t.Instantiate(_parent.Transform).Destroy();
        _host.World.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
