namespace Hush.Authoring;

/// <summary>
/// The copy of a level being edited that survives a crash: "FILE.autosave" beside the file, written
/// atomically on a background thread after each change (the newest bytes win; a write in progress
/// is never torn). Opening a file whose autosave differs from it restores the autosave; a save or
/// a clean close removes it.
/// </summary>
public sealed class Autosave : IDisposable
{
    public const string Suffix = ".autosave";

    readonly string _path;
    readonly object _gate = new();
    byte[]? _pending;
    Task _writer = Task.CompletedTask;
    // set and cleared under the gate: a task that has left its loop may not count as done yet, and
    // bytes posted in that moment would wait for a writer that never comes
    bool _writing;
    string? _problem;

    public Autosave(string levelFile) => _path = PathFor(levelFile);

    public static string PathFor(string levelFile) => levelFile + Suffix;

    /// <summary>The last write's failure, one line, or null.</summary>
    public string? Problem { get { lock (_gate) return _problem; } }

    /// <summary>Queues the level's bytes; at most one write runs at a time, later bytes replace waiting ones.</summary>
    public void Post(byte[] bytes)
    {
        lock (_gate)
        {
            _pending = bytes;
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WriteLoop);
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            byte[]? bytes;
            lock (_gate)
            {
                bytes = _pending;
                _pending = null;
                if (bytes == null)
                {
                    _writing = false;
                    return;
                }
            }
            try
            {
                AtomicFile.Write(_path, bytes);
                lock (_gate) _problem = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _problem = $"{_path}: the autosave cannot be written ({e.Message})";
            }
        }
    }

    /// <summary>Waits until every posted change is on the disk.</summary>
    public void Flush()
    {
        while (true)
        {
            Task t;
            lock (_gate)
            {
                if (!_writing) return;
                t = _writer;
            }
            t.Wait();
        }
    }

    /// <summary>The autosave of a level file when it holds work the file does not (a crash came between save and edit), else null.</summary>
    public static string? Newer(string levelFile)
    {
        string path = PathFor(levelFile);
        try
        {
            if (!File.Exists(path)) return null;
            if (File.Exists(levelFile) && File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(levelFile))) return null;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Discard(string levelFile)
    {
        try { File.Delete(PathFor(levelFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Flush();
}
