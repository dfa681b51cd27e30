/*
 * Checks how joystick input is shaped and turned into ground movement, first as plain maths on
 * fixed vectors, then through a pointer-driven floating stick in a running test world. The stick
 * tests share Rig, which joins a pointer, a stick and the world's joystick. Each then feeds a
 * pointer sample with Update and steps one frame before asserting, so a test reads as a series of
 * press, drag and release samples.
 */
using System.Numerics;
using Hearth.Input;

namespace Hearth.Tests.Input;

public class JoystickSourceTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]      // up the screen: away from a camera looking along +Z
    [InlineData(0f, 0f, 1f, 1f, 0f)]      // right: the camera's right, +X
    [InlineData(90f, 1f, 0f, 1f, 0f)]     // camera turned to look along +X
    [InlineData(45f, 1f, 0f, 0.70711f, 0.70711f)]
    [InlineData(45f, 0f, 1f, 0.70711f, -0.70711f)]
    [InlineData(180f, 1f, 0f, 0f, -1f)]
    public void ToGround_is_relative_to_the_camera_yaw(float yaw, float up, float right, float x, float z)
    {
        // The stick vector holds right in X and up in Y, the reverse of the parameter order. At
        // yaw 45, up alone gives (sin 45, cos 45) and right alone gives (cos 45, -sin 45).
        var g = JoystickMath.ToGround(new Vector2(right, up), yaw);
        Assert.Equal(x, g.X, 4);
        Assert.Equal(0f, g.Y);
        Assert.Equal(z, g.Z, 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.4f, 1f)]
    public void Dead_zone_cuts_small_pushes_and_rescales_the_rest(float input, float expected)
    {
        // What lies beyond the 0.2 dead zone is stretched over the full range: (0.6 - 0.2) / 0.8 =
        // 0.5. A push of 1.4 is capped at 1.
        Assert.Equal(expected, JoystickMath.ApplyDeadZone(new Vector2(input, 0), 0.2f).X, 4);
    }

    [Fact]
    public void Keys_make_unit_diagonals_and_opposites_cancel()
    {
        // Two keys at right angles would add up to a length of about 1.414, so the result has to
        // be normalised.
        Assert.Equal(1f, JoystickMath.FromKeys(false, true, true, false).Length(), 5);
        Assert.Equal(Vector2.Zero, JoystickMath.FromKeys(true, true, false, false));
        Assert.Equal(new Vector2(0, -1), JoystickMath.FromKeys(false, false, false, true));
    }

    /// <summary>
    /// The caller owns T and must dispose it. Radius 100 turns pointer offsets into tilt by
    /// hundredths, so a drag of 50 reads as 0.5.
    /// </summary>
    private static (TestWorld T, PointerState Pointer, FloatingJoystickSource Stick, Joystick Joystick) Rig()
    {
        var t = new TestWorld();
        var pointer = PointerState.Of(t.World);
        var stick = new FloatingJoystickSource(pointer) { Radius = 100f };
        var joystick = JoystickSystem.Of(t.World);
        joystick.AddSource(stick);
        return (t, pointer, stick, joystick);
    }

    [Fact]
    public void The_floating_stick_starts_where_pressed_and_follows_the_drag()
    {
        var (t, pointer, stick, joystick) = Rig();
        using var _ = t;
        pointer.Update(new Vector2(400, 300), true);
        t.Host.StepFrame();
        Assert.True(stick.IsActive);
        Assert.Equal(new Vector2(400, 300), stick.Origin);
        Assert.Equal(Vector2.Zero, joystick.Direction);

        pointer.Update(new Vector2(450, 250), true);   // right and up the screen
        t.Host.StepFrame();
        // Pointer Y grows down the screen, so going from 300 to 250 counts as a positive Vertical
        // of 50 / 100.
        Assert.Equal(0.5f, joystick.Horizontal, 4);
        Assert.Equal(0.5f, joystick.Vertical, 4);

        pointer.Update(new Vector2(700, 300), true);   // past the rim: full tilt, base pulled along
        t.Host.StepFrame();
        Assert.Equal(1f, joystick.Horizontal, 4);
        Assert.Equal(100f, Vector2.Distance(stick.Origin, stick.Knob), 3);

        pointer.Update(new Vector2(700, 300), false);
        t.Host.StepFrame();
        Assert.False(stick.IsActive);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void A_press_on_blocked_ui_does_not_start_a_stick()
    {
        var (t, pointer, stick, joystick) = Rig();
        using var _ = t;
        stick.IsPointerBlocked = p => p.Y < 100;
        pointer.Update(new Vector2(50, 50), true);
        t.Host.StepFrame();
        // Still at Y 50, inside the blocked strip: moving while held must not start a stick
        // either.
        pointer.Update(new Vector2(150, 50), true);
        t.Host.StepFrame();
        Assert.False(stick.IsActive);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Hidden_means_no_input_and_no_stick_until_a_fresh_press()
    {
        var (t, pointer, stick, joystick) = Rig();
        using var _ = t;
        // This source keeps pushing throughout, so a zero Direction after Hide shows that more
        // than the floating stick is silenced.
        var scripted = new ScriptedJoystickSource { Value = new Vector2(0, 1) };
        joystick.AddSource(scripted);
        pointer.Update(new Vector2(400, 300), true);
        t.Host.StepFrame();
        joystick.Hide();
        pointer.Update(new Vector2(480, 300), true);
        t.Host.StepFrame();
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(stick.IsActive);

        joystick.Show();
        scripted.Value = Vector2.Zero;
        pointer.Update(new Vector2(490, 300), true);   // still held from before: no new stick
        t.Host.StepFrame();
        Assert.False(stick.IsActive);
        // The release has to be seen in a frame of its own, or the next sample would only continue
        // the old hold.
        pointer.Update(new Vector2(490, 300), false);
        t.Host.StepFrame();
        pointer.Update(new Vector2(200, 200), true);
        t.Host.StepFrame();
        Assert.True(stick.IsActive);
    }
}

public class JoystickMathRoundTripTests
{
    [Theory]
    [InlineData(0f, 1f, 45f)]
    [InlineData(1f, 0f, 45f)]
    [InlineData(-0.6f, 0.8f, 45f)]
    [InlineData(0.3f, -0.4f, 130f)]
    public void FromGround_undoes_ToGround(float x, float y, float yaw)
    {
        var stick = new System.Numerics.Vector2(x, y);
        var back = Hearth.Input.JoystickMath.FromGround(Hearth.Input.JoystickMath.ToGround(stick, yaw), yaw);
        // Compared by distance, since the sine and cosine of the yaw leave rounding errors. Both
        // calls need the same yaw to cancel out.
        Assert.True(System.Numerics.Vector2.Distance(stick, back) < 1e-5f, $"{back}");
    }
}
