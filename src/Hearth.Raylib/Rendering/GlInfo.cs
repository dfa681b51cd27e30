using System.Runtime.InteropServices;

namespace Hearth.Raylib.Rendering;

/// <summary>What the current OpenGL context says about itself (needs an open window).</summary>
public static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>The GL renderer string (e.g. "llvmpipe (LLVM 19.1.7, 256 bits)"), or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        var fn = Export("glGetString");
        if (fn == IntPtr.Zero) return null;
        var text = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn)(GlRenderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
    }

    /// <summary>The address of a GL 1.x function the GL library exports by name, or zero.</summary>
    internal static IntPtr Export(string function)
    {
        foreach (var name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn)) return fn;
        return IntPtr.Zero;
    }

    /// <summary>Mesa's software rasterisers and other CPU renderers, by their renderer string.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        ReadOnlySpan<string> marks = ["llvmpipe", "softpipe", "swrast", "software", "lavapipe", "swiftshader", "gdi generic"];
        foreach (var m in marks)
            if (renderer.Contains(m, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
    }
}
