using System.Text.Json;
using System.Text.Json.Nodes;
using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.Reliability;

/// <summary>
/// Every place a file names another asset (asset-typed fields, array items, "set" overrides,
/// "template", clips of a controller) refuses a path that leaves the Assets folder, even when a
/// valid asset of the right kind waits just outside it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AssetPathEscapeTests
{
    static readonly Func<string, string, string>[] Escapes =
    [
        (_, target) => "../Outside/" + target,
        (_, target) => "Levels/../../Outside/" + target,
        (_, target) => "..\\Outside\\" + target.Replace('/', '\\'),
        (outside, target) => Path.Combine(outside, target),
    ];

    /// <summary>Fixture templates for the engine's asset-typed fields that the shipped files do not author yet: {0} is the path.</summary>
    public static TheoryData<string, string> Fields => new()
    {
        { """{ "components": [ { "type": "AudioSource", "Clip": {0} } ] }""", "Sounds/Coin_1.json" },
        { """{ "components": [ { "type": "MusicPlayer", "Tracks": [ "Music/Track_1", {0} ] } ] }""", "Music/Track_2.json" },
        { """{ "components": [ { "type": "Animator", "Controller": {0} } ] }""", "Animations/Player.controller.json" },
        { """{ "template": "Fixtures/Source", "set": { ":AudioSource.Clip": {0} } }""", "Sounds/Coin_1.json" },
        { """{ "children": [ { "template": {0} } ] }""", "Effects/Confetti.json" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void An_asset_field_refuses_paths_out_of_the_folder(string template, string targetFile)
    {
        using var scratch = new ScratchAssets();
        foreach (var escape in Escapes)
            Refused(scratch, "Fixtures/Escape.json", targetFile, (outside, target) =>
                template.Replace("{0}", JsonSerializer.Serialize(escape(outside, target)), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_asset_reference_in_the_shipped_files_refuses_paths_out_of_the_folder()
    {
        var byPath = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in ScratchAssets.JsonFiles)
            if (AssetChecker.KindOf(file, out string path) != null) byPath[path] = file;

        using var scratch = new ScratchAssets();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in ScratchAssets.JsonFiles)
        {
            string shipped = File.ReadAllText(Path.Combine(AssetCopy.Shipped, file));
            var strings = Strings(Parse(shipped));
            for (int n = 0; n < strings.Count; n++)
            {
                // A name, layer (also in the layer table), tag or component type may equal an asset's path ("Player") without referring to it.
                if (strings[n].Key is "name" or "layer" or "tag" or "type" || strings[n].Key.All(char.IsDigit) || !byPath.TryGetValue(strings[n].Value, out string? targetFile)) continue;
                keys.Add(strings[n].Key);
                int at = n;
                foreach (var escape in Escapes)
                    Refused(scratch, file, targetFile, (outside, target) =>
                    {
                        var root = Parse(shipped);
                        Strings(root)[at].Node.ReplaceWith(JsonValue.Create(escape(outside, target)));
                        return root.ToJsonString();
                    });
            }
        }
        // The shipped files name their nested templates and a controller's clips this way.
        Assert.Superset(new HashSet<string> { "template", "clip" }, keys);
    }

    /// <summary>Writes the file into a fresh copy with a valid target just outside the folder; loading it must fail at the path.</summary>
    static void Refused(ScratchAssets scratch, string file, string targetFile, Func<string, string, string> text)
    {
        string assets = scratch.NewCopy();
        string outside = Path.Combine(Path.GetDirectoryName(assets)!, "Outside");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(outside, targetFile))!);
        File.Copy(Path.Combine(AssetCopy.Shipped, targetFile), Path.Combine(outside, targetFile));
        Directory.CreateDirectory(Path.Combine(assets, "Fixtures"));
        File.WriteAllText(Path.Combine(assets, "Fixtures/Source.json"), """{ "components": [ { "type": "AudioSource" } ] }""");
        AssetChecker.KindOf(targetFile, out string target);
        File.WriteAllText(Path.Combine(assets, file), text(outside, target));

        var e = Assert.Throws<AssetException>(() => ScratchAssets.LoadAndBuild(assets, [file]));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains("Assets folder", e.Message);
    }

    static JsonNode Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;

    /// <summary>Every string value in document order, with the key it sits under (or its list's key).</summary>
    static List<(JsonNode Node, string Value, string Key)> Strings(JsonNode root)
    {
        var list = new List<(JsonNode, string, string)>();
        void Walk(JsonNode? node, string key)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (k, v) in o.ToList()) Walk(v, k);
                    break;
                case JsonArray a:
                    foreach (var item in a.ToList()) Walk(item, key);
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    list.Add((v, v.GetValue<string>(), key));
                    break;
            }
        }
        Walk(root, "");
        return list;
    }
}
