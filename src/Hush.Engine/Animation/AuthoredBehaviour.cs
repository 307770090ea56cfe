namespace Hush.Engine;

/// <summary>
/// A state behaviour as authored: its class and field values, compiled once at load by the same
/// ValueCompiler that binds template fields and data assets (so bad data is refused early, in the
/// same words), and built afresh for every animator so no two characters share a list.
/// </summary>
internal sealed class AuthoredBehaviour
{
    static readonly string[] TypeKey = ["type"];

    readonly RecordValue? _fields;

    AuthoredBehaviour(string typeName, Type? type, RecordValue? fields, AssetJson where)
    {
        TypeName = typeName;
        Type = type;
        _fields = fields;
        Where = where;
    }

    public string TypeName { get; }
    /// <summary>Null when no registered assembly has the class.</summary>
    public Type? Type { get; }
    public AssetJson Where { get; }

    public static AuthoredBehaviour Read(AssetJson json, List<UnresolvedBehaviour> unresolved, AssetDatabase? database)
    {
        json.ExpectObject();
        string typeName = json.Get("type").NonEmptyString();
        var type = StateBehaviourTypes.Find(typeName, json);
        if (type == null)
        {
            unresolved.Add(new UnresolvedBehaviour(typeName, json.Fail($"no state behaviour class is named '{typeName}'")));
            return new AuthoredBehaviour(typeName, null, null, json);
        }
        var ctx = new CompileContext(json.File, database, allowRefs: false);
        return new AuthoredBehaviour(typeName, type, ValueCompiler.Record(json.Element, type, json.Path, ctx, TypeKey), json);
    }

    public StateBehaviour? Create()
    {
        if (Type == null) return null;
        var instance = (StateBehaviour)Activator.CreateInstance(Type)!;
        _fields?.BindInto(instance, new BindContext(null, Where.File));
        return instance;
    }
}
