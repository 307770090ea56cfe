using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Reads AudioClip assets: a .json is a sound recipe (layers) or, when it has a "tempo", a music
/// loop (note patterns); a .wav is 16-bit PCM. Registered with the asset database when the
/// engine is loaded, so a clip field in a template or a Resources.Load finds it.
/// </summary>
public static class AudioClipLoader
{
    // The engine is part of one program, not a shared library: registering at load is what keeps
    // every clip field and Resources.Load working without an explicit set-up call.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => AssetDatabase.RegisterLoader(Load, ".json", ".wav");

    static AudioClip Load(AssetSource source)
    {
        if (source.RelativeFile.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return WavFile.Read(source.Path, source.RelativeFile, source.ReadBytes());
        return FromJson(source.Path, source.RelativeFile, source.ReadText());
    }

    /// <summary>Synthesises a clip from its JSON text; a fault throws an AssetException naming the file.</summary>
    public static AudioClip FromJson(string name, string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw AssetException.At(file, "", $"broken JSON at line {(e.LineNumber ?? 0) + 1}, byte {e.BytePositionInLine ?? 0}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("tempo", out _)
                ? MusicSynth.Read(name, file, root)
                : SoundSynth.Read(name, file, root);
        }
    }
}
