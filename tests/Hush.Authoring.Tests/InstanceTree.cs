using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Hush.Authoring.Tests;

/// <summary>
/// A built level as lines of text, one per entity and one per component field, so two builds can be
/// compared: names, layers, tags, activity, local placement, and every field of every component
/// (references by the path of the entity they point at).
/// </summary>
internal static class InstanceTree
{
    /// <summary>Builds a template in a fresh world of its own (as the level checks do) and describes it.</summary>
    public static List<string> Of(Template template)
    {
        var previous = World.HasCurrent ? World.Current : null;
        try
        {
            using var world = new World(new WorldOptions { LogSink = _ => { } });
            var root = template.Instantiate();
            var lines = new List<string>();
            Describe(root, "", lines);
            return lines;
        }
        finally
        {
            if (previous != null) World.Current = previous;
        }
    }

    static void Describe(Entity e, string path, List<string> lines)
    {
        var t = e.Transform;
        lines.Add($"{path} | {e.Layer} {e.Tag} {e.ActiveSelf} | {F(t.LocalPosition)} {F(t.LocalRotation)} {F(t.LocalScale)}");
        foreach (var c in e.GetComponents<Component>())
            for (var type = c.GetType(); type != null && type != typeof(Component) && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (Compared(f)) lines.Add($"{path} | {c.GetType().Name}.{f.Name} = {Value(f.GetValue(c), 0)}");
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Entity;
            Describe(child, $"{path}/{child.Name}", lines);
        }
    }

    static string Value(object? v, int depth) => v switch
    {
        null => "null",
        Entity e => "entity " + PathOf(e.Transform),
        Transform t => "transform " + PathOf(t),
        Component c => $"{c.GetType().Name} of {PathOf(c.Transform)}",
        string s => '"' + s + '"',
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector2 or Vector3 or Vector4 or Quaternion => F(v),
        IFormattable fm when v.GetType().IsPrimitive || v.GetType().IsEnum => fm.ToString(null, CultureInfo.InvariantCulture),
        bool b => b.ToString(),
        Delegate => "delegate",
        IEnumerable list when depth < 3 => "[" + string.Join(", ", list.Cast<object?>().Select(x => Value(x, depth + 1))) + "]",
        _ when depth < 3 && (v.GetType().IsValueType || v.GetType().Namespace is null or "Hush.Engine") && !v.GetType().Name.Contains("System") =>
            v.GetType().Name + "{" + string.Join(", ", v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(Compared).Select(f => f.Name + "=" + Value(f.GetValue(v), depth + 1))) + "}",
        _ => v.GetType().Name,
    };

    // The physics engine's own objects carry process-wide ids: what they stand for is in the collider's fields.
    static bool Compared(FieldInfo f) => !f.FieldType.IsPointer && !(f.FieldType.Namespace ?? "").StartsWith("Jitter", StringComparison.Ordinal);

    static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null; x = x.Parent) parts.Add(x.Entity.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static string F(object v) => string.Format(CultureInfo.InvariantCulture, "{0}", v);
}
