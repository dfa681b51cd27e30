/*
 * Checks that a joystick stays hidden and at zero while anyone holds it. Holders are identified by
 * key, and Hide and Show act apart from them. Taking a hold also clears the sources, so tests push
 * the scripted source again before polling.
 */
using System.Numerics;
using Hearth.Input;

namespace Hearth.Tests.Input;

public class JoystickHolderTests
{
    /// <summary>
    /// The push is set on the source but not yet polled.
    /// </summary>
    private static (Joystick Stick, ScriptedJoystickSource Source) Pushed()
    {
        var joystick = new Joystick();
        var source = new ScriptedJoystickSource { Value = new Vector2(0, 1) };
        joystick.AddSource(source);
        return (joystick, source);
    }

    [Fact]
    public void The_stick_comes_back_only_when_the_last_holder_lets_go_in_either_order()
    {
        foreach (var popupFirst in new[] { true, false })
        {
            var (joystick, source) = Pushed();
            object popup = "pop-up", visit = "camera visit";
            joystick.Hold(popup);
            joystick.Hold(visit);
            Assert.Equal(2, joystick.HolderCount);

            joystick.Release(popupFirst ? popup : visit);
            // Without this new push the direction would be zero anyway, and the check would not
            // prove that the remaining holder blocks it.
            source.Value = new Vector2(0, 1);
            joystick.Poll();
            Assert.False(joystick.IsVisible);
            Assert.Equal(Vector2.Zero, joystick.Direction);

            joystick.Release(popupFirst ? visit : popup);
            source.Value = new Vector2(0, 1);
            joystick.Poll();
            Assert.True(joystick.IsVisible);
            Assert.Equal(new Vector2(0, 1), joystick.Direction);
        }
    }

    [Fact]
    public void Holding_twice_is_one_hold_and_releasing_what_is_not_held_changes_nothing()
    {
        var (joystick, _) = Pushed();
        var popup = new object();
        joystick.Hold(popup);
        joystick.Hold(popup);
        // An unknown key must not count down the holds of others, as a plain counter would.
        joystick.Release(new object());
        Assert.True(joystick.IsHeldBy(popup));
        Assert.False(joystick.IsVisible);
        joystick.Release(popup);
        Assert.True(joystick.IsVisible);
        joystick.Release(popup);
        Assert.Equal(0, joystick.HolderCount);
    }

    [Fact]
    public void Show_undoes_only_Hide_and_leaves_a_keyed_hold_in_place()
    {
        var (joystick, source) = Pushed();
        var popup = new object();
        joystick.Hold(popup);
        joystick.Hide();
        // Show lifts the Hide, but the pop-up's hold still keeps the stick away.
        joystick.Show();
        Assert.False(joystick.IsVisible);
        joystick.Release(popup);
        source.Value = new Vector2(0, 1);
        joystick.Poll();
        Assert.True(joystick.IsVisible);
        Assert.Equal(new Vector2(0, 1), joystick.Direction);
    }

    [Fact]
    public void Taking_a_hold_drops_the_sources_held_state()
    {
        var (joystick, source) = Pushed();
        // Polling first takes the push in, so the hold has something to clear.
        joystick.Poll();
        joystick.Hold("pause");
        // Both are cleared without another poll, so an old push cannot come back after release.
        Assert.Equal(Vector2.Zero, source.Value);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }
}
