using System.Globalization;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// A JSON value read from an asset file, carrying the file and its JSON path so every refusal
/// names both ("Animations/Run.clip.json: curves[2].rot[0]: expected 4 numbers, got 3"). It reads
/// the animation formats' own keys; fields of authored classes (state behaviours) are bound by
/// ValueCompiler, and the refusals here use its words.
/// </summary>
internal readonly struct AssetJson
{
    public readonly string File;
    public readonly string Path;
    public readonly JsonElement Element;

    public AssetJson(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        Element = element;
    }

    /// <summary>
    /// Asset files may contain comments and trailing commas, beyond strict JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Parses a whole file; broken JSON is refused with its line.</summary>
    public static AssetJson Parse(string file, string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // The clone outlives the document, which is disposed on leaving this block; without it
            // later reads would throw.
            return new AssetJson(file, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the added one.
            throw AssetException.At(file, "", $"not valid JSON (line {e.LineNumber + 1}): {FirstSentence(AssetException.JsonReason(e))}");
        }
    }

    /// <summary>
    /// Cuts at the first full stop followed by a space: "Bad value. More text." becomes "Bad
    /// value". With no such stop, only trailing dots are removed.
    /// </summary>
    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    public AssetException Fail(string reason) => AssetException.At(File, Path, reason);

    /// <summary>A non-empty relative path inside the Assets folder; a rooted or "../" path fails at this value.</summary>
    public string RelativePath()
    {
        string text = NonEmptyString();
        // CleanPath knows nothing of the JSON, so its message is wrapped again with this value's
        // file and path.
        try { return AssetDatabase.CleanPath(text); }
        catch (AssetException e) { throw Fail(e.Message); }
    }

    public JsonValueKind Kind => Element.ValueKind;

    /// <summary>
    /// The root has an empty path, so its keys get no leading dot.
    /// </summary>
    string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

    public AssetJson ExpectObject()
    {
        if (Kind != JsonValueKind.Object) throw Fail($"expected an object, got {Describe()}");
        return this;
    }

    /// <summary>Refuses keys outside the allowed set, so a misspelt key is never silently ignored.</summary>
    public void AllowOnly(params string[] keys)
    {
        ExpectObject();
        // Names are matched exactly, including case. The failure is raised at the unknown key's
        // own path, not at the object's.
        foreach (var p in Element.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0)
                throw new AssetJson(File, Child(p.Name), p.Value).Fail($"unknown key '{p.Name}' (allowed: {string.Join(", ", keys)})");
    }

    /// <summary>
    /// Differs from TryGet: a key whose value is null counts as present, and a value that is not an
    /// object gives false instead of failing.
    /// </summary>
    public bool Has(string name) => Kind == JsonValueKind.Object && Element.TryGetProperty(name, out _);

    public bool TryGet(string name, out AssetJson value)
    {
        ExpectObject();
        // A null value counts as absent, so Get reports it as missing and the "Or" readers use
        // their fallback.
        if (Element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            value = new AssetJson(File, Child(name), v);
            return true;
        }
        value = default;
        return false;
    }

    public AssetJson Get(string name)
    {
        if (TryGet(name, out var v)) return v;
        throw Fail($"missing key '{name}'");
    }

    /// <summary>
    /// Runs lazily, so the object check happens when enumeration starts, not at the call. Null
    /// values are included.
    /// </summary>
    public IEnumerable<(string name, AssetJson value)> Properties()
    {
        ExpectObject();
        foreach (var p in Element.EnumerateObject()) yield return (p.Name, new AssetJson(File, Child(p.Name), p.Value));
    }

    public int Count
    {
        get
        {
            if (Kind != JsonValueKind.Array) throw Fail($"expected a list, got {Describe()}");
            return Element.GetArrayLength();
        }
    }

    /// <summary>
    /// Makes no check of its own; Items and Numbers establish the list and its length first.
    /// </summary>
    public AssetJson this[int index] => new(File, $"{Path}[{index}]", Element[index]);

    public IEnumerable<AssetJson> Items()
    {
        int n = Count;
        for (int i = 0; i < n; i++) yield return this[i];
    }

    public string String()
    {
        if (Kind != JsonValueKind.String) throw Fail($"expected a string, got {Describe()}");
        return Element.GetString()!;
    }

    public string NonEmptyString()
    {
        var s = String();
        if (s.Length == 0) throw Fail("must not be empty");
        return s;
    }

    public float Float()
    {
        if (Kind != JsonValueKind.Number) throw Fail($"expected a number, got {Describe()}");
        double d = Element.GetDouble();
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Fail($"{Element.GetRawText()} is too large for a number field");
        return (float)d;
    }

    public int Int()
    {
        if (Kind != JsonValueKind.Number || !Element.TryGetInt32(out int v)) throw Fail($"expected a whole number, got {Describe()}");
        return v;
    }

    public bool Bool()
    {
        if (Kind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"expected true or false, got {Describe()}");
        return Element.GetBoolean();
    }

    /// <summary>
    /// The fallback applies to a missing or null key only; a value of the wrong type still fails.
    /// </summary>
    public float FloatOr(string name, float fallback) => TryGet(name, out var v) ? v.Float() : fallback;
    public bool BoolOr(string name, bool fallback) => TryGet(name, out var v) ? v.Bool() : fallback;
    public string? StringOr(string name, string? fallback) => TryGet(name, out var v) ? v.String() : fallback;

    /// <summary>A list of exactly n numbers.</summary>
    public float[] Numbers(int n)
    {
        if (Kind != JsonValueKind.Array) throw Fail($"expected {n} numbers, got {Describe()}");
        if (Element.GetArrayLength() != n) throw Fail($"expected {n} numbers, got {Element.GetArrayLength()}");
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = this[i].Float();
        return result;
    }

    /// <summary>What the value is, in the words the template and data asset compiler uses.</summary>
    public string Describe() => ValueCompiler.Kind(Element);

    /// <summary>
    /// Up to three decimals and always a point, whatever the system's culture: 2 gives "2" and
    /// 1.23456 gives "1.235".
    /// </summary>
    public static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
