namespace Hush.Engine;

/// <summary>Bad authored data: the message is one line naming the file, the JSON path and the reason.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(OneLine(message), inner)
{
    public static AssetException At(string file, string jsonPath, string reason, Exception? inner = null) =>
        new(jsonPath.Length > 0 ? $"{file}: {jsonPath}: {reason}" : $"{file}: {reason}", inner);

    /// <summary>
    /// The JSON parser's reason without its position suffix, and with the input it echoes (a broken
    /// literal quotes the rest of the file) cut short, so it reads as one short line.
    /// </summary>
    public static string JsonReason(System.Text.Json.JsonException e)
    {
        string reason = e.Message;
        int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) reason = reason[..cut];
        reason = OneLine(reason).TrimEnd('.', ' ');
        if (reason.StartsWith('\'') && reason.IndexOf("' is ", StringComparison.Ordinal) is int end and > 40)
            reason = string.Concat(reason.AsSpan(0, 30), "…", reason.AsSpan(end));
        return reason;
    }

    // Authored text can carry line breaks into a reason (an echoed value, a parser message).
    static string OneLine(string message) =>
        message.Contains('\n') || message.Contains('\r')
            ? System.Text.RegularExpressions.Regex.Replace(message, @"\s*[\r\n]+\s*", " ")
            : message;
}
