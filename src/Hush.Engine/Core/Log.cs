namespace Hush.Engine;

/// <summary>Plain log lines, no levels. Each world sends them to its sinks (stdout, the log file, a test capture).</summary>
public static class Log
{
    public static void Write(string line) => World.Current.Logger.Write(line);
}

public sealed class Logger
{
    readonly List<Action<string>> _sinks = new();

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string line)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i](line);
    }

    /// <summary>Past this size the log file is moved to its ".1" name (replacing the older one) and begun anew.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>hush.log → hush.1.log: where a full log file goes.</summary>
    public static string RotatedPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    /// <summary>
    /// Appends lines to a file, giving up quietly (after one stderr note) if the file cannot be
    /// written. The file and its one rotated predecessor stay within about twice maxBytes together.
    /// </summary>
    public static Action<string> FileSink(string path, long maxBytes = MaxFileBytes)
    {
        StreamWriter? writer = null;
        long written = 0;
        bool failed = false;
        return line =>
        {
            if (failed) return;
            try
            {
                long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (writer != null && written > 0 && written + bytes > maxBytes)
                {
                    writer.Dispose();
                    writer = null;
                    File.Move(path, RotatedPath(path), overwrite: true);
                }
                if (writer == null)
                {
                    var info = new FileInfo(path);
                    if (info.Exists && info.Length > 0 && info.Length + bytes > maxBytes) File.Move(path, RotatedPath(path), overwrite: true);
                    var stream = SafeFile.OpenAppend(path);
                    written = stream.Length;
                    writer = new StreamWriter(stream) { AutoFlush = true };
                }
                writer.WriteLine(line);
                written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Console.Error.WriteLine($"{path}: cannot write the log file ({e.Message}); logging to the console only");
            }
        };
    }
}
