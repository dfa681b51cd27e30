/*
 * Draws the stick from the source's origin, knob and radius without changing any of them; nothing
 * is kept between calls, so it must be drawn anew each frame.
 */
using System.Numerics;
using Hearth.Input;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Input;

/// <summary>Draws the floating stick as a soft ring and knob while a drag is held and the joystick is shown.</summary>
public sealed class FloatingJoystickOverlay
{
    private readonly FloatingJoystickSource _source;

    public FloatingJoystickOverlay(FloatingJoystickSource source) => _source = source;

    public RColor RingColor { get; set; } = new(255, 255, 255, 110);
    public RColor KnobColor { get; set; } = new(255, 255, 255, 220);
    public RColor OutlineColor { get; set; } = new(90, 70, 110, 90);

    public void Draw(World world)
    {
        if (!_source.IsActive) return;
        var joystick = world.Services.Get<JoystickSystem>()?.Joystick;
        // Only a joystick that exists and is hidden stops the drawing.
        if (joystick != null && !joystick.IsVisible) return;
        var r = _source.Radius;
        RL.DrawCircleV(_source.Origin, r, RingColor);
        RL.DrawRing(_source.Origin, r - 3f, r, 0f, 360f, 48, OutlineColor);
        // A shadow 3 pixels lower, drawn first so the knob covers all but its bottom edge.
        RL.DrawCircleV(_source.Knob + new Vector2(0, 3), r * 0.42f, OutlineColor);
        RL.DrawCircleV(_source.Knob, r * 0.42f, KnobColor);
    }
}
