using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hearth.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>
/// raylib's own messages go to the engine log instead of the console: its errors as errors, the rest
/// (device and driver chatter, such as a missing audio device it has already told us about) at debug
/// level, where a player never sees them unless they ask for it.
/// </summary>
public static unsafe class RaylibTraceLog
{
    // raylib keeps one callback for the process and calls it without context, so the log it writes to is kept here.
    private static EngineLog? _log;

    /// <summary>Routes raylib's messages into <paramref name="log"/> from now on; safe to call more than once.</summary>
    public static void Route(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        try
        {
            RL.SetTraceLogCallback(&OnMessage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No raylib: nothing will talk.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var log = _log;
        if (log == null || format == null) return;
        var error = level >= (int)TraceLogLevel.Error;
        if (!error && !log.IsDebugEnabled) return;
        try
        {
            var text = Format(format, args);
            if (error) log.Error("raylib: " + text);
            else log.Debug("raylib: " + text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's formatter the message itself is not worth a crash.
        }
    }

    // raylib hands over a printf format and its argument list; the C library puts them together.
    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 512;
        var buffer = stackalloc byte[size];
        var n = OperatingSystem.IsWindows() ? WindowsFormat(buffer, size, format, args) : UnixFormat(buffer, size, format, args);
        return n <= 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
