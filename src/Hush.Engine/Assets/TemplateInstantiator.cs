/*
 * Instantiation runs in two passes that share one Build. Node walks the template tree recursively,
 * creates the entities and components, and queues each authored value together with the context it
 * must be resolved in. Instantiate then drains the two queues in order, so a value may refer to an
 * entity that appears later in the template. A failure in either pass reaches the one catch block,
 * which destroys the partial tree and reports the error as an AssetException.
 */
using System.Reflection;

namespace Hush.Engine;

/// <summary>
/// Builds an instance of a compiled template inside one construction scope: every entity and
/// component is created first, then every authored value is bound (references resolved against
/// the built tree), then the "set" overrides of nested templates, inner ones first. Only when
/// the scope closes do the components get OnCreate and OnEnable, parent before children.
/// </summary>
internal static class TemplateInstantiator
{
    sealed class Build
    {
        public readonly List<(Component component, ComponentPlan plan, BindContext ctx)> Binds = new();
        public readonly List<(Entity target, OverridePlan plan, BindContext ctx)> Overrides = new();
        public Entity? Root;
        public required World World;
    }

    public static Entity Instantiate(Template template, World world, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var build = new Build { World = world };
        // These track the value being set, so the catch block can name it. A failure while the
        // tree is still being built is reported with the template's file and an empty path.
        string file = template.File, where = "";
        using (world.BeginConstruction())
        {
            try
            {
                var root = Node(template.Root, template, parent, null, build);
                // Applied after Node, so the caller's values replace the ones authored on the
                // root.
                if (position is { } p) root.Transform.Position = p;
                if (rotation is { } r) root.Transform.Rotation = r;
                foreach (var (component, plan, ctx) in build.Binds)
                {
                    (file, where) = (ctx.File, plan.JsonPath);
                    plan.Fields.BindInto(component, ctx);
                }
                foreach (var (target, plan, ctx) in build.Overrides)
                {
                    (file, where) = (ctx.File, plan.JsonPath);
                    ApplyOverride(target, plan, ctx);
                }
                return root;
            }
            catch (Exception e)
            {
                // Never wake a half-bound tree: switch it off before the scope closes, then drop it.
                if (build.Root != null)
                {
                    build.Root.SetActive(false);
                    build.Root.Destroy();
                }
                if (e is AssetException) throw;
                // Reflection wraps what the invoked code throws, so the real exception is taken
                // out for the message.
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                throw AssetException.At(file, where, $"setting the value failed: {inner.Message}", inner);
            }
        }
    }

    static Entity Node(TemplateNode node, Template template, Transform? parent, Entity? fileRoot, Build build)
    {
        // A nested template gets a null fileRoot, so its references resolve against its own root
        // and not the outer template's.
        Entity e = node.Nested != null
            ? Node(node.Nested.Root, node.Nested, parent, null, build)
            : new Entity(build.World, node.Name ?? "Entity", parent?.Entity);
        // Set at the first entity created, so the catch block can drop a tree that is only partly
        // built.
        build.Root ??= e;
        // A null setting was not authored and leaves what the nested template gave its root.
        if (node.Name != null) e.Name = node.Name;
        if (node.Tag != null) e.Tag = node.Tag;
        if (node.Layer is { } layer) e.Layer = layer;
        if (node.Static is { } isStatic) e.IsStatic = isStatic;
        if (node.Active is { } active) e.SetActive(active);
        var t = e.Transform;
        if (node.Position is { } pos) t.LocalPosition = pos;
        if (node.Rotation is { } rot) t.LocalRotation = rot;
        if (node.Scale is { } scale) t.LocalScale = scale;

        // Null at the root of a template, which then becomes the reference root for all its
        // descendants.
        fileRoot ??= e;
        var ctx = new BindContext(fileRoot, template.File);
        foreach (var plan in node.Components)
            build.Binds.Add((e.AddComponent(plan.Type), plan, ctx));
        foreach (var child in node.Children)
            Node(child, template, t, fileRoot, build);
        // The nested call above has already queued its own overrides, so this node's run later and
        // win on the same member.
        foreach (var plan in node.Overrides)
            build.Overrides.Add((e, plan, ctx));
        return e;
    }

    static void ApplyOverride(Entity nestedRoot, OverridePlan plan, in BindContext ctx)
    {
        var t = plan.Path.Length == 0 ? nestedRoot.Transform : nestedRoot.Transform.Find(plan.Path);
        if (t == null) throw AssetException.At(ctx.File, plan.JsonPath, $"no entity at '{plan.Path}'");
        Component? component = null;
        // The first match wins, and a component derived from the named type counts.
        foreach (var c in t.Entity.Components)
            if (plan.ComponentType.IsInstanceOfType(c)) { component = c; break; }
        if (component == null) throw AssetException.At(ctx.File, plan.JsonPath, $"'{plan.Path}' has no {plan.ComponentType.Name}");
        ApplyChain(component, plan.Chain, 0, plan.Value, ctx);
    }

    static void ApplyChain(object target, AuthoredMember[] chain, int i, CompiledValue value, in BindContext ctx)
    {
        var member = chain[i];
        if (i == chain.Length - 1)
        {
            value.ApplyTo(target, member, ctx);
            return;
        }
        object? current = member.Get(target);
        // An empty link in the middle of the chain is created and attached, so the rest of the
        // chain has an object to write into.
        if (current == null)
        {
            current = Activator.CreateInstance(member.Type)!;
            member.Set(target, current);
        }
        ApplyChain(current, chain, i + 1, value, ctx);
        if (member.Type.IsValueType) member.Set(target, current);  // the boxed copy carries the change
    }
}
