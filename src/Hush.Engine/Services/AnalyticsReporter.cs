using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// The world's analytics reporter. <see cref="ReportEvent"/> buffers an event;
/// <see cref="SendEventsBuffer"/> delivers the buffer by appending one JSON line per event
/// (name, parameters in the order given, game time) to analytics.jsonl in the user data folder.
/// Past <see cref="MaxFileBytes"/> the file is moved to analytics.1.jsonl and a new one begun, so
/// the two together stay within about twice the bound. A folder that cannot be written is
/// reported once; undelivered events wait for the next send, at most <see cref="MaxPending"/> of
/// them, and play goes on. With no user data folder events are delivered in memory only.
/// </summary>
public sealed class AnalyticsReporter : WorldSystem
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const int MaxPending = 1000;

    readonly List<AnalyticsEvent> _pending = new(), _sent = new();
    readonly MemoryStream _lines = new();
    bool _reportedFailure;

    /// <summary>The reporter of the current world.</summary>
    public static AnalyticsReporter Shared => World.Current.GetSystem<AnalyticsReporter>();

    public long MaxFileBytes { get; set; } = 1 << 20;

    /// <summary>Where events go, or null when the world keeps no user data.</summary>
    public string? FilePath => World.AppState.UserDataPath.Length > 0 ? Path.Combine(World.AppState.UserDataPath, FileName) : null;

    /// <summary>Reported and not yet delivered.</summary>
    public IReadOnlyList<AnalyticsEvent> Pending => _pending;

    /// <summary>Every event delivered, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => _sent;

    /// <summary>Buffers an event. The parameters are copied now, in their order; values are numbers, strings or booleans.</summary>
    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var copy = new List<KeyValuePair<string, object>>();
        if (parameters != null) copy.AddRange(parameters);
        if (_pending.Count == MaxPending) _pending.RemoveAt(0);
        _pending.Add(new AnalyticsEvent(name, copy, Math.Round(World.Clock.Elapsed, 3)));
    }

    public void SendEventsBuffer()
    {
        if (_pending.Count == 0) return;
        string? path = FilePath;
        if (path != null && !Append(path)) return;
        _sent.AddRange(_pending);
        _pending.Clear();
    }

    public override void OnShutdown() => SendEventsBuffer();

    bool Append(string path)
    {
        _lines.SetLength(0);
        using (var w = new Utf8JsonWriter(_lines))
        {
            foreach (var e in _pending)
            {
                e.WriteTo(w);
                w.Flush();
                w.Reset();
                _lines.WriteByte((byte)'\n');
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + _lines.Length > MaxFileBytes)
                File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, RotatedFileName), overwrite: true);
            using var fs = SafeFile.OpenAppend(path);
            _lines.WriteTo(fs);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_reportedFailure)
            {
                _reportedFailure = true;
                World.Logger.Write($"{path}: cannot write analytics ({e.Message}); events wait in memory and play goes on");
            }
            return false;
        }
    }
}

/// <summary>One analytics event: its name, parameters in insertion order, and the game time it was reported at.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, double Time)
{
    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var p in Parameters) if (p.Key == key) return p.Value;
            return null;
        }
    }

    internal void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        w.WriteStartObject("parameters");
        foreach (var (key, value) in Parameters)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
        w.WriteNumber("time", Time);
        w.WriteEndObject();
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int or long or short or byte or uint or sbyte or ushort: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f:
                if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue();
                break;
            case double or decimal:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder(Name).Append(" {");
        for (int i = 0; i < Parameters.Count; i++)
            sb.Append(i == 0 ? " " : ", ").Append(Parameters[i].Key).Append(": ").Append(Convert.ToString(Parameters[i].Value, CultureInfo.InvariantCulture));
        return sb.Append(" }").ToString();
    }
}
