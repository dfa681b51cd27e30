using Tinlark.Scripts;

namespace Extensions;

/// <summary>
/// The one way gameplay plays a sound: by name, through the scene's sound manager. A scene without
/// one (a bare test fixture, a headless rig) is simply silent.
/// </summary>
public static class SoundHelper
{
    /// <summary>Plays the sound from its beginning.</summary>
    public static void Play(string soundName)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.PlaySound(soundName);
    }

    /// <summary>Plays the sound after <paramref name="delayMilliseconds"/> of real time; returns at once.</summary>
    public static void Play(string soundName, int delayMilliseconds)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.PlaySound(soundName, delayMilliseconds);
    }

    /// <summary>Fades one music in and the other out over <paramref name="duration"/> seconds.</summary>
    public static void CrossFade(string fadeIn, string fadeOut, float duration)
    {
        if (SoundManager.HasInstance) SoundManager.Instance.CrossFade(fadeIn, fadeOut, duration);
    }
}
