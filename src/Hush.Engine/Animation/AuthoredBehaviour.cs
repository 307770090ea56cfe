using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// A state behaviour as authored: its class and field values. Values are read once at load to
/// refuse bad data early, and read again for every animator so no two characters share a list.
/// </summary>
internal sealed class AuthoredBehaviour
{
    readonly (MemberInfo member, AssetJson value)[] _fields;

    AuthoredBehaviour(string typeName, Type? type, (MemberInfo, AssetJson)[] fields, AssetJson where)
    {
        TypeName = typeName;
        Type = type;
        _fields = fields;
        Where = where;
    }

    public string TypeName { get; }
    /// <summary>Null when no loaded assembly has the class.</summary>
    public Type? Type { get; }
    public AssetJson Where { get; }

    public static AuthoredBehaviour Read(AssetJson json, List<UnresolvedBehaviour> unresolved)
    {
        json.ExpectObject();
        string typeName = json.Get("type").NonEmptyString();
        var type = StateBehaviourTypes.Find(typeName, json);
        if (type == null)
        {
            unresolved.Add(new UnresolvedBehaviour(typeName, json.Fail($"no state behaviour class is named '{typeName}'")));
            return new AuthoredBehaviour(typeName, null, [], json);
        }
        var fields = new List<(MemberInfo, AssetJson)>();
        foreach (var (name, value) in json.Properties())
        {
            if (name == "type") continue;
            var member = AuthoredValues.FindMember(type, name) ?? throw value.Fail($"{typeName} has no authored field '{name}'");
            AuthoredValues.Read(value, AuthoredValues.MemberType(member));
            fields.Add((member, value));
        }
        return new AuthoredBehaviour(typeName, type, fields.ToArray(), json);
    }

    public StateBehaviour? Create()
    {
        if (Type == null) return null;
        var instance = (StateBehaviour)Activator.CreateInstance(Type)!;
        foreach (var (member, value) in _fields) AuthoredValues.Set(member, instance, AuthoredValues.Read(value, AuthoredValues.MemberType(member)));
        return instance;
    }
}
