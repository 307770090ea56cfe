using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine;

/// <summary>One field or property that templates and data assets may set.</summary>
internal sealed class AuthoredMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public AuthoredMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; }
    public AuthoredMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public bool CanRead => _field != null || _property!.GetMethod != null;

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);
}

/// <summary>
/// The authored members of a type, found once per type and cached: public instance fields that
/// are not read-only, public properties with a public setter, and non-public ones marked [Authored].
/// The engine's own bookkeeping on Component is never authored.
/// </summary>
internal sealed class AuthoredMembers
{
    static readonly ConcurrentDictionary<Type, AuthoredMembers> Cache = new();

    readonly Dictionary<string, AuthoredMember> _byName = new(StringComparer.Ordinal);

    AuthoredMembers(Type type)
    {
        TypeName = type.Name;
        // Walk from the most derived type up so a derived member hides a base one of the same name.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(ValueType); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (!f.IsPublic && f.GetCustomAttribute<AuthoredAttribute>() == null) continue;
                _byName.TryAdd(f.Name, new AuthoredMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod == null) continue;
                bool authored = p.GetCustomAttribute<AuthoredAttribute>() != null;
                if (!authored && !p.SetMethod.IsPublic) continue;
                _byName.TryAdd(p.Name, new AuthoredMember(p));
            }
        }
    }

    public string TypeName { get; }
    public IEnumerable<string> Names => _byName.Keys;

    public static AuthoredMembers Of(Type type) => Cache.GetOrAdd(type, t => new AuthoredMembers(t));

    public AuthoredMember? Find(string name) => _byName.GetValueOrDefault(name);
}
