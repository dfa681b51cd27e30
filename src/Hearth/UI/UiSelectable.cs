using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.UI;

public enum UiSelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of the pointer-driven controls. The state colour tints <see cref="TargetGraphic"/> (multiplied
/// with the graphic's own colour, so colour tweens on the graphic keep working) and cross-fades over
/// <see cref="FadeDuration"/> real seconds. Effective interactability also needs every canvas group above to allow it.
/// </summary>
public abstract class UiSelectable : Behaviour
{
    private Color _fromTint = Color.White;
    private Color _toTint = Color.White;
    private float _fadeT = 1f;
    private bool _snap = true;
    private UiGraphic? _tinted;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Shows the disabled look while still taking clicks and keys: an action the player cannot take
    /// yet (a purchase the wallet cannot pay for), where pressing it says why.
    /// </summary>
    public bool LooksDisabled { get; set; }

    /// <summary>The graphic that shows the state; null picks a sensible one (the image on this object for a button, the handle's for a slider).</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = Color.FromBytes(242, 242, 242);
    public Color PressedColor { get; set; } = Color.FromBytes(204, 204, 204);
    public Color DisabledColor { get; set; } = Color.FromBytes(200, 200, 200, 128);

    /// <summary>Real seconds a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    public UiSelectionState State { get; private set; }

    /// <summary>Interactable, enabled on an active object, and not switched off by a canvas group above.</summary>
    public bool IsInteractable => Interactable && GroupsAllow && IsActiveAndEnabled;

    /// <summary>
    /// No canvas group between this object and its canvas switches interaction off. Read live rather
    /// than left behind by the last layout, so it holds on frames the UI is not laid out.
    /// </summary>
    internal bool GroupsAllow
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                var canvas = false;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is UiCanvasGroup { Interactable: false } g && g.IsActiveAndEnabled) return false;
                    if (components[i] is Canvas c && c.IsActiveAndEnabled) canvas = true;
                }
                // A canvas lays out its own subtree: groups above it do not reach in.
                if (canvas) return true;
            }
            return true;
        }
    }

    protected UiRect? Rect => GetComponent<UiRect>();

    protected internal override void OnEnable() => _snap = true;

    protected internal override void OnDisable()
    {
        // Leave the graphic untinted rather than frozen mid-fade.
        if (_tinted != null) _tinted.Tint = Color.White;
        _tinted = null;
    }

    protected virtual UiGraphic? DefaultTargetGraphic() => GetComponent<UiGraphic>();

    internal virtual void PointerDown(Vector2 position) { }

    internal virtual void PointerDrag(Vector2 position) { }

    internal virtual void PointerUp(Vector2 position, bool releasedOver) { }

    internal virtual void PointerCancelled() { }

    /// <summary>The keyboard's press of a focused control; false when this kind of control has none.</summary>
    internal virtual bool Submit() => false;

    /// <summary>The keyboard's step (-1 or +1) of a focused control; false when this kind of control has none.</summary>
    internal virtual bool Step(int direction) => false;

    internal void StepVisuals(UiSelectionState state, float realDelta)
    {
        var target = state switch
        {
            UiSelectionState.Hover => HoverColor,
            UiSelectionState.Pressed => PressedColor,
            UiSelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        var graphic = TargetGraphic ?? DefaultTargetGraphic();
        if (!ReferenceEquals(graphic, _tinted))
        {
            if (_tinted != null) _tinted.Tint = Color.White;
            _tinted = graphic;
            _snap = true;
        }
        if (state != State || _snap)
        {
            _fromTint = _snap || graphic == null ? target : graphic.Tint;
            _toTint = target;
            _fadeT = _snap || FadeDuration <= 0f ? 1f : 0f;
            State = state;
        }
        _fadeT = MathF.Min(1f, _fadeT + (FadeDuration > 0f ? realDelta / FadeDuration : 1f));
        if (graphic != null) graphic.Tint = Color.Lerp(_fromTint, _toTint, _fadeT);
        StepExtraVisuals(state, realDelta, _snap);
        _snap = false;
    }

    private protected virtual void StepExtraVisuals(UiSelectionState state, float realDelta, bool snap) { }

    private protected void Raise(Action? handler)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { World.Log.Error($"{this} handler failed: {e}"); }
    }

    private protected void Raise<T>(Action<T>? handler, T value)
    {
        if (handler == null) return;
        try { handler(value); }
        catch (Exception e) { World.Log.Error($"{this} handler failed: {e}"); }
    }
}
