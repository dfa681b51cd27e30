/*
 * Exercises key bindings made of actions with a keyboard key, a gamepad button, a group and
 * optional fixed keys. Rebind changes one action and resolves conflicts inside its group, while
 * TrySet restores a binding from stored names. WasPressed and IsDown combine the bindings with a
 * KeyboardState that the tests fill by hand.
 */
using Hearth.Input;

namespace Hearth.Tests.Input;

/// <summary>Bindings of a small game: two play actions, one with a fixed key, and a menu action sharing a key with play.</summary>
public class InputBindingsTests
{
    /// <summary>
    /// These are positions in the list passed to InputBindings below, so both have to keep the same
    /// order.
    /// </summary>
    private const int Jump = 0, Duck = 1, Wave = 2, Accept = 3;

    private static InputBindings Bindings() => new(
    [
        new("Jump", "Jump", Key.Space, Key.GamepadSouth, 0),
        new("Duck", "Duck", Key.S, Key.GamepadEast, 0, [Key.Down]),
        new("Wave", "Wave", Key.W, Key.None, 0),
        new("Accept", "Accept", Key.Space, Key.GamepadSouth, 1),
    ]);

    /// <summary>
    /// The keyboard and gamepad slots swap separately. When Jump takes S, Duck gets Space in
    /// return; when Wave, which has no button, takes GamepadEast, Duck is left with none. Down is
    /// fixed to Duck and cannot be given away, so that request is refused and nothing changes.
    /// </summary>
    public static TheoryData<int, Key, RebindOutcome, int, Key, Key> Cases => new()
    {
        // action, new key, outcome, other action, then the action's key and the other's key after it
        { Jump, Key.J, RebindOutcome.Bound, -1, Key.J, Key.None },
        { Jump, Key.S, RebindOutcome.Swapped, Duck, Key.S, Key.Space },
        { Wave, Key.GamepadEast, RebindOutcome.Swapped, Duck, Key.GamepadEast, Key.None },
        { Jump, Key.Down, RebindOutcome.Refused, Duck, Key.Space, Key.S },
        { Jump, Key.Space, RebindOutcome.Unchanged, -1, Key.Space, Key.None },
        // Another group may share a key: the menus are not open while the baker jumps.
        { Accept, Key.W, RebindOutcome.Bound, -1, Key.W, Key.None },
        { Jump, Key.None, RebindOutcome.Refused, -1, Key.Space, Key.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_bound_elsewhere_in_the_group_swaps_and_a_fixed_one_is_refused(int action, Key key, RebindOutcome outcome, int other, Key after, Key otherAfter)
    {
        var b = Bindings();
        var changes = 0;
        b.Changed += () => changes++;
        var result = b.Rebind(action, key);
        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(other, result.Other);
        // The new key decides which slot is read back; Key.None counts as a keyboard key here, so
        // Jump's Space is checked.
        var pad = key.IsGamepad();
        Assert.Equal(after, b.Bound(action, pad));
        if (outcome == RebindOutcome.Swapped) Assert.Equal(otherAfter, b.Bound(other, pad));
        // A swap alters two actions but raises Changed once; refused and unchanged requests do not
        // raise it.
        Assert.Equal(outcome is RebindOutcome.Bound or RebindOutcome.Swapped ? 1 : 0, changes);
    }

    [Fact]
    public void Pressed_and_held_read_the_bound_key_the_button_and_the_fixed_keys_and_reset_brings_the_defaults_back()
    {
        var b = Bindings();
        var keys = new KeyboardState();
        Assert.Equal(RebindOutcome.Bound, b.Rebind(Duck, Key.C).Outcome);
        keys.SetPressed(Key.S, true);
        Assert.False(b.WasPressed(keys, Duck));
        keys.SetPressed(Key.C, true);
        Assert.True(b.WasPressed(keys, Duck));
        // Clearing between the checks makes sure that each one is answered by a single key: first
        // the rebound key, then the fixed Down, then the button.
        keys.Clear();
        keys.SetDown(Key.Down, true);
        Assert.True(b.IsDown(keys, Duck));
        keys.Clear();
        keys.SetDown(Key.GamepadEast, true);
        Assert.True(b.IsDown(keys, Duck));

        b.ResetToDefaults();
        Assert.Equal(Key.S, b.KeyboardKey(Duck));
        Assert.True(b.IsDefault(Duck, gamepad: false));
    }

    [Fact]
    public void Kept_names_are_read_back_and_a_wrong_one_is_turned_down()
    {
        var b = Bindings();
        // Action names match without regard to case.
        Assert.True(b.TrySet("duck", gamepad: false, "X"));
        Assert.True(b.TrySet("Wave", gamepad: true, "GamepadNorth"));
        Assert.False(b.TrySet("Fly", gamepad: false, "F"));
        Assert.False(b.TrySet("Jump", gamepad: false, "NotAKey"));
        Assert.False(b.TrySet("Jump", gamepad: true, "K")); // a key where a button belongs
        // The two refused attempts on Jump left its old key in place, while the accepted ones took
        // effect.
        Assert.Equal(Key.X, b.KeyboardKey(Duck));
        Assert.Equal(Key.GamepadNorth, b.GamepadButton(Wave));
        Assert.Equal(Key.Space, b.KeyboardKey(Jump));
    }

    [Fact]
    public void The_last_press_tells_the_device_and_a_capture_finds_the_first_key_of_its_kind()
    {
        var keys = new KeyboardState();
        keys.SetPressed(Key.GamepadSouth, true);
        Assert.True(keys.LastDeviceWasGamepad);
        keys.SetPressed(Key.K, true);
        Assert.False(keys.LastDeviceWasGamepad);
        // Finding a press goes by kind and not by recency: the button is still found although the
        // keyboard was used last.
        Assert.True(keys.TryFirstPressed(gamepad: true, out var button));
        Assert.Equal(Key.GamepadSouth, button);
        Assert.True(keys.TryFirstPressed(gamepad: false, out var key));
        Assert.Equal(Key.K, key);
    }
}
