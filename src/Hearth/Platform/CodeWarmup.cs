using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hearth.Platform;

/// <summary>
/// Compiles the code of whole assemblies ahead of its first call, on a background thread. The
/// runtime otherwise compiles each method the first time it runs, so the frame that first builds a
/// big scene pays for compiling all of its code at once; warming up behind a loading screen moves
/// that work off the game thread. Generic methods and methods of generic types are left alone:
/// they are compiled per type argument, which only a call can name.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling on the thread pool; the task's result is the number of methods compiled.</summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, CancellationToken cancellation = default) =>
        Task.Run(() => Compile(assemblies, cancellation), cancellation);

    /// <summary>Compiles every method with a body of <paramref name="assemblies"/> now; returns how many.</summary>
    public static int Compile(IReadOnlyList<Assembly> assemblies, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var compiled = 0;
        foreach (var assembly in assemblies)
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared))
                {
                    cancellation.ThrowIfCancellationRequested();
                    if (!method.ContainsGenericParameters && Prepare(method)) compiled++;
                }
                foreach (var constructor in type.GetConstructors(Declared))
                    if (Prepare(constructor)) compiled++;
            }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if (method.GetMethodBody() == null) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        // A method the runtime cannot compile ahead (it needs a context only a call gives) is compiled when called.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return false;
        }
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
