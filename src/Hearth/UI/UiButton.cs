using System.Numerics;

namespace Hearth.UI;

/// <summary>
/// A clickable element: pressing and releasing the pointer over it raises <see cref="Clicked"/>
/// (sliding off before release cancels). It shrinks a little while held.
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>Scale while held; 1 turns the effect off.</summary>
    public float PressScale { get; set; } = 0.94f;

    /// <summary>Real seconds the press scale takes to settle.</summary>
    public float ScaleDuration { get; set; } = 0.06f;

    public event Action? Clicked;

    /// <summary>Clicks the button from code (bots, tests, keyboard shortcuts); does nothing unless interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        Raise(Clicked);
        return true;
    }

    internal override bool Submit()
    {
        Click();
        return true;
    }

    internal override void PointerUp(Vector2 position, bool releasedOver)
    {
        if (releasedOver) Click();
    }

    private protected override void StepExtraVisuals(UiSelectionState state, float realDelta, bool snap)
    {
        if (Rect is not { } rect) return;
        var target = state == UiSelectionState.Pressed ? PressScale : 1f;
        var range = MathF.Max(1e-4f, MathF.Abs(1f - PressScale));
        var step = snap || ScaleDuration <= 0f ? float.MaxValue : range * realDelta / ScaleDuration;
        var current = rect.FeedbackScale;
        rect.FeedbackScale = MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (Rect is { } rect) rect.FeedbackScale = 1f;
    }
}
