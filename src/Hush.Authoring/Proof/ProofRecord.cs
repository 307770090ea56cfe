using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>
/// What is known of a level file's proof, kept beside it as "FILE.proof.json": the file's SHA-256
/// when it was proven, the proof's summary line, and whether its author marked it playable. A
/// level counts as playable only while the file still has the proven bytes.
/// </summary>
public sealed record ProofRecord(string Sha256, bool Proven, string Summary, bool Playable)
{
    public const string Suffix = ".proof.json";

    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string PathFor(string levelFile) => levelFile + Suffix;

    public void Save(string levelFile)
    {
        var json = new JsonObject { ["sha256"] = Sha256, ["proven"] = Proven, ["summary"] = Summary, ["playable"] = Playable };
        AtomicFile.Write(PathFor(levelFile), System.Text.Encoding.UTF8.GetBytes(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
    }

    /// <summary>The record beside a level file, or null when there is none or it cannot be read (then the level is simply not proven).</summary>
    public static ProofRecord? Load(string levelFile)
    {
        try
        {
            string path = PathFor(levelFile);
            if (!File.Exists(path) || new FileInfo(path).Length > 64 * 1024) return null;
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o) return null;
            return new ProofRecord(o["sha256"]?.GetValue<string>() ?? "", o["proven"]?.GetValue<bool>() ?? false,
                o["summary"]?.GetValue<string>() ?? "", o["playable"]?.GetValue<bool>() ?? false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the record speaks for these bytes.</summary>
    public bool Matches(byte[] levelBytes) => Sha256 == Hash(levelBytes);
}

/// <summary>The user's levels: the .json files of the data folder's levels/ folder, with their proof records.</summary>
public static class UserLevels
{
    public const string FolderName = "levels";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public sealed record Entry(string File, string Name, ProofRecord? Proof, bool Playable);

    public static List<Entry> List(string dataFolder)
    {
        var list = new List<Entry>();
        string folder = Folder(dataFolder);
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            if (file.EndsWith(ProofRecord.Suffix, StringComparison.Ordinal)) continue;
            var record = ProofRecord.Load(file);
            bool playable = false;
            try { playable = record is { Proven: true, Playable: true } && record.Matches(File.ReadAllBytes(file)); }
            catch (IOException) { }
            list.Add(new Entry(file, Path.GetFileNameWithoutExtension(file), record, playable));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>A file name in the levels folder not taken yet: "Level_N.json".</summary>
    public static string NewFile(string dataFolder)
    {
        string folder = Folder(dataFolder);
        for (int i = 1; ; i++)
        {
            string f = Path.Combine(folder, $"MyLevel_{i}.json");
            if (!File.Exists(f) && !File.Exists(Autosave.PathFor(f))) return f;
        }
    }
}
