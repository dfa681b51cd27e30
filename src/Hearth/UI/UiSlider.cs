using System.Numerics;

namespace Hearth.UI;

/// <summary>
/// A horizontal value picker. Pressing anywhere on it jumps the value to the pointer and dragging
/// follows it (even outside the rectangle) until release. The value drives <see cref="Fill"/>'s fill
/// amount and the anchors of <see cref="Handle"/>.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;
    private UiImage? _fill;
    private UiRect? _handle;

    public float MinValue { get => _min; set { _min = value; SetValueCore(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; SetValueCore(_value, notify: true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; SetValueCore(_value, notify: true); } }

    public float Value
    {
        get => _value;
        set => SetValueCore(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the left.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? Math.Clamp((_value - _min) / (_max - _min), 0f, 1f) : 0f;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Image filled left to right up to the value.</summary>
    public UiImage? Fill { get => _fill; set { _fill = value; ApplyVisuals(); } }

    /// <summary>Knob whose horizontal anchors follow the value.</summary>
    public UiRect? Handle { get => _handle; set { _handle = value; ApplyVisuals(); } }

    public bool IsDragging { get; private set; }

    /// <summary>How far one key step moves the value; 0 is a tenth of the range (one whole number with <see cref="WholeNumbers"/>).</summary>
    public float KeyStep { get; set; }

    /// <summary>Raised with the new value whenever it changes, by drag or from code.</summary>
    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value) => SetValueCore(value, notify: false);

    protected override UiGraphic? DefaultTargetGraphic() => _handle?.GetComponent<UiGraphic>() ?? base.DefaultTargetGraphic();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ApplyVisuals();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsDragging = false;
    }

    internal override void PointerDown(Vector2 position)
    {
        IsDragging = true;
        DragTo(position);
    }

    internal override void PointerDrag(Vector2 position)
    {
        if (IsDragging) DragTo(position);
    }

    internal override void PointerUp(Vector2 position, bool releasedOver)
    {
        if (IsDragging) DragTo(position);
        IsDragging = false;
    }

    internal override void PointerCancelled() => IsDragging = false;

    internal override bool Step(int direction)
    {
        var step = KeyStep > 0f ? KeyStep : _whole ? 1f : MathF.Abs(_max - _min) * 0.1f;
        Value += direction * step;
        return true;
    }

    private void DragTo(Vector2 position)
    {
        if (Rect is not { } rect) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (position.X - r.X) / r.Width;
    }

    private void SetValueCore(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_whole) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == _value)
        {
            ApplyVisuals();
            return;
        }
        _value = v;
        ApplyVisuals();
        if (notify && SceneObject != null) Raise(ValueChanged, v);
    }

    private void ApplyVisuals()
    {
        var t = NormalizedValue;
        if (_fill != null)
        {
            _fill.FillDirection = UiFillDirection.LeftToRight;
            _fill.FillAmount = t;
        }
        if (_handle != null)
        {
            _handle.AnchorMin = new Vector2(t, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(t, _handle.AnchorMax.Y);
        }
    }
}
