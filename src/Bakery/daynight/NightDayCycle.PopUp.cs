using System.Collections;
using System.Globalization;
using Core;
using DataModels;
using Hearth.Input;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;
using Tinlark.Scripts;

public sealed partial class NightDayCycle
{
    public const float PopUpFadeSeconds = 0.25f;
    public const float CountUpSeconds = 1f;

    /// <summary>Width of the ring round the close button: the menus' focus ring.</summary>
    public const float FocusRingWidth = 7f;

    /// <summary>Set by the builder: the keys that press the close button (Enter, Space or the gamepad's south button, as in the menus).</summary>
    public KeyboardState? keys;

    /// <summary>Set by the builder: the pop-up's close button. It wears the focus ring while the pop-up is open: the keys press it.</summary>
    public UiButton? closeButton;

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

    protected override void Update()
    {
        // Under the pause menu the keys are the menu's.
        if (!_popupOpen || keys == null || World.Time.IsPaused) return;
        if (!new Bakery.Pause.MenuKeys(keys).Activate) return;
        // Pressed as a click would press it, so the keys close the card exactly as the pointer does.
        if (closeButton != null) closeButton.Click();
        else ClosePopUp();
    }

    private void ShowFocus()
    {
        if (closeButton?.TargetGraphic is not UiImage ring) return;
        ring.OutlineWidth = FocusRingWidth;
        ring.OutlineColor = Bakery.Pause.MenuStyle.Cocoa;
    }

    private void OpenPopUp()
    {
        ShowFocus();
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
            // The pop-up as it was at the close is the one hidden after the fade.
            _popupToHide = endOfDayPopUp;
            _popupFade = World.Tweens().Fade(canvasGroup, 0f, PopUpFadeSeconds).SetOwner(this).OnComplete(_hidePopUp ??= HidePopUp);
        }
        else endOfDayPopUp?.SetActive(false);
        // At once, not after the fade.
        GameManager.Instance.SetJoystick(true, this);
        if (_countUp != null) StopCountUp();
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
        if (_countUp != null) StopCountUp();
        _countUp = _countUpHandle = StartRoutine((_countUpSteps ??= new CountUpSteps(this)).Begin(CountUpSeconds), _countUpHandle);
    }

    private CountUpSteps? _countUpSteps;

    /// <summary>
    /// The day's cash counting up on the pop-up with a pulse, reusable: every night counts so. The
    /// counters are cleared at its end.
    /// </summary>
    private sealed class CountUpSteps(NightDayCycle cycle) : RoutineSteps
    {
        private Hearth.UI.UiLabel? _label;
        private float _duration, _cash, _elapsed, _shown;

        public CountUpSteps Begin(float duration)
        {
            _duration = duration;
            _label = null;
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    _label = cycle.dailyCashAmount;
                    _cash = StaticProporties.DailyCashAmount;
                    if (_cash == 0f)
                    {
                        if (_label != null) ShowCash(_label, _cash);
                        cycle._countUp = null;
                        return Done();
                    }
                    _elapsed = 0f;
                    if (_label != null)
                        cycle._pulse = cycle.World.Tweens().Scale(_label.Transform, 1.1f, 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetOwner(cycle);
                    _shown = float.NaN;
                    State = 1;
                    goto case 1;
                case 1:
                    if (_elapsed < _duration)
                    {
                        _elapsed += cycle.World.Time.DeltaTime;
                        // A new text only when the whole number shown changes, not every frame.
                        var value = MathF.Round(_cash * Math.Clamp(_elapsed / _duration, 0f, 1f), MidpointRounding.AwayFromZero);
                        if (_label != null && value != _shown)
                        {
                            ShowCash(_label, value);
                            _shown = value;
                        }
                        return true;
                    }
                    cycle._pulse.Kill();
                    if (_label != null)
                    {
                        cycle.World.Tweens().Scale(_label.Transform, 1f, 0.25f).SetOwner(cycle);
                        ShowCash(_label, _cash);
                    }
                    StaticProporties.Reset();
                    cycle._countUp = null;
                    return Done();
                default:
                    return false;
            }
        }

        private bool Done()
        {
            State = -1;
            _label = null;
            return false;
        }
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
