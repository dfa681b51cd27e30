using System.Collections;
using System.Globalization;
using Core;
using DataModels;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using Tinlark.Scripts;
using Extensions;

public sealed partial class NightDayCycle
{
    public const float PopUpFadeSeconds = 0.25f;
    public const float CountUpSeconds = 1f;

    private Routine? _countUp;
    private Tween _popupFade;
    private Tween _pulse;

    /// <summary>
    /// Opens (<paramref name="activnes"/> true) or closes the end-of-day pop-up. The pop-up's close
    /// control calls it with false; closing is the only way out of the pop-up, and gives the player
    /// the joystick back (unless something else still holds it). A close with no pop-up open does nothing.
    /// </summary>
    public void SetEndOfDayPopUp(bool activnes)
    {
        if (activnes) OpenPopUp();
        else ClosePopUp();
    }

    private void OpenPopUp()
    {
        _popupOpen = true;
        SetTexts();
        SoundHelper.Play(SoundNames.EndOfDay);
        _popupFade.Kill();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        endOfDayPopUp?.SetActive(true);
        if (canvasGroup != null) _popupFade = World.Tweens().Fade(canvasGroup, 1f, PopUpFadeSeconds).SetOwner(this);
        GameManager.Instance.SetJoystick(false, this);
    }

    private void ClosePopUp()
    {
        if (!_popupOpen) return;
        _popupOpen = false;
        _popupClosedTonight = _phase == Phase.Night;
        _popupFade.Kill();
        if (canvasGroup != null)
        {
            // The pop-up as it was at the close is the one hidden after the fade.
            _popupToHide = endOfDayPopUp;
            _popupFade = World.Tweens().Fade(canvasGroup, 0f, PopUpFadeSeconds).SetOwner(this).OnComplete(_hidePopUp ??= HidePopUp);
        }
        else endOfDayPopUp?.SetActive(false);
        // At once, not after the fade.
        GameManager.Instance.SetJoystick(true, this);
        StopCountUp();
        StaticProporties.Reset();
    }

    private SceneObject? _popupToHide;
    private Action? _hidePopUp;

    private void HidePopUp()
    {
        var popup = _popupToHide;
        _popupToHide = null;
        popup?.SetActive(false);
    }

    private void SetTexts()
    {
        if (happyCostumersText != null) happyCostumersText.SetNumber(StaticProporties.HappyCustomerCount);
        if (sadCustomersText != null) sadCustomersText.SetNumber(StaticProporties.SadCustomerCount);
        if (dayCycleTextOnPopUp != null) ShowDay(dayCycleTextOnPopUp, "END OF DAY ", DayCount - 1);
        StopCountUp();
        RestartRoutine(ref _countUp, CountUp(CountUpSeconds));
    }

    /// <summary>The day's cash counting up on the pop-up with a pulse; the counters are cleared at its end.</summary>
    private IEnumerator CountUp(float duration)
    {
        var label = dailyCashAmount;
        var cash = StaticProporties.DailyCashAmount;
        if (cash == 0f)
        {
            if (label != null) ShowCash(label, cash);
            yield break;
        }
        if (label != null) _pulse = World.Tweens().Scale(label.Transform, 1.1f, 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetOwner(this);
        var shown = float.NaN;
        for (var elapsed = 0f; elapsed < duration; )
        {
            elapsed += World.Time.DeltaTime;
            // A new text only when the whole number shown changes, not every frame.
            var value = MathF.Round(cash * Math.Clamp(elapsed / duration, 0f, 1f), MidpointRounding.AwayFromZero);
            if (label != null && value != shown)
            {
                ShowCash(label, value);
                shown = value;
            }
            yield return null;
        }
        _pulse.Kill();
        if (label != null)
        {
            World.Tweens().Scale(label.Transform, 1f, 0.25f).SetOwner(this);
            ShowCash(label, cash);
        }
        StaticProporties.Reset();
    }

    private void StopCountUp()
    {
        if (_countUp is not { IsRunning: true }) return;
        StopRoutine(_countUp);
        _pulse.Kill();
        if (dailyCashAmount != null) dailyCashAmount.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    // Whole amounts (every step of the count-up) go in as numbers: no string per step.
    private static void ShowCash(Hearth.UI.UiLabel label, float value)
    {
        if (value >= 0f && value < 1e15f && value == MathF.Floor(value)) label.SetNumber((long)value);
        else label.Text = value.ToString("f0", CultureInfo.InvariantCulture);
    }
}
