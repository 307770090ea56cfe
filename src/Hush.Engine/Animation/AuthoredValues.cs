/*
 * Fills an object's members from JSON by reflection in three steps: FindMember picks the member
 * for a name, Read converts the JSON to that member's type, and Set stores it. Read calls itself
 * for nullable values, list elements and record members, so nested data takes the same path.
 * AuthoredBehaviour runs Read twice, first to reject bad values at load and later to fill each new
 * instance. No state is kept between calls, and each Read builds new lists, arrays and records.
 */
using System.Reflection;
using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Turns authored JSON into values of a field's type: numbers, booleans, strings, enum names,
/// [x,y] / [x,y,z] / [x,y,z,w] vectors, "#rrggbb[aa]" colours, lists and arrays, and plain
/// records whose public or [Authored] fields are set by name. Used for state behaviour fields.
/// </summary>
internal static class AuthoredValues
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The authored field or settable property of that name on the type or its bases.</summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        // Walks up from the derived class one level at a time, because reflection on a derived
        // type does not return the private fields of its bases. The nearest eligible member wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, Instance);
            if (f != null && !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))))
                return f;
            var p = t.GetProperty(name, Instance);
            // GetSetMethod(true) also returns non-public setters, so a public property with a
            // private setter counts only when marked [Authored].
            if (p != null && p.GetSetMethod(true) is { } set && (set.IsPublic || p.IsDefined(typeof(AuthoredAttribute))))
                return p;
        }
        return null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    public static object? Read(AssetJson json, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) return json.Kind == JsonValueKind.Null ? null : Read(json, nullable);
        if (type == typeof(float)) return json.Float();
        if (type == typeof(double)) return (double)json.Float();
        if (type == typeof(int)) return json.Int();
        if (type == typeof(bool)) return json.Bool();
        if (type == typeof(string)) return json.String();
        if (type.IsEnum)
        {
            string name = json.String();
            // Enum.Parse alone would also take numbers such as "3" and comma-separated names, so
            // the text must first equal one declared name, case included.
            if (Array.IndexOf(Enum.GetNames(type), name) < 0)
                throw json.Fail($"'{name}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return Enum.Parse(type, name);
        }
        if (type == typeof(Vector2)) { var f = json.Numbers(2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = json.Numbers(3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = json.Numbers(4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color))
        {
            string s = json.String();
            return Color.TryParse(s, out var c) ? c : throw json.Fail($"\"{s}\" is not a colour (#rrggbb or #rrggbbaa)");
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, json.Count);
            for (int i = 0; i < array.Length; i++) array.SetValue(Read(json[i], element), i);
            return array;
        }
        // Must stay ahead of the record case, which a List<> would also pass as a class with a
        // public parameterless constructor.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < json.Count; i++) list.Add(Read(json[i], element));
            return list;
        }
        if ((type.IsClass || type.IsValueType) && !type.IsPrimitive && !type.IsAbstract
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && !typeof(Component).IsAssignableFrom(type))
        {
            // Held as object, so a struct stays in one box that each Set changes. Members the JSON
            // omits keep their constructed values.
            var record = Activator.CreateInstance(type)!;
            foreach (var (name, value) in json.ExpectObject().Properties())
            {
                var member = FindMember(type, name) ?? throw value.Fail($"{type.Name} has no authored field '{name}'");
                Set(member, record, Read(value, MemberType(member)));
            }
            return record;
        }
        // Types such as long, byte, interfaces and Component classes end here.
        throw json.Fail($"fields of type {type.Name} cannot be authored here");
    }
}
