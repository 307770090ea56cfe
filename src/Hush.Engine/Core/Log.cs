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

    /// <summary>Appends lines to a file, giving up quietly (after one stderr note) if the file cannot be written.</summary>
    public static Action<string> FileSink(string path)
    {
        StreamWriter? writer = null;
        bool failed = false;
        return line =>
        {
            if (failed) return;
            try
            {
                writer ??= new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Console.Error.WriteLine($"{path}: cannot write the log file ({e.Message}); logging to the console only");
            }
        };
    }
}
