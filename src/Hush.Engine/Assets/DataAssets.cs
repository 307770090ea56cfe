using System.Text.Json;

namespace Hush.Engine;

/// <summary>
/// Marks an asset class and names the files it is stored in, so the asset check knows which
/// class reads each file. The pattern is a file path relative to the Assets folder; '*' stands
/// for any run of characters within one folder level ("Configuration.json", "Sounds/*.json",
/// "Animations/*.clip.json"). ".json" files that no pattern claims are templates.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class DataAssetAttribute(string pattern) : Attribute
{
    public string Pattern { get; } = pattern;
}

/// <summary>
/// Binds a JSON object into a fresh instance of a plain class, by the same rules as template
/// fields (public or [Authored] members, every value kind except references). Used for any
/// class that has no loader of its own: Resources.Load&lt;Configuration&gt;("Configuration").
/// </summary>
internal static class DataAssets
{
    public static bool CanBind(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !typeof(Component).IsAssignableFrom(type)
        && type != typeof(Entity) && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) != null;

    public static object Load(AssetSource source, Type type)
    {
        using var doc = TemplateCompiler.Parse(source);
        var ctx = new CompileContext(source.RelativeFile, source.Database, allowRefs: false);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw ctx.Error("", $"a {type.Name} asset is a JSON object, not {ValueCompiler.Kind(doc.RootElement)}");
        var record = ValueCompiler.Record(doc.RootElement, type, "", ctx);
        try
        {
            return record.Build(new BindContext(null, source.RelativeFile))!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            throw AssetException.At(source.RelativeFile, "", $"setting the value failed: {e.InnerException.Message}", e.InnerException);
        }
    }
}
