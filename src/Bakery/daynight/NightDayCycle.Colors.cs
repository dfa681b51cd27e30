using System.Collections;
using Hearth.Mathematics;
using Hearth.Routines;

public sealed partial class NightDayCycle
{
    /// <summary>Colours this close count as the same (the sum of the squared differences of their four parts).</summary>
    public const float ColorEpsilon = 9.9999994e-11f;

    public static bool SameColor(Color a, Color b)
    {
        var d = (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B) + (a.A - b.A) * (a.A - b.A);
        return d < ColorEpsilon;
    }

    // One for the dawn (run inside the day's steps) and one for the dusk (a routine of its own):
    // every day runs both again, so each is made once.
    private SkyFade? _dawnSky;
    private SkyFade? _duskSky;

    /// <summary>
    /// Moves the ambient sky from <paramref name="startColor"/> to <paramref name="targetColor"/> over
    /// <paramref name="duration"/> seconds after <paramref name="delay"/>; a sky already at the target
    /// ends it at once, without the delay.
    /// </summary>
    private IEnumerator ChangeColorWithAnimation(ref SkyFade? fade, Color startColor, Color targetColor, float duration, float delay) =>
        (fade ??= new SkyFade(this)).Begin(startColor, targetColor, duration, delay);

    /// <summary>The steps of one sky change, reusable: <see cref="Begin"/> sets it up again.</summary>
    private sealed class SkyFade(NightDayCycle cycle) : RoutineSteps
    {
        private Hearth.Routines.WaitForSeconds? _wait;
        private Hearth.Rendering.RenderSettings? _settings;
        private Color _start, _target;
        private float _duration, _delay, _elapsed;

        public SkyFade Begin(Color start, Color target, float duration, float delay)
        {
            _start = start;
            _target = target;
            _duration = duration;
            _delay = delay;
            _settings = null;
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    _settings = cycle.renderSettings;
                    if (_settings == null || SameColor(_settings.AmbientSkyColor, _target)) return Done();
                    _elapsed = 0f;
                    State = 1;
                    if (_delay > 0)
                    {
                        Current = Hearth.Routines.WaitForSeconds.Cached(ref _wait, _delay);
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (_elapsed < _duration)
                    {
                        _settings!.AmbientSkyColor = Color.Lerp(_start, _target, _elapsed / _duration);
                        _elapsed += cycle.World.Time.DeltaTime;
                        Current = null;
                        return true;
                    }
                    _settings!.AmbientSkyColor = _target;
                    return Done();
                default:
                    return false;
            }
        }

        private bool Done()
        {
            State = -1;
            _settings = null;
            Current = null;
            return false;
        }
    }
}
