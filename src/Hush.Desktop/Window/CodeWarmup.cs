using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hush.Desktop;

/// <summary>
/// Compiles the game's own code on pool threads while the window opens, so the first scene load,
/// tick and draw run compiled code instead of waiting on the JIT method by method. Methods of
/// generic types and generic methods are left to their first call (they need concrete types).
/// </summary>
internal static class CodeWarmup
{
    public static void Start(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            // a few slices per assembly, so the pool spreads them over its threads
            const int Slices = 4;
            for (int s = 0; s < Slices; s++)
            {
                int slice = s;
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    for (int i = slice; i < types.Length; i += Slices) Prepare(types[i]);
                });
            }
        }
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    static void Prepare(Type type)
    {
        if (type.IsGenericTypeDefinition || type.IsInterface) return;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters) TryPrepare(method);
        foreach (var ctor in type.GetConstructors(Declared))
            if (!ctor.IsStatic) TryPrepare(ctor);
    }

    static void TryPrepare(MethodBase method)
    {
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if (method.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { }  // a method the runtime cannot prepare ahead is compiled at its first call as before
    }
}
