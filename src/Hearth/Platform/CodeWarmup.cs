using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hearth.Platform;

/// <summary>
/// Compiles the code of whole assemblies ahead of its first call. The runtime otherwise compiles
/// each method the first time it runs, so the frame that first builds a big scene pays for
/// compiling all of its code at once; compiling a share of it each frame behind a loading screen
/// spreads that out. It runs on the game thread: compiling may run a type's static initialiser, and
/// those must not race the game. Generic methods and methods of generic types are left alone: they
/// are compiled per type argument, which only a call can name.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every method and constructor of <paramref name="assemblies"/> that can be compiled ahead, found as it is enumerated.</summary>
    public static IEnumerable<MethodBase> Methods(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies)
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared))
                    if (!method.ContainsGenericParameters && HasBody(method)) yield return method;
                foreach (var constructor in type.GetConstructors(Declared))
                    if (HasBody(constructor)) yield return constructor;
            }
    }

    /// <summary>Compiles one method now; false when the runtime cannot do it ahead (it is then compiled when called).</summary>
    public static bool Compile(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>Compiles everything <see cref="Methods"/> finds, now; returns how many compiled.</summary>
    public static int Compile(IReadOnlyList<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var method in Methods(assemblies))
            if (Compile(method)) compiled++;
        return compiled;
    }

    private static bool HasBody(MethodBase method) =>
        !method.IsAbstract && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && method.GetMethodBody() != null;

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
