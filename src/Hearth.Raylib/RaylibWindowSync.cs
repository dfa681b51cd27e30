/*
 * Keeps a HostWindow and the open Raylib window in step by comparing, once a frame, the wishes
 * held in the first with the values last applied here. The constructor seeds both with the opening
 * values, so Sync acts only on later differences, and it looks up two OpenGL functions for
 * switching multisampling. Sync pushes changes out first, then reads focus and scale back; it
 * needs the window open and its GL context current on the calling thread.
 */
using System.Runtime.InteropServices;
using Hearth.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>
/// Carries the game's window wishes (fullscreen, vsync, multisampling, quit) to the Raylib window
/// once they change, and the window's focus and monitor scale back to the game.
/// </summary>
internal sealed class RaylibWindowSync
{
    private const int GlMultisample = 0x809D;
    private readonly HostWindow _window;
    private bool _fullscreen;
    private bool _vsync;
    private bool _antialiasing;
    private readonly bool _openedWithMsaa;
    private readonly GlSwitch? _glEnable;
    private readonly GlSwitch? _glDisable;

    /// <summary>
    /// Winapi means stdcall on Windows and cdecl elsewhere, which is how the GL library exports its
    /// functions.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void GlSwitch(int capability);

    private readonly Hearth.Input.KeyboardState _keys;

    public RaylibWindowSync(HostWindow window, Hearth.Input.KeyboardState keys, bool fullscreen, bool vsync, bool antialiasing)
    {
        _window = window;
        _keys = keys;
        window.HasWindow = true;
        window.Fullscreen = _fullscreen = fullscreen;
        window.VSync = _vsync = vsync;
        window.Antialiasing = _antialiasing = _openedWithMsaa = antialiasing;
        if (TryLoadGl(out var enable, out var disable))
        {
            _glEnable = enable;
            _glDisable = disable;
        }
    }

    /// <summary>Called once a frame before the world steps.</summary>
    public void Sync()
    {
        // The key only flips the wish, so it takes the same path below as a change made by the
        // game, in the same frame.
        if (Hearth.UI.UiNavigationKeys.Pressed(_keys, _window.FullscreenKeys)) _window.Fullscreen = !_window.Fullscreen;
        if (_window.Fullscreen != _fullscreen)
        {
            // Raylib offers a toggle here, not a set: unless the new state is recorded, the window
            // would flip again every frame.
            _fullscreen = _window.Fullscreen;
            RL.ToggleBorderlessWindowed();
        }
        if (_window.VSync != _vsync)
        {
            _vsync = _window.VSync;
            if (_vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // A window opened without a multisampled buffer cannot gain one; that waits for the next start.
        if (_window.Antialiasing != _antialiasing && _openedWithMsaa)
        {
            _antialiasing = _window.Antialiasing;
            (_antialiasing ? _glEnable : _glDisable)?.Invoke(GlMultisample);
        }
        _window.SetFocused(RL.IsWindowFocused());
        var scale = RL.GetWindowScaleDPI();
        _window.ContentScale = scale.Y > 0 ? scale.Y : 1f;
    }

    private static bool TryLoadGl(out GlSwitch? enable, out GlSwitch? disable)
    {
        enable = disable = null;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            // Both functions must come from one library, so the outputs are either both set or
            // both null. The library stays loaded because the delegates point into it.
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d))
            {
                enable = Marshal.GetDelegateForFunctionPointer<GlSwitch>(e);
                disable = Marshal.GetDelegateForFunctionPointer<GlSwitch>(d);
                return true;
            }
        }
        return false;
    }
}
