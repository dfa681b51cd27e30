using Hearth;
using Hearth.Audio;
using Hearth.Hosting;
using Hearth.Rendering;
using Hearth.UI;
using Tinlark.Scripts;

namespace Bakery.Pause;

/// <summary>Puts settings into effect: volumes, the window's wishes, the 3D scene's and the UI's scale.</summary>
public static class SettingsApplier
{
    public static void ApplyAudio(World world, GameSettings settings)
    {
        var audio = AudioSystem.Of(world);
        audio.MasterVolume = Math.Clamp(settings.Audio.MasterVolume, 0f, 1f);
        audio.SetGroupVolume(AudioGroups.Music, settings.Audio.MusicVolume);
        audio.SetGroupVolume(AudioGroups.Effects, settings.Audio.SfxVolume);
    }

    public static void ApplyWindow(World world, GameSettings settings)
    {
        var window = HostWindow.Of(world);
        window.Fullscreen = settings.Window.Fullscreen;
        window.VSync = settings.Window.VSync;
        // Unset: keep what the host chose for this machine's renderer.
        if (settings.Window.Antialiasing is bool antialiasing) window.Antialiasing = antialiasing;
    }

    /// <summary>The UI factor in force: the player's, or the monitor's scale when set to automatic.</summary>
    public static float UiScale(World world, GameSettings settings) =>
        settings.Display.UiScale > 0f
            ? settings.Display.UiScale
            : Math.Clamp(HostWindow.Of(world).ContentScale, GameSettings.DisplaySettings.MinUiScale, GameSettings.DisplaySettings.MaxUiScale);

    public static void ApplyRenderScale(World world, GameSettings settings) => RenderScale.Of(world).Requested = settings.Display.RenderScale;

    public static void ApplyUiScale(World world, GameSettings settings) => UiSystem.Of(world).ScaleMultiplier = UiScale(world, settings);

    /// <summary>How long a camera visit glides to its target and back, when motion is not reduced.</summary>
    public const float CameraBlendSeconds = 0.8f;

    /// <summary>Camera visits cut instead of gliding while the player asks for less motion.</summary>
    public static void ApplyMotion(World world, GameSettings settings) =>
        Hearth.Rendering.CameraBrain.Of(world).DefaultBlendTime = settings.Display.ReduceMotion ? 0f : CameraBlendSeconds;

    /// <summary>
    /// Whether the player asked for less motion: screen-level bounces, pulses and squash-and-stretch
    /// stay still, camera visits cut. Read where the motion starts; allocates nothing.
    /// </summary>
    public static bool ReducesMotion(World world) => world.Services.Get<GameSettings>() is { Display.ReduceMotion: true };
}
