using System.Text;

namespace Hush.Authoring;

/// <summary>
/// The game's IUserLevels over a data folder's levels/: each level file with its proof record,
/// checked as the editor opens a file (a damaged one is listed as broken with its one line). A
/// level is read for play only while it is proven, marked playable and has the proven bytes, and
/// the bytes handed out are the ones that were checked.
/// </summary>
public sealed class UserLevelShelf(string dataFolder) : IUserLevels
{
    public IReadOnlyList<UserLevel> List()
    {
        var list = new List<UserLevel>();
        foreach (var entry in UserLevels.List(dataFolder)) list.Add(Describe(entry));
        return list;
    }

    public string? Read(string name, out string problem)
    {
        var entry = UserLevels.List(dataFolder).Find(e => e.Name == name);
        if (entry == null)
        {
            problem = $"{name}.json: there is no such level in {UserLevels.Folder(dataFolder)}";
            return null;
        }
        string shown = Path.GetFileName(entry.File);
        try
        {
            byte[] bytes = File.ReadAllBytes(entry.File);
            if (entry.Proof is not { Proven: true, Playable: true } record || !record.Matches(bytes))
            {
                problem = $"{shown}: not playable (prove it and mark it playable in the editor)";
                return null;
            }
            string json = Encoding.UTF8.GetString(bytes);
            LevelDocument.Parse(json, shown);
            problem = "";
            return json;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{shown}: cannot be read ({e.Message})";
        }
        catch (AssetException e)
        {
            problem = e.Message;
        }
        return null;
    }

    static UserLevel Describe(UserLevels.Entry entry)
    {
        string shown = Path.GetFileName(entry.File);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(entry.File);
            if (bytes.Length > LevelFileRules.MaxBytes)
                return new UserLevel(entry.Name, UserLevelProof.Broken, $"{shown}: larger than {LevelFileRules.MaxBytes / 1024 / 1024} MiB", false);
            LevelDocument.Parse(Encoding.UTF8.GetString(bytes), shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UserLevel(entry.Name, UserLevelProof.Broken, $"{shown}: cannot be read ({e.Message})", false);
        }
        catch (AssetException e)
        {
            return new UserLevel(entry.Name, UserLevelProof.Broken, OneLine(e.Message), false);
        }
        if (entry.Proof is not { } record) return new UserLevel(entry.Name, UserLevelProof.NeverProven, "never proven: prove it in the editor", false);
        if (!record.Matches(bytes)) return new UserLevel(entry.Name, UserLevelProof.Changed, "changed since its proof: prove it again", false);
        if (!record.Proven) return new UserLevel(entry.Name, UserLevelProof.NotProven, OneLine(Strip(record.Summary, "not proven: ")), false);
        string detail = Strip(record.Summary, "proven: ");
        int took = detail.LastIndexOf(" (", StringComparison.Ordinal);
        if (took > 0) detail = detail[..took];  // how long the proof took is the editor's business
        return new UserLevel(entry.Name, UserLevelProof.Proven, OneLine(detail),
            entry.Playable && bytes.Length > 0);
    }

    static string Strip(string text, string prefix) => text.StartsWith(prefix, StringComparison.Ordinal) ? text[prefix.Length..] : text;

    static string OneLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end >= 0 ? text[..end] : text;
    }
}
