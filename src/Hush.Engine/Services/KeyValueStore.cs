using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Integers by key in one JSON object file. Writes are atomic (temporary file, flush to disk,
/// rename) and happen at the end of a frame in which a value was set, or when asked; a temporary
/// file left by an interrupted write is never read, and the next write replaces it. An unreadable
/// file is moved aside and play starts from defaults; while it cannot be moved aside it is never
/// written over. A folder that cannot be written is reported once and play goes on in memory,
/// trying again at the next save. Keys the game does not know are kept, up to MaxKeys; a file
/// larger than its kind may be, or holding more keys, is unreadable like a damaged one. A store
/// opened read-only (another process holds the data folder) reads the file and never writes it.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";
    /// <summary>The game keeps a few dozen keys; thousands are a damaged or planted file, not progress.</summary>
    public const int MaxKeys = 4096;

    readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string? _path;
    readonly Logger _log;
    readonly Action<string, string> _move;
    bool _dirty, _saveFailing;
    // The file on disk could not be read nor moved aside: keep it rather than write over it.
    bool _guardingUnreadable;
    readonly bool _readOnly;

    public KeyValueStore(string? path, Logger log, bool readOnly = false) : this(path, log, static (from, to) => File.Move(from, to), readOnly) { }

    /// <summary>Takes the move that sets an unreadable file aside, so tests can make it fail.</summary>
    internal KeyValueStore(string? path, Logger log, Action<string, string> move, bool readOnly = false)
    {
        _path = path;
        _log = log;
        _move = move;
        _readOnly = readOnly;
        if (path != null) Load(path);
    }

    /// <summary>Reads its file but never writes, moves or replaces it.</summary>
    public bool ReadOnly => _readOnly;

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
        if (_path == null || _readOnly) return;
        if (_guardingUnreadable && !SetAsideAtLast(_path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            SafeFile.Replace(_path, fs =>
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                foreach (var (k, v) in _values) w.WriteNumber(k, v);
                w.WriteEndObject();
            });
            if (_saveFailing) _log.Write($"{_path}: progress saved again");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) _log.Write($"{_path}: cannot save progress ({e.Message}); play goes on, and the next save tries again");
            _saveFailing = true;
        }
    }

    void Load(string path)
    {
        byte[] bytes;
        try
        {
            // nothing to read; a folder in the file's place is reported by the save that cannot replace it
            if (Directory.Exists(path) || (!Path.Exists(path) && SafeFile.LinkAt(path) == null)) return;
            bytes = SafeFile.ReadAll(path, SafeFile.MaxProgressBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot read it: {e.Message}");
            return;
        }
        string? fault = Parse(bytes, _values);
        if (fault == null) return;
        _values.Clear();
        SetAside(path, fault);
    }

    void SetAside(string path, string fault)
    {
        if (_readOnly)
        {
            _log.Write($"{path}: unreadable progress file ({fault}); starting from defaults, and the file is left as it is");
            return;
        }
        if (TryMoveAside(path, out string aside, out string? why))
        {
            _log.Write($"{path}: unreadable progress file ({fault}); moved aside to {Path.GetFileName(aside)}, starting from defaults");
            return;
        }
        _guardingUnreadable = true;
        _log.Write($"{path}: unreadable progress file ({fault}); it cannot be moved aside ({why}), so it is kept and nothing is saved " +
                   "until it can be; starting from defaults");
    }

    /// <summary>Before the first write over a kept unreadable file: moves it aside now, or the write waits.</summary>
    bool SetAsideAtLast(string path)
    {
        if (File.Exists(path))
        {
            if (!TryMoveAside(path, out string aside, out _)) return false;  // already reported at load
            _log.Write($"{path}: the unreadable progress file is moved aside to {Path.GetFileName(aside)}; saving again");
        }
        _guardingUnreadable = false;
        return true;
    }

    /// <summary>Reads a flat object of integers; returns the fault, or null when the file is good.</summary>
    internal static string? Parse(byte[] bytes, IDictionary<string, int> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        // A text editor may have saved it with a byte order mark, which the JSON reader refuses.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            int count = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (++count > MaxKeys) return $"more than {MaxKeys} keys";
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

    bool TryMoveAside(string path, out string aside, out string? why)
    {
        aside = path + ".bad";
        for (int n = 1; Path.Exists(aside); n++) aside = $"{path}.bad{n}";
        try
        {
            _move(path, aside);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }
}
