using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Reads one JSON object of authored sound data field by field, checking kinds and ranges, and
/// refuses fields it was never asked about, so a misspelt name is an error instead of a silent default.
/// Every fault is an AssetException naming the file and the JSON path.
/// </summary>
internal sealed class JsonFields
{
    readonly JsonElement _obj;
    readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string file, string path)
    {
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object) throw AssetException.At(file, path, "expected an object");
        _obj = element;
    }

    public string File { get; }
    public string Path { get; }

    public string PathOf(string field) => Path.Length == 0 ? field : $"{Path}.{field}";

    public AssetException Fault(string field, string reason) => AssetException.At(File, PathOf(field), reason);

    public bool Has(string name)
    {
        _asked.Add(name);
        return _obj.TryGetProperty(name, out _);
    }

    public double Number(string name, double fallback, double min, double max)
    {
        _asked.Add(name);
        if (!_obj.TryGetProperty(name, out var v)) return fallback;
        return CheckNumber(v, PathOf(name), min, max);
    }

    public double RequiredNumber(string name, double min, double max)
    {
        if (!Has(name)) throw Fault(name, "is required");
        return Number(name, 0, min, max);
    }

    public int Integer(string name, int fallback, int min, int max)
    {
        double d = Number(name, fallback, min, max);
        if (d != Math.Floor(d)) throw Fault(name, $"{d} is not a whole number");
        return (int)d;
    }

    public string? Text(string name)
    {
        _asked.Add(name);
        if (!_obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fault(name, "expected a string");
        return v.GetString();
    }

    /// <summary>One of a fixed set of lower-case words.</summary>
    public int Choice(string name, int fallback, params string[] words)
    {
        string? text = Text(name);
        if (text == null) return fallback;
        int i = System.Array.IndexOf(words, text);
        if (i < 0) throw Fault(name, $"unknown value \"{text}\" (one of: {string.Join(", ", words)})");
        return i;
    }

    public JsonFields? Object(string name)
    {
        _asked.Add(name);
        return _obj.TryGetProperty(name, out var v) ? new JsonFields(v, File, PathOf(name)) : null;
    }

    public JsonElement? Array(string name)
    {
        _asked.Add(name);
        if (!_obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Fault(name, "expected an array");
        return v;
    }

    public IEnumerable<(string name, JsonElement value)> Members()
    {
        foreach (var p in _obj.EnumerateObject())
        {
            _asked.Add(p.Name);
            yield return (p.Name, p.Value);
        }
    }

    /// <summary>Refuses any field that no reader asked for.</summary>
    public void Done()
    {
        foreach (var p in _obj.EnumerateObject())
            if (!_asked.Contains(p.Name)) throw Fault(p.Name, "unknown field");
    }

    /// <summary>A number anywhere in this file (array items), checked against its range.</summary>
    public double CheckNumber(JsonElement v, string path, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw AssetException.At(File, path, "expected a number");
        double d = v.GetDouble();
        if (!double.IsFinite(d) || d < min || d > max) throw AssetException.At(File, path, $"{d} is outside {min}-{max}");
        return d;
    }
}
