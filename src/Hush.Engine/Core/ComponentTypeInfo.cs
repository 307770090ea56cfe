/*
 * Reflects over a component type to learn which callbacks it overrides and keeps the answer in a
 * static cache shared by all worlds. Of is the way in: on a miss it runs the constructor, which
 * asks Overrides about each callback and stores the results as readonly flags. Later lookups of
 * the same type need no reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hush.Engine;

/// <summary>Which lifecycle callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasFrame, HasLateFrame, HasPhysicsStep, HasAppEvents;

    ComponentTypeInfo(Type type)
    {
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasLateFrame = Overrides(type, nameof(Component.OnLateFrame));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasAppEvents = Overrides(type, nameof(Component.OnAppPause)) || Overrides(type, nameof(Component.OnAppFocus))
                       || Overrides(type, nameof(Component.OnAppQuit));
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    static bool Overrides(Type type, string method)
    {
        // The parameterless signature is tried first, then the one taking a single bool. A method
        // that Component itself still declares has not been overridden.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(bool)]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
