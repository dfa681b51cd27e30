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
        // Every dawn and dusk ramps the lamps: the steps and their handle are made once.
        _ramp = _rampHandle = StartRoutine((_steps ??= new RampSteps(this)).Begin(time, delay, open), _rampHandle);
    }

    /// <summary>Sets every light's intensity at once, leaving the parent as it is.</summary>
    public void SetLightIntensity(float value)
    {
        foreach (var l in lights)
            if (l.spotLight != null) l.spotLight.Intensity = value;
    }

    /// <summary>Whether a ramp is waiting or running.</summary>
    public bool IsRamping => _ramp is { IsRunning: true };

    private Routine? _rampHandle;
    private RampSteps? _steps;

    /// <summary>
    /// One ramp, reusable: the wait, then the lights from off to full (opening: the parent shown
    /// first) or from full to off (closing: the parent hidden last).
    /// </summary>
    private sealed class RampSteps(SpotLightSetter setter) : RoutineSteps
    {
        private float _time, _delay, _elapsed;
        private bool _open;

        public RampSteps Begin(float time, float delay, bool open)
        {
            _time = time;
            _delay = delay;
            _open = open;
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    State = 1;
                    if (_delay > 0)
                    {
                        Current = WaitForSeconds.Cached(ref setter._delayWait, _delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (_open) setter.lightParent?.SetActive(true);
                    _elapsed = 0f;
                    State = 2;
                    goto case 2;
                case 2:
                    Current = null;
                    if (_elapsed < _time)
                    {
                        _elapsed += setter.World.Time.DeltaTime;
                        var f = Math.Clamp(_elapsed / _time, 0f, 1f);
                        setter.SetFraction(_open ? f : 1f - f);
                        return true;
                    }
                    State = -1;
                    setter.SetFraction(_open ? 1f : 0f);
                    if (!_open) setter.lightParent?.SetActive(false);
                    setter._ramp = null;
                    return false;
                default:
                    return false;
            }
        }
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
