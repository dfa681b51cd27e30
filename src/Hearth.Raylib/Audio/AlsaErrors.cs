using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hearth.Diagnostics;

namespace Hearth.Raylib.Audio;

/// <summary>
/// On Linux, ALSA's library prints its own errors straight to the console when the audio device is looked
/// for and not found (a machine with no sound card prints dozens of lines). This gives it a handler that sends
/// them to the engine log at debug level instead. Elsewhere, or without ALSA's library, it does nothing.
/// </summary>
public static unsafe class AlsaErrors
{
    private const string Library = "libasound.so.2";

    // ALSA keeps one handler for the process and calls it without context, so the log it writes to is kept here.
    private static EngineLog? _log;
    private static bool _installed;

    /// <summary>Whether ALSA's errors now reach the log rather than the console.</summary>
    public static bool Installed => _installed;

    /// <summary>Installs the handler once (later calls only change the log); returns whether it is in place.</summary>
    public static bool Quiet(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (_installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var alsa)) return false;
        // The library stays loaded: the audio library opens the same one and keeps using the handler.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
        _installed = setHandler(&OnError) == 0;
        return _installed;
    }

    // ALSA's handler is variadic; the fixed arguments arrive as in a plain call, and the format's own
    // arguments are left unread (the unformatted message is enough at debug level).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        var log = _log;
        if (log == null || !log.IsDebugEnabled) return;
        log.Debug($"ALSA: {(function != null ? new string(function) : "?")} ({(file != null ? new string(file) : "?")}:{line}): {(format != null ? new string(format) : "")} (error {err})");
    }
}
