using System.Collections;
using DataModels;
using Hearth.Mathematics;
using Hearth.Routines;
using Hearth.Tweening;
using Tinlark.Scripts;
using Tinlark.Scripts.EventSystem;
using Extensions;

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
    private Tween _sunTween;
    private Tween _sliderTween;

    private void BeginDay()
    {
        _phase = Phase.Dawn;
        _popupClosedTonight = false;
        DaysStarted++;
        StopDayEffects();
        RestartRoutine(ref _dayRoutine, Day());
    }

    /// <summary>
    /// A day: the dawn (daylight back, lamps off, slider back, the sky brightening), then the day
    /// itself, then "Night Start".
    /// </summary>
    private IEnumerator Day()
    {
        yield return Dawn();
        SetDayProperties();
        yield return new WaitForSeconds(DayDuration);
        EventManager.Instance.TriggerEvent(GameEvents.NightStart, null);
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
        return ChangeColorWithAnimation(_nightColor, _dayColor, DawnSkySeconds, 0f);
    }

    /// <summary>Time 0 of the day: music, the dusk to come, customers welcome.</summary>
    private void SetDayProperties()
    {
        SetMusicToDay();
        spotLightSetter?.SetLights(LampsLength, LampsStart, true);
        RestartRoutine(ref _skyRoutine, ChangeColorWithAnimation(_dayColor, _nightColor, DuskLength, DuskStart));
        if (directionalLight != null) _sunTween = ColorTo(directionalLight, nightLightColor, DuskLength, DuskStart);
        setSpawnCustomer?.Invoke(true);
        CurrentState = DayState.DayStart;
        _phase = Phase.Day;
        _sliderTween.Kill();
        _sliderTween = SliderTo(1f, DayDuration);
        RestartRoutine(ref _spawnRoutine, SetSpawnCustomer(false, SpawnStopAt));
    }

    /// <summary>Sets customer spawning to <paramref name="value"/> after <paramref name="delay"/> seconds.</summary>
    private IEnumerator SetSpawnCustomer(bool value, float delay)
    {
        yield return new WaitForSeconds(delay);
        setSpawnCustomer?.Invoke(value);
        if (World.Log.IsDebugEnabled) World.Log.Debug(value.ToString());
    }

    // A new day takes over from whatever the last one left running, so an early night can never
    // darken the next day.
    private void StopDayEffects()
    {
        StopRoutine(_skyRoutine);
        StopRoutine(_spawnRoutine);
        _sunTween.Kill();
        _sliderTween.Kill();
    }

    private void SetMusicToDay() => CrossFadeMusic(SoundNames.DayMusic, SoundNames.NightMusic);

    private void SetMusicToNight() => CrossFadeMusic(SoundNames.NightMusic, SoundNames.DayMusic);

    private static void CrossFadeMusic(string fadeIn, string fadeOut) => SoundHelper.CrossFade(fadeIn, fadeOut, SoundNames.MusicCrossFade);

    private Tween SliderTo(float value, float duration)
    {
        if (dayNightSlider is not { } slider) return default;
        return World.Tweens().To(() => slider.Value, v => slider.Value = v, value, duration).SetEase(Ease.Linear).SetOwner(this);
    }

    private Tween ColorTo(Hearth.Rendering.DirectionalLight light, Color to, float duration, float delay) =>
        World.Tweens().To(() => light.Color, c => light.Color = c, to, duration).SetDelay(delay).SetOwner(this);
}
