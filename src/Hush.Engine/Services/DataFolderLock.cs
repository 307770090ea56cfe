namespace Hush.Engine;

/// <summary>
/// One writer per data folder. The holder keeps "hush.lock" in the folder open with no sharing
/// (on Linux and macOS .NET takes an flock on it; on Windows the open itself is exclusive), so the
/// system lets the lock go the moment the process ends, however it ends: a lock left by a killed
/// game is never mistaken for a running one. The file's content is only a note for people; the
/// open handle is the lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hush.lock";

    readonly FileStream _stream;

    DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock on the folder, or null when another process holds it (held tells why in a few words).</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? held)
    {
        string path = Path.Combine(folder, FileName);
        held = null;
        try
        {
            // a link at the lock's name is removed, not followed (the lock file is ours alone)
            if (SafeFile.LinkAt(path) != null) File.Delete(path);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var note = System.Text.Encoding.UTF8.GetBytes($"held by process {Environment.ProcessId}\n");
            stream.Write(note);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            held = "another Hush is using this data folder";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            held = $"the lock file cannot be opened ({e.Message})";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
