/*
 * Holds the physics layer rules as bit masks in which bit n stands for layer n: a row per layer of
 * the layers it collides with, plus the static-only and hidden sets. An instance comes either from
 * CreateDefault, with values set in code, or from Parse, which starts from a blank instance and
 * fills it from JSON. Parse reads the layer names first, because the later sections refer to
 * layers by name and are resolved through NameToLayer. LayerFilter consults Collides and
 * StaticOnlyMask for each shape pair, while PhysicsQueries strips HiddenMask from every query
 * mask. SetCollision can still change the matrix after loading.
 */
using System.Globalization;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Layer names, the layer collision matrix and gravity, read from Assets/Settings/Physics.json.
/// The same values are built in, so a world without game assets (engine tests) behaves alike.
/// Two layer lists carry the rules that a plain matrix cannot: "staticOnlyLayers" touch static
/// level geometry only, and "hiddenLayers" are never reported by a query or a trigger.
/// </summary>
[DataAsset("Settings/Physics.json")]
public sealed class PhysicsSettings
{
    public const string AssetPath = "Settings/Physics";
    public const int LayerCount = 32;

    readonly string[] _names = new string[LayerCount];
    /// <summary>
    /// Row a has bit b set when layers a and b collide. SetCollision writes both halves, so the
    /// matrix stays symmetric and a lookup in either order agrees.
    /// </summary>
    readonly uint[] _collides = new uint[LayerCount];

    public Vector3 Gravity { get; private set; } = new(0, -9.81f, 0);
    /// <summary>Layers whose colliders collide with static level geometry only (dead bodies).</summary>
    public uint StaticOnlyMask { get; private set; }
    /// <summary>Layers that no query and no trigger ever reports.</summary>
    public uint HiddenMask { get; private set; }

    /// <summary>
    /// Starts with every pair colliding and both masks zero, so settings only need to list
    /// exceptions.
    /// </summary>
    PhysicsSettings()
    {
        Array.Fill(_names, "");
        Array.Fill(_collides, ~0u);
    }

    /// <summary>The built-in settings, equal to the shipped Physics.json.</summary>
    public static PhysicsSettings CreateDefault()
    {
        var s = new PhysicsSettings();
        s._names[0] = "Default";
        s._names[2] = "IgnoreRaycast";
        s._names[5] = "UI";
        s._names[6] = "Player";
        s._names[8] = "DeadBody";
        s._names[9] = "Victim";
        s._names[10] = "Enemy";
        // Bit 8 matches the index given to "DeadBody" above; if that layer moves, both masks must
        // move with it. LayerFilter tests the matrix before this mask, so the mask narrows what
        // the matrix allows and cannot re-enable a pair.
        s.StaticOnlyMask = 1u << 8;
        s.HiddenMask = 1u << 8;
        return s;
    }

    /// <summary>
    /// The cast turns a negative index into a huge unsigned one, so a single comparison rejects
    /// both ends of the range.
    /// </summary>
    public string LayerToName(int layer) => (uint)layer < LayerCount ? _names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        // Null or empty input gives -1 without a scan. Other names are compared exactly, including
        // case.
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(ReadOnlySpan<string> names)
    {
        uint mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1u << layer;
        }
        // Layer 31 lands on the sign bit, so the mask may be a negative int; only the bit pattern
        // matters, and PhysicsQueries casts it back to uint. "Default" and "Victim" in the
        // built-in settings give 1 + 512 = 513.
        return unchecked((int)mask);
    }

    /// <summary>Every layer but the one named "IgnoreRaycast".</summary>
    public int DefaultRaycastMask
    {
        get
        {
            int ignore = NameToLayer("IgnoreRaycast");
            // With the built-in index 2 this is ~4, every bit but bit 2. If no layer has the name,
            // nothing is excluded.
            return ignore < 0 ? ~0 : ~(1 << ignore);
        }
    }

    /// <summary>
    /// Both layers must be 0 to 31: a indexes the array, and C# uses only the low five bits of b as
    /// the shift count.
    /// </summary>
    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    internal uint CollisionRow(int layer) => _collides[layer];

    public void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0-31");
        // Clearing 6 and 9 removes bit 9 from row 6 and bit 6 from row 9. When a equals b, both
        // writes hit the same bit, which controls whether a layer collides with itself.
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
    }

    // ---------------------------------------------------------------- loading

    static readonly string[] Keys = ["gravity", "layers", "ignoreCollisions", "staticOnlyLayers", "hiddenLayers"];

    /// <summary>Registers the loader so AssetDatabase.Load&lt;PhysicsSettings&gt;("Settings/Physics") reads the file;
    /// done at module load so the asset check reads the file the way the game does.</summary>
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    public static void RegisterLoader() =>
        AssetDatabase.RegisterLoader(source => Parse(source.ReadText(), source.RelativeFile), ".json");

    /// <summary>Reads settings from JSON; faults throw an AssetException naming the file, the JSON path and the reason.</summary>
    public static PhysicsSettings Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw AssetException.At(file, "", $"not valid JSON ({e.Message.Split('.')[0]})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw AssetException.At(file, "", "expected an object");
            // Unknown keys are rejected so that a misspelt optional section fails loudly instead
            // of leaving its default in force.
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(Keys, p.Name) < 0) throw AssetException.At(file, p.Name, $"unknown key (expected one of {string.Join(", ", Keys)})");

            var s = new PhysicsSettings();
            if (root.TryGetProperty("gravity", out var g)) s.Gravity = ReadVector(g, file, "gravity");
            // Only "layers" is required, and it must be read before the three lists below. An
            // omitted section keeps the constructor's value, not CreateDefault's: without
            // "hiddenLayers" the hidden mask is 0.
            if (!root.TryGetProperty("layers", out var layers)) throw AssetException.At(file, "layers", "missing");
            ReadLayers(s, layers, file);
            if (root.TryGetProperty("ignoreCollisions", out var ignore)) ReadIgnored(s, ignore, file);
            if (root.TryGetProperty("staticOnlyLayers", out var so)) s.StaticOnlyMask = ReadLayerList(s, so, file, "staticOnlyLayers");
            if (root.TryGetProperty("hiddenLayers", out var hidden)) s.HiddenMask = ReadLayerList(s, hidden, file, "hiddenLayers");
            return s;
        }
    }

    static Vector3 ReadVector(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw AssetException.At(file, path, "expected three numbers [x, y, z]");
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            var n = e[i];
            // The kind is tested first because GetSingle throws on anything but a number. A number
            // too large for a float, such as 1e39, reads as infinity and is refused here.
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle()))
                throw AssetException.At(file, $"{path}[{i}]", "expected a finite number");
            v[i] = n.GetSingle();
        }
        return new Vector3(v[0], v[1], v[2]);
    }

    static void ReadLayers(PhysicsSettings s, JsonElement layers, string file)
    {
        if (layers.ValueKind != JsonValueKind.Object) throw AssetException.At(file, "layers", "expected an object of \"index\": \"name\"");
        foreach (var p in layers.EnumerateObject())
        {
            string path = $"layers.{p.Name}";
            // NumberStyles.None admits digits only, with no sign or spaces, so the index cannot be
            // negative and just the upper bound needs testing. Leading zeros pass: "08" means
            // layer 8.
            if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= LayerCount)
                throw AssetException.At(file, path, "layer index must be a whole number from 0 to 31");
            if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                throw AssetException.At(file, path, "layer name must be a non-empty string");
            string name = p.Value.GetString()!;
            int existing = s.NameToLayer(name);
            // A name must identify one layer, since NameToLayer returns the first match. Repeating
            // an index is allowed, and the later name replaces the earlier.
            if (existing >= 0 && existing != index)
                throw AssetException.At(file, path, $"layer name \"{name}\" is already used by layer {existing}");
            s._names[index] = name;
        }
    }

    static void ReadIgnored(PhysicsSettings s, JsonElement list, string file)
    {
        if (list.ValueKind != JsonValueKind.Array) throw AssetException.At(file, "ignoreCollisions", "expected a list of [\"layer\", \"layer\"] pairs");
        int i = 0;
        foreach (var pair in list.EnumerateArray())
        {
            string path = $"ignoreCollisions[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw AssetException.At(file, path, "expected a pair of layer names");
            int a = ReadLayerName(s, pair[0], file, path + "[0]");
            int b = ReadLayerName(s, pair[1], file, path + "[1]");
            // Order within a pair does not matter, and naming one layer twice stops it colliding
            // with itself.
            s.SetCollision(a, b, false);
        }
    }

    static uint ReadLayerList(PhysicsSettings s, JsonElement list, string file, string path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw AssetException.At(file, path, "expected a list of layer names");
        uint mask = 0;
        int i = 0;
        // An empty list yields 0 and repeated names set the same bit again.
        foreach (var e in list.EnumerateArray()) mask |= 1u << ReadLayerName(s, e, file, $"{path}[{i++}]");
        return mask;
    }

    static int ReadLayerName(PhysicsSettings s, JsonElement e, string file, string path)
    {
        string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        int layer = name == null ? -1 : s.NameToLayer(name);
        // Throws rather than returning -1, so callers can use the result directly as a shift count
        // or row index.
        if (layer < 0) throw AssetException.At(file, path, name == null ? "expected a layer name" : $"no layer is named \"{name}\"");
        return layer;
    }
}
