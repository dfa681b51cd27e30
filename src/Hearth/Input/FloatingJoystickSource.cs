using System.Numerics;

namespace Hearth.Input;

/// <summary>
/// An on-screen stick that appears where the pointer presses and follows the drag. The stick is
/// the drag offset over <see cref="Radius"/> (screen Y flipped so up is positive), clamped to 1.
/// A press that <see cref="IsPointerBlocked"/> claims (a button under it) does not start a stick.
/// It only reads the pointer while the joystick is shown, so a hidden joystick never starts one.
/// </summary>
public sealed class FloatingJoystickSource : IJoystickSource
{
    private readonly PointerState _pointer;

    public FloatingJoystickSource(PointerState pointer) => _pointer = pointer;

    /// <summary>How far, in pixels, the knob may travel from the base.</summary>
    public float Radius { get; set; } = 80f;

    /// <summary>When the drag goes past the rim, the base is pulled along behind it.</summary>
    public bool FollowDrag { get; set; } = true;

    public Func<Vector2, bool>? IsPointerBlocked { get; set; }

    public bool IsActive { get; private set; }

    /// <summary>Where the base sits on screen.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Where the knob sits on screen (within <see cref="Radius"/> of the base).</summary>
    public Vector2 Knob { get; private set; }

    public Vector2 Value { get; private set; }

    public Vector2 Read()
    {
        var p = _pointer.Position;
        if (!IsActive && _pointer.PressedThisFrame && _pointer.IsDown && !(IsPointerBlocked?.Invoke(p) ?? false))
        {
            IsActive = true;
            Origin = p;
        }
        if (IsActive && !_pointer.IsDown) IsActive = false;
        if (!IsActive)
        {
            Value = Vector2.Zero;
            Knob = Origin;
            return Value;
        }
        var radius = MathF.Max(1f, Radius);
        var offset = p - Origin;
        if (FollowDrag && offset.Length() > radius)
        {
            Origin = p - Vector2.Normalize(offset) * radius;
            offset = p - Origin;
        }
        offset = JoystickMath.ClampLength(offset, radius);
        Knob = Origin + offset;
        Value = JoystickMath.ClampLength(new Vector2(offset.X, -offset.Y) / radius, 1f);
        return Value;
    }

    public void Reset()
    {
        IsActive = false;
        Value = Vector2.Zero;
        Knob = Origin;
    }
}
