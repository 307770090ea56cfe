namespace Hush.Engine;

/// <summary>Bad authored data: the message is one line naming the file, the JSON path and the reason.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner)
{
    public static AssetException At(string file, string jsonPath, string reason, Exception? inner = null) =>
        new(jsonPath.Length > 0 ? $"{file}: {jsonPath}: {reason}" : $"{file}: {reason}", inner);
}
