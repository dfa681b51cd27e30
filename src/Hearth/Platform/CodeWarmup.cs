using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hearth.Platform;

/// <summary>
/// Compiles the code of whole assemblies ahead of its first call. The runtime otherwise compiles
/// each method the first time it runs, so the frame that first builds a big scene pays for
/// compiling all of its code at once; compiling it on a thread of its own behind a loading screen
/// takes that off the game's frames. Compiling runs none of the compiled code: at most the runtime
/// runs the field initialisers of a type with no static constructor of its own early, which is
/// safe off the game thread only while those make fixed values and empty collections and read no
/// world (as the engine's and the game's do). Generic methods and methods of generic types are left
/// alone: they are compiled per type argument, which only a call can name.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Compiled code belongs to the process, not to a world: an assembly compiled ahead once is
    // compiled for every world after it, so each is only ever compiled ahead once.
    private static readonly Dictionary<Assembly, Task> Ahead = new();

    /// <summary>
    /// Compiles <paramref name="assemblies"/> on background threads of their own, each assembly once
    /// per process; the task ends when all of them are compiled (at once, for those already done or
    /// under way). The callers' threads go on meanwhile, and compile on their own whatever they call
    /// before it is done. <paramref name="threads"/> threads share the work (a few cores make it
    /// several times quicker).
    /// </summary>
    public static Task CompileInBackground(IReadOnlyList<Assembly> assemblies, int threads = 4)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var tasks = new List<Task>(assemblies.Count);
        var fresh = new List<Assembly>();
        lock (Ahead)
        {
            foreach (var assembly in assemblies)
            {
                if (Ahead.TryGetValue(assembly, out var task)) tasks.Add(task);
                else fresh.Add(assembly);
            }
            if (fresh.Count > 0)
            {
                var batch = StartThreads(fresh, threads);
                foreach (var assembly in fresh) Ahead[assembly] = batch;
                tasks.Add(batch);
            }
        }
        return Task.WhenAll(tasks);
    }

    private static Task StartThreads(List<Assembly> assemblies, int threads)
    {
        // Types are handed out one at a time, so the threads finish together.
        var types = new System.Collections.Concurrent.ConcurrentQueue<Type>(assemblies.SelectMany(Types));
        var done = new Task[threads];
        for (var t = 0; t < threads; t++)
        {
            var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            done[t] = finished.Task;
            var thread = new Thread(() =>
            {
                // Only ever a head start: a fault here must not end the process.
                try
                {
                    while (types.TryDequeue(out var type))
                        foreach (var method in MethodsOf(type)) Compile(method);
                    finished.SetResult();
                }
                catch (Exception e)
                {
                    finished.SetException(e);
                }
            })
            { IsBackground = true, Name = "Compile ahead " + t, Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
        return Task.WhenAll(done);
    }

    /// <summary>Every method and constructor of <paramref name="assemblies"/> that can be compiled ahead, found as it is enumerated.</summary>
    public static IEnumerable<MethodBase> Methods(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies)
            foreach (var type in Types(assembly))
                foreach (var method in MethodsOf(type)) yield return method;
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        if (type.ContainsGenericParameters) yield break;
        foreach (var method in type.GetMethods(Declared))
            if (!method.ContainsGenericParameters && HasBody(method)) yield return method;
        foreach (var constructor in type.GetConstructors(Declared))
            if (HasBody(constructor)) yield return constructor;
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

    // Read from the flags alone: asking for the body would copy out its code, for every method.
    private static bool HasBody(MethodBase method) =>
        (method.Attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
