using Hearth.Input;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// The controls of one panel that the keyboard and a gamepad move through, in order. One of them has
/// the focus and shows a ring around it (or around the rect given for it, e.g. a whole settings line).
/// Only the top group on screen takes keys: the one on the highest canvas, then of the highest
/// <see cref="Priority"/>, then the one shown last. Its <see cref="Keys"/> move the focus (skipping
/// controls that take no input), press the focused button, step a focused slider and leave; keys it
/// acts on are used up, so nothing later in the frame acts on them again. A press of the pointer
/// moves the focus too. Controls that are not buttons or sliders report through the events.
/// </summary>
public sealed class UiFocusGroup : Behaviour
{
    private readonly List<UiSelectable> _controls = new();
    private readonly List<UiRect?> _rings = new();
    private int _focused = -1;

    public UiNavigationKeys? Keys { get; set; }

    /// <summary>Between groups on the same canvas, the higher takes the keys.</summary>
    public int Priority { get; set; }

    /// <summary>Moving past the last control comes back to the first.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>How many controls the next and previous keys move over: the width of a grid laid out row by row.</summary>
    public int Step { get; set; } = 1;

    /// <summary>Each time the group is shown the focus starts on its first control that takes input.</summary>
    public bool FocusFirstOnEnable { get; set; } = true;

    public bool ShowRing { get; set; } = true;
    public Color RingColor { get; set; } = Color.Black;

    /// <summary>The ring's width and its gap outside the control, in canvas units.</summary>
    public float RingWidth { get; set; } = 5f;
    public float RingGap { get; set; } = 4f;

    /// <summary>The leave keys were pressed.</summary>
    public event Action? Cancelled;

    /// <summary>The focus moved, by key, by pointer or from code.</summary>
    public event Action? FocusChanged;

    /// <summary>The submit keys on a focused control that is not a button.</summary>
    public event Action<UiSelectable>? Submitted;

    /// <summary>The step keys (-1 or +1) on a focused control that is not a slider.</summary>
    public event Action<UiSelectable, int>? Adjusted;

    public int Count => _controls.Count;

    /// <summary>The control that has the focus; -1 when none.</summary>
    public int FocusedIndex => _focused;

    /// <summary>The focused control while it takes input; null otherwise (and then no ring shows).</summary>
    public UiSelectable? Focused =>
        _focused >= 0 && _focused < _controls.Count && _controls[_focused] is { IsDestroyed: false, IsInteractable: true } c ? c : null;

    /// <summary>Where the ring goes: the rect given for the focused control, or the control's own.</summary>
    public UiRect? RingTarget => Focused is { } c ? _rings[_focused] ?? c.GetComponent<UiRect>() : null;

    internal int ShownOrder { get; set; }

    public UiSelectable Control(int index) => _controls[index];

    /// <summary>Adds a control at the end; <paramref name="ringAround"/> is drawn around instead of the control.</summary>
    public void Add(UiSelectable control, UiRect? ringAround = null)
    {
        ArgumentNullException.ThrowIfNull(control);
        _controls.Add(control);
        _rings.Add(ringAround);
        if (_focused < 0 && IsActiveAndEnabled) FocusFirst();
    }

    public bool Focus(int index)
    {
        if (index < 0 || index >= _controls.Count) return false;
        if (index != _focused)
        {
            _focused = index;
            FocusChanged?.Invoke();
        }
        return true;
    }

    public bool Focus(UiSelectable control) => Focus(_controls.IndexOf(control));

    /// <summary>Moves the focus <paramref name="step"/> controls on (negative: back), over those that take no input.</summary>
    public bool MoveFocus(int step)
    {
        var n = _controls.Count;
        if (n == 0 || step == 0) return false;
        var dir = Math.Sign(step);
        var at = _focused < 0 ? (dir > 0 ? -1 : n) : _focused;
        for (var moved = 0; moved < Math.Abs(step);)
        {
            var found = false;
            for (var tries = 0; tries < n; tries++)
            {
                var next = at + dir;
                if (next < 0 || next >= n)
                {
                    if (!Wrap) return false;
                    next = (next + n) % n;
                }
                at = next;
                if (_controls[at].IsInteractable)
                {
                    found = true;
                    break;
                }
            }
            if (!found) return false;
            moved++;
        }
        return Focus(at);
    }

    /// <summary>Presses the focused control: a button clicks; anything else is reported through <see cref="Submitted"/>.</summary>
    public bool Submit()
    {
        if (Focused is not { } c) return false;
        if (!c.Submit()) Submitted?.Invoke(c);
        return true;
    }

    /// <summary>Steps the focused control: a slider moves; anything else is reported through <see cref="Adjusted"/>.</summary>
    public bool Adjust(int direction)
    {
        if (Focused is not { } c || direction == 0) return false;
        if (!c.Step(Math.Sign(direction))) Adjusted?.Invoke(c, Math.Sign(direction));
        return true;
    }

    public void Cancel() => Cancelled?.Invoke();

    /// <summary>Acts on this frame's keys; true when one of them was for this group.</summary>
    internal bool HandleKeys(KeyboardState state)
    {
        if (Keys is not { } keys) return false;
        var handled = false;
        if (Take(state, keys.Cancel))
        {
            Cancel();
            return true;
        }
        if (Take(state, keys.Previous))
        {
            MoveFocus(-Math.Max(1, Step));
            handled = true;
        }
        if (Take(state, keys.Next))
        {
            MoveFocus(+Math.Max(1, Step));
            handled = true;
        }
        if (Take(state, keys.Decrease))
        {
            Adjust(-1);
            handled = true;
        }
        if (Take(state, keys.Increase))
        {
            Adjust(+1);
            handled = true;
        }
        if (Take(state, keys.Submit))
        {
            Submit();
            handled = true;
        }
        return handled;
    }

    private static bool Take(KeyboardState state, Key[] keys)
    {
        if (!UiNavigationKeys.Pressed(state, keys)) return false;
        UiNavigationKeys.Consume(state, keys);
        return true;
    }

    /// <summary>Moves the focus off a control that no longer takes input, when another one does.</summary>
    internal void Repair()
    {
        if (_controls.Count == 0 || Focused != null) return;
        for (var k = 1; k <= _controls.Count; k++)
        {
            var i = ((_focused < 0 ? -1 : _focused) + k) % _controls.Count;
            if (_controls[i].IsInteractable)
            {
                Focus(i);
                return;
            }
        }
    }

    /// <summary>A pointer press on one of the group's controls gives it the focus.</summary>
    internal void PointerPressed(UiSelectable? control)
    {
        if (control == null) return;
        var i = _controls.IndexOf(control);
        if (i >= 0) Focus(i);
    }

    private void FocusFirst()
    {
        for (var i = 0; i < _controls.Count; i++)
        {
            if (_controls[i].IsInteractable)
            {
                Focus(i);
                return;
            }
        }
        if (_controls.Count > 0) Focus(0);
    }

    protected internal override void OnEnable()
    {
        UiSystem.Of(World).Register(this);
        if (FocusFirstOnEnable || _focused < 0) FocusFirst();
    }

    protected internal override void OnDisable() => UiSystem.Of(World).Unregister(this);
}
