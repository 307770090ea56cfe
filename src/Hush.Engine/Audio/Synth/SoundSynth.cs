using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// A sound effect: layers of tones mixed into one buffer and peak-normalised.
/// <code>{ "length": 0.4, "volume": 0.8, "layers": [ { "wave": "noise", "filter": { ... }, ... } ] }</code>
/// "length" is optional (the end of the last layer); "volume" is the peak as a share of the
/// clip's full level (-1 dBFS).
/// </summary>
internal static class SoundSynth
{
    public const int MaxLayers = 16;

    public static AudioClip Read(string name, string file, JsonElement root)
    {
        var f = new JsonFields(root, file, "");
        double? soundLength = f.Has("length") ? f.Number("length", 0, 0.005, 30) : null;
        double volume = f.Number("volume", 0.8, 0.05, 1);
        var layersJson = f.Array("layers") ?? throw f.Fault("layers", "is required");
        int n = layersJson.GetArrayLength();
        if (n is 0 or > MaxLayers) throw f.Fault("layers", $"holds {n} layers; 1-{MaxLayers} are allowed");
        var layers = new List<(ToneLayer layer, string path)>(n);
        int i = 0;
        foreach (var item in layersJson.EnumerateArray())
        {
            var lf = new JsonFields(item, file, $"layers[{i++}]");
            layers.Add((ToneLayer.Read(lf), lf.Path));
            lf.Done();
        }
        f.Done();

        double end = 0;
        foreach (var (layer, path) in layers)
        {
            if (double.IsNaN(layer.Length))
            {
                if (soundLength == null) throw AssetException.At(file, path, "needs a length when the sound has none");
                if (layer.Start >= soundLength) throw AssetException.At(file, path + ".start", $"starts at {layer.Start} s, not before the sound's end ({soundLength} s)");
                continue;
            }
            double layerEnd = layer.End(layer.Length);
            // Cutting a layer short would end it in a click, so a sound must hold all of its layers.
            if (soundLength != null && layerEnd > soundLength + 1e-9)
                throw AssetException.At(file, path, $"ends at {layerEnd:0.###} s, after the sound's length {soundLength} s");
            end = Math.Max(end, layerEnd);
        }
        double total = soundLength ?? end;
        int rate = AudioClip.DefaultSampleRate;
        var mix = new float[Math.Max(1, (int)Math.Round(total * rate))];
        uint hit = 0;
        foreach (var (layer, _) in layers)
            ToneRenderer.AddLayer(layer, mix, rate, 0, 1, total - layer.Start, 1, hit++, wrap: false);
        if (IsSilent(mix)) throw AssetException.At(file, "", "renders to silence");
        return AudioClip.FromFloats(name, mix, rate, (float)(volume * AudioClip.MaxPeak));
    }

    internal static bool IsSilent(float[] mix)
    {
        foreach (float s in mix) if (Math.Abs(s) > 1e-6f) return false;
        return true;
    }
}
