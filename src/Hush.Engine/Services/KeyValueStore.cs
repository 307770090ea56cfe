using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Integers by key in one JSON object file. Writes are atomic (temporary file, flush to disk,
/// rename) and happen at the end of a frame in which a value was set, or when asked. An
/// unreadable file is moved aside once and play starts from defaults; an unwritable folder
/// is reported once and play goes on in memory. Keys the game does not know are kept.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";

    readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string? _path;
    readonly Logger _log;
    bool _dirty, _writeFailed;

    public KeyValueStore(string? path, Logger log)
    {
        _path = path;
        _log = log;
        if (path != null) Load(path);
    }

    public string? FilePath => _path;
    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    internal void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    /// <summary>Writes every value now (a no-op for an in-memory store).</summary>
    public void Flush()
    {
        _dirty = false;
        if (_path == null || _writeFailed) return;
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values) w.WriteNumber(k, v);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log.Write($"{_path}: cannot save progress ({e.Message}); play goes on without saving");
            try { File.Delete(tmp); } catch (Exception) { /* the folder is unwritable; nothing more to do */ }
        }
    }

    void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"{path}: cannot read progress ({e.Message}); starting from defaults");
            return;
        }
        string? fault = Parse(bytes, _values);
        if (fault == null) return;
        _values.Clear();
        string aside = MoveAside(path);
        _log.Write($"{path}: unreadable progress file ({fault}); moved aside to {Path.GetFileName(aside)}, starting from defaults");
    }

    /// <summary>Reads a flat object of integers; returns the fault, or null when the file is good.</summary>
    internal static string? Parse(byte[] bytes, IDictionary<string, int> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    return $"\"{p.Name}\" is not a 32-bit integer";
                into[p.Name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"broken JSON at byte {e.BytePositionInLine ?? 0} of line {(e.LineNumber ?? 0) + 1}";
        }
    }

    static string MoveAside(string path)
    {
        string aside = path + ".bad";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.bad{n}";
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
        return aside;
    }
}
