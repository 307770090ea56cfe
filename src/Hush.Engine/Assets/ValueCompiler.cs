/*
 * Converts JSON values to CompiledValue objects, driven by the type of the member that will
 * receive them. Compile is the centre: it tests the type in a fixed order, hands over to one
 * method per kind, and is called again for list items and, through Record, for members of nested
 * objects. A CompileContext travels along to supply error locations and the asset database, and to
 * collect references, which are only queued here because the entities they name may not have been
 * read yet. Nothing is instantiated at this stage; the compiled values do that later in Build.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// What compiling one asset file collects: its name (for errors), the database (null where the
/// file was read on its own, and asset paths cannot be looked up), and the references to check at the end.
/// </summary>
internal sealed class CompileContext(string file, AssetDatabase? database, bool allowRefs)
{
    public string File { get; } = file;
    public AssetDatabase? Database { get; } = database;
    public bool AllowRefs { get; } = allowRefs;
    /// <summary>References, with the JSON path they were written at and the template root they are relative to.</summary>
    public List<(RefValue value, string jsonPath, TemplateNode root)> Refs { get; } = new();
    /// <summary>The root node that references written right now are relative to.</summary>
    public TemplateNode? RefRoot { get; set; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw" themselves, also
    /// after "??", and the compiler sees that the path ends there.
    /// </summary>
    public AssetException Error(string jsonPath, string reason) => AssetException.At(File, jsonPath, reason);
}

/// <summary>
/// Turns an authored JSON value into a CompiledValue for a member of a given type, refusing a value
/// of the wrong kind with its JSON path. The value kinds: numbers, booleans, strings, enum names,
/// vectors as [x, y(, z(, w))], colours "#rrggbb[aa]", gradients, layer masks as lists of layer
/// names, lists and arrays, nested records, asset paths for asset-typed members,
/// { "ref": "path" } for entities, transforms and components, and Signal calls.
/// </summary>
internal static class ValueCompiler
{
    /// <summary>
    /// One instance serves each null, since a ConstantValue cannot change.
    /// </summary>
    static readonly ConstantValue Null = new(null);

    /// <summary>
    /// The order of the tests is part of the rules: null comes first, then types with a notation of
    /// their own, then references and lists, and last the broad asset and record cases, which would
    /// otherwise catch classes such as Gradient, Signal or a component.
    /// </summary>
    public static CompiledValue Compile(JsonElement json, Type type, string path, CompileContext ctx)
    {
        // For int? and the like, null is allowed and other values are compiled as the plain type.
        // This has to precede the general null test, because a nullable is itself a value type and
        // would be refused there.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
            return json.ValueKind == JsonValueKind.Null ? Null : Compile(json, underlying, path, ctx);

        if (json.ValueKind == JsonValueKind.Null)
        {
            // A struct, number or enum has no null to hold; a reference type takes it, also as an
            // item of a list.
            if (type.IsValueType) throw ctx.Error(path, $"null is not a {Describe(type)}");
            return Null;
        }

        if (type == typeof(string)) return new ConstantValue(Expect(json, JsonValueKind.String, type, path, ctx).GetString());
        if (type == typeof(bool))
        {
            // True and false are two separate kinds in the JSON reader, so the single-kind Expect
            // cannot be used.
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw WrongKind(json, type, path, ctx);
            return new ConstantValue(json.GetBoolean());
        }
        if (IsNumber(type)) return new ConstantValue(Number(json, type, path, ctx));
        if (type.IsEnum) return new ConstantValue(EnumValue(json, type, path, ctx));
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Vector2Int))
            return new ConstantValue(VectorValue(json, type, path, ctx));
        if (type == typeof(Color)) return new ConstantValue(ColorValue(json, path, ctx));
        if (type == typeof(Gradient)) return GradientFor(json, path, ctx);
        if (type == typeof(LayerMask)) return new ConstantValue(MaskValue(json, path, ctx));
        if (type == typeof(Signal)) return SignalFor(json, path, ctx);
        // An interface member counts as a reference only when given an object. With another kind
        // of value it falls through to the error that it cannot be authored.
        if (type == typeof(Entity) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
            || (type.IsInterface && json.ValueKind == JsonValueKind.Object))
            return RefValueFor(json, type, path, ctx);

        // Null means that the type is neither a one-dimensional array nor a List.
        var element = ElementType(type, out bool isList);
        if (element != null)
        {
            Expect(json, JsonValueKind.Array, type, path, ctx);
            var items = new CompiledValue[json.GetArrayLength()];
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Items compile against the element type with their index in the path, so lists of
                // records or lists of lists work by recursion.
                items[i] = Compile(item, element, $"{path}[{i}]", ctx);
                i++;
            }
            return new ArrayValue(element, isList, items);
        }

        // A string for a concrete class is an asset path. Strings proper, components and lists are
        // also classes, but they have returned or been refused above.
        if (json.ValueKind == JsonValueKind.String && type.IsClass && !type.IsAbstract)
            return AssetValueFor(json.GetString()!, type, path, ctx);

        if (json.ValueKind == JsonValueKind.Object && IsRecord(type)) return Record(json, type, path, ctx);

        // Separates a type that has no JSON form from a usable type that was given the wrong kind
        // of value.
        if (!IsRecord(type) && !type.IsClass) throw ctx.Error(path, $"a {Describe(type)} cannot be authored");
        throw WrongKind(json, type, path, ctx);
    }

    /// <summary>Compiles every property of a JSON object onto the authored members of a type.</summary>
    public static RecordValue Record(JsonElement json, Type type, string path, CompileContext ctx, ICollection<string>? skip = null)
    {
        // Record is also called directly for components, so it checks the kind itself and does not
        // rely on Compile.
        Expect(json, JsonValueKind.Object, type, path, ctx);
        var members = AuthoredMembers.Of(type);
        var list = new List<(AuthoredMember, CompiledValue)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            // Skipped keys belong to the caller and are neither looked up nor checked for repeats.
            if (skip != null && skip.Contains(p.Name)) continue;
            string memberPath = Join(path, p.Name);
            if (!seen.Add(p.Name)) throw ctx.Error(memberPath, $"'{p.Name}' is given twice");
            // The error points to the enclosing object, because the named member does not exist;
            // the hint offers a similar name.
            var member = members.Find(p.Name)
                         ?? throw ctx.Error(path, $"{type.Name} has no authored field '{p.Name}'{NameSuggest.Hint(p.Name, members.Names)}");
            // The list keeps file order, and RecordValue later writes the members in that order.
            // Members not mentioned are absent from it and keep their defaults.
            list.Add((member, Compile(p.Value, member.Type, memberPath, ctx)));
        }
        return new RecordValue(type, list.ToArray());
    }

    /// <summary>
    /// Leaves out the dot at the root: an empty path and "name" give "name", while "children[0]"
    /// and "name" give "children[0].name".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    // ---------------------------------------------------------------- kinds

    static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)
        || t == typeof(decimal);

    /// <summary>
    /// Returns the number boxed as exactly the requested type, which the direct casts such as
    /// (int)Number(...) elsewhere depend on.
    /// </summary>
    static object Number(JsonElement json, Type type, string path, CompileContext ctx)
    {
        Expect(json, JsonValueKind.Number, type, path, ctx);
        if (type == typeof(float))
        {
            double d = json.GetDouble();
            // Narrowing to float turns a value such as 1e39 into infinity, so the test is made on
            // the narrowed value.
            if (!float.IsFinite((float)d)) throw ctx.Error(path, $"{json.GetRawText()} is too large for a number field");
            return (float)d;
        }
        if (type == typeof(double)) return json.GetDouble();
        if (type == typeof(decimal)) return json.GetDecimal();
        // Whole-number types go through decimal, which holds the full range of long and ulong
        // exactly, where a double would round large values. 3.0 passes and 3.5 is refused.
        if (!json.TryGetDecimal(out decimal value) || value != decimal.Truncate(value))
            throw ctx.Error(path, $"expected a whole number, got {json.GetRawText()}");
        try
        {
            // The conversion throws when the value does not fit, for example 300 for a byte, and
            // the catch turns that into an error with its path.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw ctx.Error(path, $"{json.GetRawText()} is outside the range of a {Describe(type)}");
        }
    }

    /// <summary>
    /// Takes one name, or a list of names for an enum marked as flags. Each list item goes through
    /// this method again, so it gets the same name check and its own path.
    /// </summary>
    static object EnumValue(JsonElement json, Type type, string path, CompileContext ctx)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.Array && type.GetCustomAttribute<FlagsAttribute>() != null)
        {
            // Flags worth 1 and 4 combine to 5; an empty list gives 0.
            long bits = 0;
            int i = 0;
            foreach (var item in json.EnumerateArray())
                bits |= Convert.ToInt64(EnumValue(item, type, $"{path}[{i++}]", ctx), CultureInfo.InvariantCulture);
            return Enum.ToObject(type, bits);
        }
        Expect(json, JsonValueKind.String, type, path, ctx);
        string name = json.GetString()!;
        // Compares whole names with case before parsing, since Enum.Parse alone would also accept
        // a numeric string such as "3" or a comma-separated list.
        foreach (var n in names)
            if (n == name) return Enum.Parse(type, n);
        throw ctx.Error(path, $"'{name}' is not a {type.Name} (one of {string.Join(", ", names)}){NameSuggest.Hint(name, names)}");
    }

    /// <summary>The largest number a vector (a position, Euler angles, a size) may hold; levels span a few hundred units.</summary>
    public const float MaxVectorComponent = 100_000f;

    /// <summary>
    /// Reads a JSON list into floats, checks length and size, and then builds the requested type.
    /// The length is settled first, so the fixed indexes at the end cannot run past the array.
    /// </summary>
    static object VectorValue(JsonElement json, Type type, string path, CompileContext ctx)
    {
        Expect(json, JsonValueKind.Array, type, path, ctx);
        int n = json.GetArrayLength();
        bool quaternion = type == typeof(Quaternion);
        // Types that are neither two nor three numbers long want four, and that includes
        // Quaternion, which the next test also lets through with three.
        int want = type == typeof(Vector2) || type == typeof(Vector2Int) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (n != want && !(quaternion && n == 3))
            throw ctx.Error(path, quaternion
                ? $"expected [x, y, z] Euler angles or [x, y, z, w], got {n} numbers"
                : $"expected {want} numbers, got {n}");
        var v = new float[n];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Reading as int first refuses 1.5 for a Vector2Int. Holding it in a float loses
            // nothing within the limit of 100,000, because a float is exact for whole numbers up
            // to 16,777,216, so the later cast back is exact too.
            if (type == typeof(Vector2Int)) v[i] = (int)Number(item, typeof(int), $"{path}[{i}]", ctx);
            else v[i] = (float)Number(item, typeof(float), $"{path}[{i}]", ctx);
            // a float that far out has no room left for a fraction, and the grids and columns built
            // over a level's extent cannot hold it: it is a typing slip, refused where it was written
            if (MathF.Abs(v[i]) > MaxVectorComponent)
                throw ctx.Error($"{path}[{i}]", $"{item.GetRawText()} is beyond ±{MaxVectorComponent:0}, farther than any place, angle or size in a level");
            i++;
        }
        if (type == typeof(Vector2)) return new Vector2(v[0], v[1]);
        if (type == typeof(Vector2Int)) return new Vector2Int((int)v[0], (int)v[1]);
        if (type == typeof(Vector3)) return new Vector3(v[0], v[1], v[2]);
        if (type == typeof(Vector4)) return new Vector4(v[0], v[1], v[2], v[3]);
        // Three numbers are Euler angles and are converted; four are the components themselves,
        // scaled to unit length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
        return n == 3 ? MathX.FromEuler(new Vector3(v[0], v[1], v[2])) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    /// <summary>
    /// Parsing is left to Color.TryParse, and a refusal becomes an error that quotes the text as
    /// written.
    /// </summary>
    static Color ColorValue(JsonElement json, string path, CompileContext ctx)
    {
        Expect(json, JsonValueKind.String, typeof(Color), path, ctx);
        string text = json.GetString()!;
        if (!Color.TryParse(text, out var c)) throw ctx.Error(path, $"\"{text}\" is not a colour (expected #rrggbb or #rrggbbaa)");
        return c;
    }

    /// <summary>
    /// Collects [t, value] pairs from "colors" and "alphas" in the order written. Only arrays of
    /// keys are kept, because a Gradient is mutable and GradientValue makes a new one for each
    /// build.
    /// </summary>
    static GradientValue GradientFor(JsonElement json, string path, CompileContext ctx)
    {
        Expect(json, JsonValueKind.Object, typeof(Gradient), path, ctx);
        var colors = new List<(float, Color)>();
        var alphas = new List<(float, float)>();
        foreach (var p in json.EnumerateObject())
        {
            string keyPath = Join(path, p.Name);
            if (p.Name is not ("colors" or "alphas"))
                throw ctx.Error(path, $"a gradient has no '{p.Name}'{NameSuggest.Hint(p.Name, ["colors", "alphas"])}");
            if (p.Value.ValueKind != JsonValueKind.Array) throw ctx.Error(keyPath, $"expected a list of [t, value] keys, got {Kind(p.Value)}");
            int i = 0;
            foreach (var key in p.Value.EnumerateArray())
            {
                string kp = $"{keyPath}[{i++}]";
                // The length is checked before key[0] and key[1] are read, since indexing past the
                // end of a JSON array throws an exception without a path.
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2)
                    throw ctx.Error(kp, p.Name == "colors" ? "expected [t, \"#rrggbb\"]" : "expected [t, alpha]");
                float t = (float)Number(key[0], typeof(float), kp + "[0]", ctx);
                // Both ends are allowed: 0 and 1 pass, 1.2 does not. The invariant culture keeps
                // the decimal point in the message on machines with other settings.
                if (t is < 0 or > 1) throw ctx.Error(kp + "[0]", $"key time {t.ToString(CultureInfo.InvariantCulture)} is outside 0-1");
                if (p.Name == "colors") colors.Add((t, ColorValue(key[1], kp + "[1]", ctx)));
                else alphas.Add((t, (float)Number(key[1], typeof(float), kp + "[1]", ctx)));
            }
        }
        // Catches a missing "colors" as well as an empty list. "alphas" may be left out, in which
        // case an empty array is passed on.
        if (colors.Count == 0) throw ctx.Error(path, "a gradient needs at least one colour key in \"colors\"");
        return new GradientValue(colors.ToArray(), alphas.ToArray());
    }

    /// <summary>
    /// Turns layer names into bits: layers 3 and 5 give 8 | 32 = 40, and an empty list gives 0.
    /// Unlike a node's "layer" key, numbers are refused here.
    /// </summary>
    static LayerMask MaskValue(JsonElement json, string path, CompileContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Array) throw ctx.Error(path, $"expected a list of layer names, got {Kind(json)}");
        int mask = 0, i = 0;
        foreach (var item in json.EnumerateArray())
        {
            string itemPath = $"{path}[{i++}]";
            if (item.ValueKind != JsonValueKind.String) throw ctx.Error(itemPath, $"expected a layer name, got {Kind(item)}");
            string name = item.GetString()!;
            int layer = LayerNames.NameToLayer(name);
            // Must come before the shift, because C# uses only the low five bits of the count, and
            // a shift by -1 would quietly set bit 31.
            if (layer < 0) throw ctx.Error(itemPath, $"unknown layer '{name}'{NameSuggest.Hint(name, LayerNames.All())}");
            // Combining with "or" makes a repeated name harmless.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>
    /// Reads { "ref": "path" } and queues the result in ctx.Refs. This method proves only the form;
    /// whether the entity exists and has the component is settled once the whole tree is known.
    /// </summary>
    static RefValue RefValueFor(JsonElement json, Type type, string path, CompileContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw ctx.Error(path, $"expected {{ \"ref\": \"path\" }} for a {Describe(type)}, got {Kind(json)}");
        string? target = null;
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name != "ref") throw ctx.Error(path, $"a reference has only \"ref\", not '{p.Name}'");
            if (p.Value.ValueKind != JsonValueKind.String) throw ctx.Error(Join(path, "ref"), $"expected a path, got {Kind(p.Value)}");
            target = p.Value.GetString();
        }
        // Reached with null for an empty object. An empty string is different and valid: it names
        // the template's root.
        if (target == null) throw ctx.Error(path, $"expected {{ \"ref\": \"path\" }} for a {Describe(type)}");
        // Tested after the form, so a malformed reference is reported as such even where
        // references are not allowed.
        if (!ctx.AllowRefs || ctx.RefRoot == null) throw ctx.Error(path, "references can only be used in templates");
        // Outer slashes are dropped, so "/Arm/Hand/" and "Arm/Hand" are the same path, and "/"
        // becomes the root.
        var value = new RefValue(target.Trim('/'), type, path);
        ctx.Refs.Add((value, path, ctx.RefRoot));
        return value;
    }

    /// <summary>
    /// Compiles each entry to a reference and a method found by reflection, so a misspelt method
    /// fails when the asset loads and not when the signal is raised. SignalValue later binds the
    /// pairs to the components of one instance.
    /// </summary>
    static SignalValue SignalFor(JsonElement json, string path, CompileContext ctx)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw ctx.Error(path, $"expected a list of {{ \"ref\": \"path\", \"call\": \"Component.Method\" }}, got {Kind(json)}");
        var calls = new List<(RefValue, MethodInfo)>();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            string itemPath = $"{path}[{i++}]";
            // The kind test comes first because TryGetProperty throws on a value that is not an
            // object.
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("call", out var call) || call.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
                throw ctx.Error(itemPath, "expected { \"ref\": \"path\", \"call\": \"Component.Method\" }");
            foreach (var p in item.EnumerateObject())
                if (p.Name is not ("ref" or "call")) throw ctx.Error(itemPath, $"a call has only \"ref\" and \"call\", not '{p.Name}'");
            string text = call.GetString()!;
            int dot = text.LastIndexOf('.');
            // For "Door.Open" the dot is at 4, giving the type Door and the method Open. An index
            // of -1 or 0 means that the type is missing, and a dot at the end means that the
            // method is.
            if (dot <= 0 || dot == text.Length - 1) throw ctx.Error(Join(itemPath, "call"), $"\"{text}\" is not Component.Method");
            var type = ComponentTypes.Find(text[..dot], out var problem) ?? throw ctx.Error(Join(itemPath, "call"), problem!);
            string methodName = text[(dot + 1)..];
            // The empty type list selects the overload without parameters, the only shape that can
            // be attached as an Action.
            var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (method == null)
            {
                // Suggests only names that could be called this way; IsSpecialName leaves out
                // property getters and the like.
                var names = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(m => m.GetParameters().Length == 0 && !m.IsSpecialName).Select(m => m.Name);
                throw ctx.Error(Join(itemPath, "call"), $"{type.Name} has no public method {methodName}() to call{NameSuggest.Hint(methodName, names)}");
            }
            if (!ctx.AllowRefs || ctx.RefRoot == null) throw ctx.Error(itemPath, "references can only be used in templates");
            // The target type is the component named in "call", so the later reference check also
            // confirms that the entity has a component on which this method can be invoked.
            var target = new RefValue(refPath.GetString()!.Trim('/'), type, itemPath);
            ctx.Refs.Add((target, itemPath, ctx.RefRoot));
            calls.Add((target, method));
        }
        return new SignalValue(calls.ToArray());
    }

    /// <summary>
    /// Checks the path and that the asset exists, but does not load it. AssetValue does that on its
    /// first build, so compiling one asset does not pull in the contents of those it names.
    /// </summary>
    static AssetValue AssetValueFor(string assetPath, Type type, string path, CompileContext ctx)
    {
        string clean;
        // A malformed path is reported by CleanPath without a location, so its message is raised
        // again with the file and JSON path.
        try { clean = AssetDatabase.CleanPath(assetPath); }
        catch (AssetException e) { throw ctx.Error(path, e.Message); }
        if (ctx.Database == null) throw ctx.Error(path, $"a {type.Name} asset cannot be named here");
        // Looks up the cleaned path but quotes the one that was written, which is what can be
        // searched for in the file.
        if (!ctx.Database.Exists(clean, type)) throw ctx.Error(path, $"no {type.Name} asset at '{assetPath}'");
        return new AssetValue(ctx.Database, clean, type);
    }

    /// <summary>
    /// Gives the item type of T[] or List&lt;T&gt; and tells the two apart for ArrayValue. int[][]
    /// works, with int[] as its item; int[,] yields null, as do other collections.
    /// </summary>
    static Type? ElementType(Type type, out bool isList)
    {
        isList = false;
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            isList = true;
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>
    /// Accepts types that Activator.CreateInstance can make without arguments: a struct always
    /// qualifies, a class needs a public parameterless constructor. Enums and other types with a
    /// notation of their own are handled earlier in Compile.
    /// </summary>
    static bool IsRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);

    // ---------------------------------------------------------------- messages

    static JsonElement Expect(JsonElement json, JsonValueKind kind, Type type, string path, CompileContext ctx)
    {
        // Hands the element back when the kind fits, so a check and a read can be chained in one
        // expression.
        if (json.ValueKind != kind) throw WrongKind(json, type, path, ctx);
        return json;
    }

    static AssetException WrongKind(JsonElement json, Type type, string path, CompileContext ctx) =>
        ctx.Error(path, $"expected {Expected(type)}, got {Kind(json)}");

    /// <summary>
    /// The class case stands near the end because strings, arrays and lists are classes too and
    /// would get its wording.
    /// </summary>
    static string Expected(Type type)
    {
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (IsNumber(type)) return "a number";
        if (type.IsEnum) return $"a {type.Name} name";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return "a list";
        if (type.IsClass) return $"an object or an asset path for {type.Name}";
        return $"an object for {type.Name}";
    }

    /// <summary>
    /// Quotes numbers, strings and booleans as found, so that the slip can be recognised in the
    /// file, but names only the shape of lists and objects, which could be long.
    /// </summary>
    internal static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Replaces a few runtime names with readable ones, since float would otherwise appear as
    /// "Single"; other types show their own name.
    /// </summary>
    static string Describe(Type type) => type.Name switch
    {
        "Single" => "number",
        "Int32" => "32-bit integer",
        "Int64" => "64-bit integer",
        "Boolean" => "boolean",
        _ => type.Name,
    };
}
