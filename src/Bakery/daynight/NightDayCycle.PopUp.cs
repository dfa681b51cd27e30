using System.Collections;
using System.Globalization;
using Core;
using DataModels;
using Hearth.Routines;
using Hearth.Tweening;
using Tinlark.Scripts;

public sealed partial class NightDayCycle
{
    public const float PopUpFadeSeconds = 0.25f;
    public const float CountUpSeconds = 1f;

    private Routine? _countUp;
    private Routine? _countUpHandle; // started again the next night rather than a new one made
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
        if (SoundManager.HasInstance) SoundManager.Instance.PlaySound(SoundNames.EndOfDay);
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
            var popup = endOfDayPopUp;
            _popupFade = World.Tweens().Fade(canvasGroup, 0f, PopUpFadeSeconds).SetOwner(this).OnComplete(() => popup?.SetActive(false));
        }
        else endOfDayPopUp?.SetActive(false);
        // At once, not after the fade.
        GameManager.Instance.SetJoystick(true, this);
        if (_countUp != null) StopCountUp();
        StaticProporties.Reset();
    }

    private void SetTexts()
    {
        var c = CultureInfo.InvariantCulture;
        if (happyCostumersText != null) happyCostumersText.SetNumber(StaticProporties.HappyCustomerCount);
        if (sadCustomersText != null) sadCustomersText.SetNumber(StaticProporties.SadCustomerCount);
        if (dayCycleTextOnPopUp != null) dayCycleTextOnPopUp.Text = string.Format(c, "END OF DAY {0}", DayCount - 1);
        if (_countUp != null) StopCountUp();
        _countUp = _countUpHandle = StartRoutine(CountUpEarnings(CountUpSeconds), _countUpHandle);
    }

    private IEnumerator CountUpEarnings(float duration)
    {
        var label = dailyCashAmount;
        var cash = StaticProporties.DailyCashAmount;
        if (cash == 0f)
        {
            if (label != null) ShowCash(label, cash);
            _countUp = null;
            yield break;
        }
        var elapsed = 0f;
        if (label != null)
            _pulse = World.Tweens().Scale(label.Transform, 1.1f, 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetOwner(this);
        var shown = float.NaN;
        while (elapsed < duration)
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
        _countUp = null;
    }

    private void StopCountUp()
    {
        StopRoutine(_countUp);
        _countUp = null;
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
