namespace Hearth.Hosting;

/// <summary>
/// What the game and the window host tell each other about the window: the game asks for
/// fullscreen, vsync, multisampling or to quit; the host reports focus and the monitor's scale.
/// The headless host has no window, so for it the window is always focused and nothing changes.
/// </summary>
public sealed class HostWindow
{
    /// <summary>Set by a window host while it runs a world.</summary>
    public bool HasWindow { get; set; }

    /// <summary>Whether the window has the keyboard focus; the host writes it each frame.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>The monitor's content scale (1 on a standard screen, 2 on a doubled one); the host writes it.</summary>
    public float ContentScale { get; set; } = 1f;

    /// <summary>Borderless fullscreen wanted; the host applies a change the next frame (and writes F11's toggle here).</summary>
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Keys or buttons that toggle fullscreen (the host reads them each frame); F11 unless the game binds others.</summary>
    public Hearth.Input.Key[] FullscreenKeys { get; set; } = [Hearth.Input.Key.F11];

    /// <summary>Multisampling wanted; turning it on needs a window opened with it, so it may wait for the next start.</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>The GL renderer the window host drew with (null on the headless host), for reports.</summary>
    public string? RendererName { get; set; }

    /// <summary>Set once the game asks to end; the host closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised with the new value whenever the focus changes.</summary>
    public event Action<bool>? FocusChanged;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Called by the host; raises <see cref="FocusChanged"/> only on a change.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public static HostWindow Of(World world) => world.GetOrAdd(static _ => new HostWindow());
}
