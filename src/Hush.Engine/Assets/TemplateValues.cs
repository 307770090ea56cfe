using System.Collections;
using System.Reflection;

namespace Hush.Engine;

/// <summary>What a value needs while it is being bound: the root of the template it was written in.</summary>
internal readonly record struct BindContext(Entity? FileRoot, string File);

/// <summary>
/// An authored value compiled once from JSON when its asset loads. Building makes the runtime
/// value for one instance: immutable values are shared, anything mutable is made afresh.
/// </summary>
internal abstract class CompiledValue
{
    public abstract object? Build(in BindContext ctx);

    /// <summary>Sets the value on a member; records merge into the member's current object so its defaults survive.</summary>
    public virtual void ApplyTo(object target, AuthoredMember member, in BindContext ctx) => member.Set(target, Build(ctx));
}

internal sealed class ConstantValue(object? value) : CompiledValue
{
    public object? Value { get; } = value;
    public override object? Build(in BindContext ctx) => Value;
}

internal sealed class GradientValue((float, Color)[] colors, (float, float)[] alphas) : CompiledValue
{
    public override object? Build(in BindContext ctx) => new Gradient(colors, alphas);
}

/// <summary>An asset-typed field: the asset is loaded on first use and then kept.</summary>
internal sealed class AssetValue(AssetDatabase database, string path, Type type) : CompiledValue
{
    object? _asset;
    public override object? Build(in BindContext ctx) => _asset ??= database.Load(path, type);
}

internal sealed class ArrayValue(Type elementType, bool isList, CompiledValue[] items) : CompiledValue
{
    public override object? Build(in BindContext ctx)
    {
        if (isList)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
            foreach (var item in items) list.Add(item.Build(ctx));
            return list;
        }
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(ctx), i);
        return array;
    }
}

/// <summary>A nested record (plain class or struct): its listed members over the type's own defaults.</summary>
internal sealed class RecordValue(Type type, (AuthoredMember member, CompiledValue value)[] members) : CompiledValue
{
    public Type Type { get; } = type;

    public override object? Build(in BindContext ctx)
    {
        object instance = Activator.CreateInstance(Type)!;
        BindInto(instance, ctx);
        return instance;
    }

    public void BindInto(object instance, in BindContext ctx)
    {
        foreach (var (member, value) in members) value.ApplyTo(instance, member, ctx);
    }

    public override void ApplyTo(object target, AuthoredMember member, in BindContext ctx)
    {
        object? current = member.CanRead ? member.Get(target) : null;
        if (current == null) { member.Set(target, Build(ctx)); return; }
        BindInto(current, ctx);  // a boxed struct is a copy: write it back
        if (Type.IsValueType) member.Set(target, current);
    }
}

/// <summary>{ "ref": "a/b" }: an entity, a transform or a component of the template being instantiated.</summary>
internal sealed class RefValue(string path, Type targetType, string jsonPath) : CompiledValue
{
    public string Path { get; } = path;
    public Type TargetType { get; } = targetType;

    public override object? Build(in BindContext ctx)
    {
        var root = ctx.FileRoot ?? throw AssetException.At(ctx.File, jsonPath, "references can only be used in templates");
        var t = Path.Length == 0 ? root.Transform : root.Transform.Find(Path);
        if (t == null) throw AssetException.At(ctx.File, jsonPath, $"no entity at '{Path}'");
        if (TargetType == typeof(Entity)) return t.Entity;
        if (TargetType == typeof(Transform)) return t;
        foreach (var c in t.Entity.Components)
            if (TargetType.IsInstanceOfType(c)) return c;
        throw AssetException.At(ctx.File, jsonPath, $"'{Path}' has no {TargetType.Name}");
    }
}

/// <summary>The calls a template adds to a Signal: a parameterless public method on a component it references.</summary>
internal sealed class SignalValue((RefValue target, MethodInfo method)[] calls) : CompiledValue
{
    public override object? Build(in BindContext ctx)
    {
        var signal = new Signal();
        foreach (var (target, method) in calls)
        {
            var component = target.Build(ctx)!;
            signal.AddListener((Action)Delegate.CreateDelegate(typeof(Action), component, method));
        }
        return signal;
    }
}
