using System.Collections;
using Hearth.Routines;
using Hearth.Scenes;

/// <summary>
/// The evening lamps: ramps a group of spot lights up or down on game time. Their parent is hidden
/// while they are off, so the renderer has no lights to pay for by day.
/// </summary>
public sealed class SpotLightSetter : Behaviour
{
    /// <summary>Set in the scene: the lights it drives, each with its full intensity.</summary>
    public List<SpotLight> lights = new();

    /// <summary>Set in the scene: shown when the lights open, hidden once they have closed.</summary>
    public SceneObject? lightParent;

    private Routine? _ramp;

    /// <summary>
    /// After <paramref name="delay"/> seconds, ramps the lights from 0 to full (<paramref name="open"/>)
    /// or from full to 0 over <paramref name="time"/> seconds; returns at once. A new call replaces a
    /// ramp still waiting or running, so a day that ends early can never light the lamps in the next one.
    /// </summary>
    public void SetLights(float time, float delay, bool open)
    {
        RestartRoutine(ref _ramp, Ramp(time, delay, open));
    }

    /// <summary>Sets every light's intensity at once, leaving the parent as it is.</summary>
    public void SetLightIntensity(float value)
    {
        foreach (var l in lights)
            if (l.spotLight != null) l.spotLight.Intensity = value;
    }

    /// <summary>Whether a ramp is waiting or running.</summary>
    public bool IsRamping => _ramp is { IsRunning: true };

    /// <summary>
    /// One ramp: the wait, then the lights from off to full (opening: the parent shown first) or
    /// from full to off (closing: the parent hidden last).
    /// </summary>
    private IEnumerator Ramp(float time, float delay, bool open)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (open) lightParent?.SetActive(true);
        for (var elapsed = 0f; elapsed < time; )
        {
            elapsed += World.Time.DeltaTime;
            var f = Math.Clamp(elapsed / time, 0f, 1f);
            SetFraction(open ? f : 1f - f);
            yield return null;
        }
        SetFraction(open ? 1f : 0f);
        if (!open) lightParent?.SetActive(false);
    }

    private void SetFraction(float fraction)
    {
        foreach (var l in lights)
            if (l.spotLight != null) l.spotLight.Intensity = l.targetIntensify * fraction;
    }

    /// <summary>One lamp: its light and the intensity it has when fully on.</summary>
    public sealed class SpotLight
    {
        public Hearth.Rendering.SpotLight? spotLight;
        public float targetIntensify = 1f;
    }
}
