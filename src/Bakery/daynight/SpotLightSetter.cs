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
    private WaitForSeconds? _delayWait;

    /// <summary>
    /// After <paramref name="delay"/> seconds, ramps the lights from 0 to full (<paramref name="open"/>)
    /// or from full to 0 over <paramref name="time"/> seconds; returns at once. A new call replaces a
    /// ramp still waiting or running, so a day that ends early can never light the lamps in the next one.
    /// </summary>
    public void SetLights(float time, float delay, bool open)
    {
        if (_ramp != null) StopRoutine(_ramp);
        _ramp = StartRoutine(open ? Open(time, delay) : Close(time, delay));
    }

    /// <summary>Sets every light's intensity at once, leaving the parent as it is.</summary>
    public void SetLightIntensity(float value)
    {
        foreach (var l in lights)
            if (l.spotLight != null) l.spotLight.Intensity = value;
    }

    /// <summary>Whether a ramp is waiting or running.</summary>
    public bool IsRamping => _ramp is { IsRunning: true };

    private IEnumerator Open(float time, float delay)
    {
        if (delay > 0) yield return WaitForSeconds.Cached(ref _delayWait, delay);
        lightParent?.SetActive(true);
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += World.Time.DeltaTime;
            SetFraction(Math.Clamp(elapsed / time, 0f, 1f));
            yield return null;
        }
        SetFraction(1f);
        _ramp = null;
    }

    private IEnumerator Close(float time, float delay)
    {
        if (delay > 0) yield return WaitForSeconds.Cached(ref _delayWait, delay);
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += World.Time.DeltaTime;
            SetFraction(1f - Math.Clamp(elapsed / time, 0f, 1f));
            yield return null;
        }
        SetFraction(0f);
        lightParent?.SetActive(false);
        _ramp = null;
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
