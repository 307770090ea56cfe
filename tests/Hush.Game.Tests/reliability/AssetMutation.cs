/*
 * Turns the text of one asset file into a damaged copy, decided entirely by the record's values,
 * so the same mutation gives the same text again. Apply cuts or breaks the raw text directly for
 * two kinds; for the others it parses the file, lists its values with Slots, picks one by Pick
 * modulo the count and changes it. Replacement values go in as a placeholder that is swapped for
 * raw text after serializing. Pick and Variant must not be negative, since their remainders are
 * used as indexes.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Game.Tests.Reliability;

/// <summary>The ways a shipped asset file is damaged by the mutation test.</summary>
public enum MutationKind
{
    DeleteField, WrongKind, BrokenJson, CutFile, HugeNumber, DeepNesting, UnknownType, UnknownKey, RefToNowhere, PathOutside,
}

/// <summary>
/// One damaged copy of a shipped asset file: which file, how, which JSON node (by index into the
/// candidates of that kind, modulo their count) and which of the kind's variants.
/// </summary>
public sealed record AssetMutation(string File, MutationKind Kind, int Pick, int Variant)
{
    /// <summary>
    /// The control characters keep it apart from ordinary asset text. Quote escapes them just as
    /// ToJsonString does, so the quoted form is found again in the output.
    /// </summary>
    const string Placeholder = "\u0001mutated\u0001";

    /// <summary>
    /// Raw JSON, so the strings here carry their own quotes.
    /// </summary>
    static readonly string[] WrongKinds =
        ["\"text\"", "7", "-1", "0.5", "true", "null", "[]", "{}", "[1, 2]", "[\"a\", \"b\"]", "\"#zz\"", "{ \"ref\": 1 }"];
    /// <summary>
    /// Kept as text because some fit no number type: 1e400 is past double, 1e39 past float and
    /// 2147483648 one past int. Plain values such as 0 and 1.5 are mixed in.
    /// </summary>
    static readonly string[] HugeNumbers =
        ["1e308", "-1e308", "1e39", "3.5e38", "1e400", "-1e400", "2147483648", "-2147483649", "4294967296",
         "9223372036854775808", "123456789012345678901234567890", "1e-400", "-0", "0", "1.5", "-100000000"];
    /// <summary>
    /// Plain names from here on, not JSON. Apply passes them through Quote, which also escapes the
    /// backslashes and the NUL in Outside.
    /// </summary>
    static readonly string[] UnknownTypes =
        ["NoSuchComponent", "", "Transform", "Entity", "Component", "Behaviour", "Collider", "System.String", "String", "Rigidbody"];
    static readonly string[] Nowhere =
        ["No/Such/Entity", "Nope.Method", "Prefabs/Missing", "", "/", "Nope", "Level.Nope", "Sounds/Missing"];
    static readonly string[] Outside =
        ["../Configuration", "../../etc/passwd", "/etc/passwd", "C:/Windows/win.ini", "..\\Configuration", "Levels/../../Configuration",
         "./Configuration", "Levels/./Level_0", "\\\\server\\share\\x", "Levels/..", "..", "~/x", "Levels/\u0000x", "%2e%2e/Configuration"];

    /// <summary>The damaged text of the file.</summary>
    public string Apply(string text)
    {
        switch (Kind)
        {
            case MutationKind.CutFile:
                // Keeps at least nothing and at most all but the last character: with 1000
                // characters, a Pick of 2003 keeps the first 3. The text must not be empty, or the
                // remainder divides by zero.
                return text[..(Pick % text.Length)];
            case MutationKind.BrokenJson:
                {
                    // An index inside the text, so removing one character there is valid.
                    int at = Pick % text.Length;
                    return (Variant % 5) switch
                    {
                        0 => text.Remove(at, 1),
                        1 => text.Insert(at, "{"),
                        2 => text.Insert(at, "\""),
                        3 => text.Insert(at, ","),
                        _ => text.Insert(at, "]"),
                    };
                }
        }

        // Comments are skipped in parsing, so they are missing from the damaged text as well.
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var slots = Slots(root);
        if (Kind == MutationKind.DeleteField)
        {
            // Array items and the root have no key to delete, so only values held by an object
            // count.
            var fields = slots.FindAll(s => s.Parent is JsonObject);
            if (fields.Count == 0) return "";
            var field = fields[Pick % fields.Count];
            ((JsonObject)field.Parent!).Remove(field.Key!);
            return root.ToJsonString();
        }
        if (Kind == MutationKind.UnknownKey)
        {
            var objects = slots.FindAll(s => s.Value is JsonObject);
            var target = objects.Count == 0 ? (JsonObject)root : (JsonObject)objects[Pick % objects.Count].Value!;
            // Even variants add a wholly unknown key, odd ones a near miss of "name" with a
            // capital and a trailing space.
            target[Variant % 2 == 0 ? "bogusKey" : "Name "] = 1;
            return root.ToJsonString();
        }

        // Pairs the values that may be hit with the raw JSON to put there. Where a kind has
        // preferred targets, Prefer falls back to every value when the file has none. The last arm
        // serves PathOutside.
        var (candidates, raw) = Kind switch
        {
            MutationKind.WrongKind => (slots, WrongKinds[Variant % WrongKinds.Length]),
            MutationKind.HugeNumber => (Prefer(slots, s => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number),
                HugeNumbers[Variant % HugeNumbers.Length]),
            MutationKind.DeepNesting => (slots, Deep(Variant % 4)),
            MutationKind.UnknownType => (Prefer(slots, s => s.Key == "type" && IsString(s.Value)),
                Quote(UnknownTypes[Variant % UnknownTypes.Length])),
            MutationKind.RefToNowhere => (Prefer(slots, s => s.Key is "ref" or "template" or "call" && IsString(s.Value)),
                Quote(Nowhere[Variant % Nowhere.Length])),
            _ => (Prefer(slots, s => IsString(s.Value) && s.Value!.GetValue<string>().Contains('/')),
                Quote(Outside[Variant % Outside.Length])),
        };
        if (candidates.Count == 0) return raw;
        var slot = candidates[Pick % candidates.Count];
        // The root has no parent to assign through, so picking it makes the raw text the whole
        // file.
        if (slot.Parent is JsonObject o) o[slot.Key!] = Placeholder;
        else if (slot.Parent is JsonArray a) a[slot.Index] = Placeholder;
        else return raw;
        // Swapping after serializing lets through text no node would keep as written: {"a":1} hit
        // by 1e400 becomes {"a":1e400}.
        return root.ToJsonString().Replace(Quote(Placeholder), raw, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Kind} of {File} (node {Pick}, variant {Variant})";

    /// <summary>Every value of the document with where it sits: its parent and key or index (the root has no parent).</summary>
    static List<Slot> Slots(JsonNode root)
    {
        var list = new List<Slot> { new(null, null, -1, root) };
        // Lists each value before entering it, which gives document order. A JSON null is listed
        // but not entered.
        void Walk(JsonNode node)
        {
            if (node is JsonObject o)
                foreach (var (key, value) in o.ToList())
                {
                    list.Add(new Slot(o, key, -1, value));
                    if (value != null) Walk(value);
                }
            else if (node is JsonArray a)
                for (int i = 0; i < a.Count; i++)
                {
                    list.Add(new Slot(a, null, i, a[i]));
                    if (a[i] != null) Walk(a[i]!);
                }
        }
        Walk(root);
        return list;
    }

    /// <summary>
    /// Key is set for a value in an object and Index for one in an array; the root has neither,
    /// with Index at -1.
    /// </summary>
    sealed record Slot(JsonNode? Parent, string? Key, int Index, JsonNode? Value);

    static List<Slot> Prefer(List<Slot> slots, Predicate<Slot> wanted)
    {
        var found = slots.FindAll(wanted);
        return found.Count > 0 ? found : slots;
    }

    static bool IsString(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String;

    static string Quote(string s) => JsonSerializer.Serialize(s);

    /// <summary>Nesting far past any sane file: lists, objects, and entity children (the last one shallow enough to parse).</summary>
    static string Deep(int variant)
    {
        var sb = new StringBuilder();
        switch (variant)
        {
            case 0: sb.Append('[', 10000).Append('1').Append(']', 10000); break;
            case 1:
                for (int i = 0; i < 5000; i++) sb.Append("{\"a\":");
                sb.Append('1').Append('}', 5000);
                break;
            default:
                // Each entity adds an object and an array, so 30 of them with the innermost {}
                // make 61 levels, within System.Text.Json's default limit of 64 before the depth
                // of the place they land in. 200 of them make 401.
                int depth = variant == 2 ? 200 : 30;
                for (int i = 0; i < depth; i++) sb.Append("{\"name\":\"N\",\"children\":[");
                sb.Append("{}");
                for (int i = 0; i < depth; i++) sb.Append("]}");
                break;
        }
        return sb.ToString();
    }
}
