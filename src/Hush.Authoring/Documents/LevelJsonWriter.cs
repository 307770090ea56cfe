using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hush.Authoring;

/// <summary>
/// Writes a level tree in the layout of the shipped level files, the same bytes for the same tree:
/// an object or array that fits on one line (vectors, short components, point lists) stays on one
/// line, anything longer puts each member on its own line. Keys keep their order; "\n" line ends.
/// </summary>
internal static class LevelJsonWriter
{
    const int LineWidth = 120;
    static readonly JsonSerializerOptions Scalars = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonNode root)
    {
        var sb = new StringBuilder();
        Node(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static void Node(StringBuilder sb, JsonNode? node, int indent)
    {
        string? flat = Flat(node);
        if (flat != null && indent * 2 + flat.Length <= LineWidth)
        {
            sb.Append(flat);
            return;
        }
        switch (node)
        {
            case JsonObject obj:
                sb.Append('{');
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    sb.Append(i++ == 0 ? "\n" : ",\n").Append(' ', (indent + 1) * 2);
                    sb.Append(Scalar(JsonValue.Create(key))).Append(": ");
                    Node(sb, value, indent + 1);
                }
                sb.Append('\n').Append(' ', indent * 2).Append('}');
                break;
            case JsonArray arr:
                sb.Append('[');
                for (int k = 0; k < arr.Count; k++)
                {
                    sb.Append(k == 0 ? "\n" : ",\n").Append(' ', (indent + 1) * 2);
                    Node(sb, arr[k], indent + 1);
                }
                sb.Append('\n').Append(' ', indent * 2).Append(']');
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    /// <summary>The node on one line, or null when it holds a list of children (those always break).</summary>
    static string? Flat(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                {
                    if (obj.Count == 0) return "{}";
                    var sb = new StringBuilder("{ ");
                    int i = 0;
                    foreach (var (key, value) in obj)
                    {
                        if (key == "children" && value is JsonArray { Count: > 0 }) return null;
                        string? v = Flat(value);
                        if (v == null) return null;
                        if (i++ > 0) sb.Append(", ");
                        sb.Append(Scalar(JsonValue.Create(key))).Append(": ").Append(v);
                        if (sb.Length > LineWidth) return null;
                    }
                    return sb.Append(" }").ToString();
                }
            case JsonArray arr:
                {
                    var sb = new StringBuilder("[");
                    for (int k = 0; k < arr.Count; k++)
                    {
                        string? v = Flat(arr[k]);
                        if (v == null) return null;
                        if (k > 0) sb.Append(", ");
                        sb.Append(v);
                        if (sb.Length > LineWidth) return null;
                    }
                    return sb.Append(']').ToString();
                }
            default:
                return Scalar(node);
        }
    }

    static string Scalar(JsonNode? node)
    {
        if (node == null) return "null";
        var value = node.AsValue();
        // A number keeps the text it was read with; one set by the editor is written shortest-exact.
        if (value.TryGetValue<double>(out double d) && value.GetValueKind() == JsonValueKind.Number && !value.TryGetValue<JsonElement>(out _))
            return d.ToString("R", CultureInfo.InvariantCulture);
        return node.ToJsonString(Scalars);
    }
}
