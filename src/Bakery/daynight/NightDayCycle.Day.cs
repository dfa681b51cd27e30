using System.Collections;
using DataModels;
using Hearth.Mathematics;
using Hearth.Routines;
using Hearth.Tweening;
using Tinlark.Scripts;
using Tinlark.Scripts.EventSystem;

public sealed partial class NightDayCycle
{
    // When the day's changes start and how long they last, as fractions of the day.
    private const float DuskStart = DayDuration * 0.75f;
    private const float DuskLength = DayDuration * 0.25f;
    private const float SpawnStopAt = DayDuration * 0.8f;
    private const float LampsStart = DayDuration * 0.85f;
    private const float LampsLength = DayDuration * 0.15f;

    private const float DawnResetSeconds = 0.75f;
    private const float DawnLampsSeconds = 0.5f;
    private const float DawnSkySeconds = 1f;

    private Routine? _dayRoutine;
    private Routine? _skyRoutine;
    private Routine? _spawnRoutine;
    // The last handles, started again the next day rather than new ones made.
    private Routine? _dayHandle;
    private Routine? _skyHandle;
    private Routine? _spawnHandle;
    private Tween _sunTween;
    private Tween _sliderTween;
    // Cached waits: a day asks for the same ones every time.
    private WaitForSeconds? _dayWait;
    private WaitForSeconds? _spawnWait;

    private void BeginDay()
    {
        _phase = Phase.Dawn;
        _popupClosedTonight = false;
        DaysStarted++;
        StopDayEffects();
        if (_dayRoutine != null) StopRoutine(_dayRoutine);
        _dayRoutine = _dayHandle = StartRoutine((_daySteps ??= new DaySteps(this)).Begin(), _dayHandle);
    }

    private DaySteps? _daySteps;
    private SpawnStop? _spawnStop;

    /// <summary>
    /// A day, reusable: the dawn (daylight back, lamps off, slider back, the sky brightening), then
    /// the day itself, then "Night Start".
    /// </summary>
    private sealed class DaySteps(NightDayCycle cycle) : RoutineSteps
    {
        public DaySteps Begin()
        {
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    State = 1;
                    Current = cycle.Dawn();
                    return true;
                case 1:
                    cycle.SetDayProperties();
                    State = 2;
                    Current = WaitForSeconds.Cached(ref cycle._dayWait, DayDuration);
                    return true;
                case 2:
                    State = -1;
                    Current = null;
                    cycle._dayRoutine = null;
                    EventManager.Instance.TriggerEvent(GameEvents.NightStart, null);
                    return false;
                default:
                    return false;
            }
        }
    }

    // The start of the dawn; the sky's change it returns runs inside the day's steps.
    private IEnumerator Dawn()
    {
        SetDayLabel();
        groundObject?.SetActive(false);
        if (directionalLight != null && !SameColor(directionalLight.Color, Color.White))
        {
            // After a night: back to daylight quickly, lamps off, slider back to the start.
            _sunTween = ColorTo(directionalLight, Color.White, DawnResetSeconds, 0f);
            spotLightSetter?.SetLights(DawnLampsSeconds, 0f, false);
            _sliderTween = SliderTo(0f, DawnResetSeconds);
        }
        return ChangeColorWithAnimation(ref _dawnSky, _nightColor, _dayColor, DawnSkySeconds, 0f);
    }

    /// <summary>Time 0 of the day: music, the dusk to come, customers welcome.</summary>
    private void SetDayProperties()
    {
        SetMusicToDay();
        spotLightSetter?.SetLights(LampsLength, LampsStart, true);
        _skyRoutine = _skyHandle = StartRoutine(ChangeColorWithAnimation(ref _duskSky, _dayColor, _nightColor, DuskLength, DuskStart), _skyHandle);
        if (directionalLight != null) _sunTween = ColorTo(directionalLight, nightLightColor, DuskLength, DuskStart);
        setSpawnCustomer?.Invoke(true);
        CurrentState = DayState.DayStart;
        _phase = Phase.Day;
        _sliderTween.Kill();
        _sliderTween = SliderTo(1f, DayDuration);
        _spawnRoutine = _spawnHandle = StartRoutine((_spawnStop ??= new SpawnStop(this)).Begin(false, SpawnStopAt), _spawnHandle);
    }

    /// <summary>Sets customer spawning to a value after a delay, reusable: every day stops spawning so.</summary>
    private sealed class SpawnStop(NightDayCycle cycle) : RoutineSteps
    {
        private bool _value;
        private float _delay;

        public SpawnStop Begin(bool value, float delay)
        {
            _value = value;
            _delay = delay;
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    State = 1;
                    Current = WaitForSeconds.Cached(ref cycle._spawnWait, _delay);
                    return true;
                case 1:
                    State = -1;
                    Current = null;
                    cycle.setSpawnCustomer?.Invoke(_value);
                    if (cycle.World.Log.IsDebugEnabled) cycle.World.Log.Debug(_value.ToString());
                    cycle._spawnRoutine = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    // A new day takes over from whatever the last one left running, so an early night can never
    // darken the next day.
    private void StopDayEffects()
    {
        if (_skyRoutine != null) StopRoutine(_skyRoutine);
        if (_spawnRoutine != null) StopRoutine(_spawnRoutine);
        _skyRoutine = null;
        _spawnRoutine = null;
        _sunTween.Kill();
        _sliderTween.Kill();
    }

    private void SetMusicToDay() => CrossFadeMusic(SoundNames.DayMusic, SoundNames.NightMusic);

    private void SetMusicToNight() => CrossFadeMusic(SoundNames.NightMusic, SoundNames.DayMusic);

    private static void CrossFadeMusic(string fadeIn, string fadeOut)
    {
        // Without a sound manager in the scene the day simply runs silent.
        if (SoundManager.HasInstance) SoundManager.Instance.CrossFade(fadeIn, fadeOut, SoundNames.MusicCrossFade);
    }

    // The tweens' getters and setters are made once for the slider and the light, not every day.
    private Func<float>? _sliderGet;
    private Action<float>? _sliderSet;
    private Hearth.Rendering.DirectionalLight? _tweenedLight;
    private Func<Color>? _lightGet;
    private Action<Color>? _lightSet;

    private Tween SliderTo(float value, float duration)
    {
        if (dayNightSlider == null) return default;
        _sliderGet ??= () => dayNightSlider!.Value;
        _sliderSet ??= v => dayNightSlider!.Value = v;
        return World.Tweens().To(_sliderGet, _sliderSet, value, duration).SetEase(Ease.Linear).SetOwner(this);
    }

    private Tween ColorTo(Hearth.Rendering.DirectionalLight light, Color to, float duration, float delay)
    {
        if (!ReferenceEquals(light, _tweenedLight) || _lightGet == null || _lightSet == null) UseLight(light);
        return World.Tweens().To(_lightGet!, _lightSet!, to, duration).SetDelay(delay).SetOwner(this);
    }

    // Apart from ColorTo, whose every call would otherwise make the closure over the light.
    private void UseLight(Hearth.Rendering.DirectionalLight light)
    {
        _tweenedLight = light;
        _lightGet = () => light.Color;
        _lightSet = c => light.Color = c;
    }
}
