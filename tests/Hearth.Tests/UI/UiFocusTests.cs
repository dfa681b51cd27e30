/*
 * Drives UiFocusGroup through simulated keys and clicks and checks which control ends up focused,
 * pressed or ringed. Most steps go through Tap, which presses a key in the world's KeyboardState
 * and then steps the fixture, so the group reacts within that step. Buttons append their name to a
 * shared list when clicked, which makes the order of presses visible in one assertion. Ring tests
 * read the recorded paint operations, where the ring is the one of kind stroke. The last test
 * stands apart and checks the size rules of UiTexture.
 */
using System.Numerics;
using Hearth.Input;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

/// <summary>Keyboard and gamepad focus: moving through a panel, pressing, stepping, which panel takes the keys, the ring.</summary>
public class UiFocusTests
{
    /// <summary>
    /// Shared by the groups in these tests, so a changed binding affects them together. Next has
    /// two keys, and Left and Right are kept for stepping values rather than moving the focus.
    /// </summary>
    private static readonly UiNavigationKeys Keys = new()
    {
        Next = [Key.Tab, Key.Down], Previous = [Key.Up], Submit = [Key.Enter], Cancel = [Key.Escape],
        Increase = [Key.Right], Decrease = [Key.Left],
    };

    /// <summary>
    /// The press must come before the step, since the group sees the key only while the step runs.
    /// </summary>
    private static void Tap(UiFixture f, Key key)
    {
        KeyboardState.Of(f.World).Press(key);
        f.Step();
    }

    [Fact]
    public void Keys_move_the_focus_over_controls_that_take_no_input_press_buttons_step_sliders_and_are_used_up()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var a = f.Button(canvas.SceneObject, "a", 0, 0, 100, 40, clicks);
        var off = f.Button(canvas.SceneObject, "off", 0, 50, 100, 40, clicks);
        off.Interactable = false;
        var slider = f.Image(canvas.SceneObject, "slider", 0, 100, 200, 20, Color.White).SceneObject.AddComponent<UiSlider>();
        slider.KeyStep = 0.25f;
        var toggle = f.Button(canvas.SceneObject, "toggle", 0, 150, 100, 40, clicks);
        var group = canvas.SceneObject.AddComponent(new UiFocusGroup { Keys = Keys });
        // The order of adding is the order of moving: a, off, slider, toggle, and then round to a
        // again.
        foreach (var c in new UiSelectable[] { a, off, slider, toggle }) group.Add(c);
        var submitted = new List<string>();
        var adjusted = new List<string>();
        var cancels = 0;
        group.Submitted += c => submitted.Add(c.Name);
        // The step's direction is appended to the name, so a decrease on the toggle is recorded as
        // "toggle-1".
        group.Adjusted += (c, d) => adjusted.Add(c.Name + d);
        group.Cancelled += () => cancels++;
        var keys = KeyboardState.Of(f.World);

        Assert.Same(a, group.Focused);
        Tap(f, Key.Enter);
        Assert.Equal(["a"], clicks);
        Tap(f, Key.Tab); // over the switched-off button
        Assert.Same(slider, group.Focused);
        Tap(f, Key.Right);
        Tap(f, Key.Right);
        Tap(f, Key.Left);
        // Two steps up and one down from 0: 0.25 + 0.25 - 0.25 = 0.25. The slider handles these
        // itself, which is why the Adjusted list later holds only the toggle's entry.
        Assert.Equal(0.25f, slider.Value, 4);
        Tap(f, Key.Enter); // a slider has no press of its own: the panel hears of it
        Assert.Equal(["slider"], submitted);
        Tap(f, Key.Down);
        Tap(f, Key.Left); // nor a button a step
        Assert.Equal(["toggle-1"], adjusted);
        Tap(f, Key.Down); // round to the first
        Assert.Same(a, group.Focused);
        Tap(f, Key.Up);
        Assert.Same(toggle, group.Focused);

        // A key the panel acted on is gone for the rest of the frame.
        keys.SetPressed(Key.Escape, true);
        // Runs the UI directly instead of using Tap, so the key state can be read straight after
        // the group has dealt with it.
        f.Ui.Run(f.World, 0f);
        Assert.Equal(1, cancels);
        Assert.False(keys.WasPressed(Key.Escape));
        keys.SetPressed(Key.F5, true);
        f.Ui.Run(f.World, 0f);
        Assert.True(keys.WasPressed(Key.F5), "a key the panel does not use is left alone");

        // A control that stops taking input gives the focus on.
        keys.Clear();
        toggle.Interactable = false;
        f.Step();
        Assert.Same(a, group.Focused);
        group.Wrap = false;
        // With wrapping off, a move before the first control is refused: it returns false and
        // leaves the focus alone.
        Assert.False(group.MoveFocus(-1));
        Assert.Same(a, group.Focused);
    }

    [Fact]
    public void Only_the_top_group_takes_keys_by_canvas_then_priority_then_the_one_shown_last()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // Panel and button share a name, so each entry in clicks tells which group received Enter.
        UiFocusGroup Panel(Canvas canvas, string name)
        {
            var holder = f.Box(canvas.SceneObject, name, 0, 0, 300, 300).SceneObject;
            var g = holder.AddComponent(new UiFocusGroup { Keys = Keys });
            g.Add(f.Button(holder, name, 0, 0, 100, 40, clicks));
            return g;
        }
        var low = f.Canvas("low", sortOrder: 0);
        var high = f.Canvas("high", sortOrder: 5);
        var beside = Panel(low, "beside");
        var card = Panel(high, "card");
        var second = Panel(low, "second");

        Tap(f, Key.Enter);
        Assert.Same(card, f.Ui.TopFocusGroup);
        card.SceneObject.SetActive(false);
        Tap(f, Key.Enter);
        // Both remaining panels are on the low canvas, and the second won the last press because
        // it was shown later. A higher priority outranks that, so this press goes to beside.
        beside.Priority = 1;
        Tap(f, Key.Enter);
        beside.Priority = 0;
        beside.SceneObject.SetActive(false);
        beside.SceneObject.SetActive(true); // shown again: now the last shown
        Tap(f, Key.Enter);
        // The canvas goes off before the card comes back. By sort order and by being shown last
        // the card would win, so only the disabled canvas keeps the keys with beside.
        high.Enabled = false;
        card.SceneObject.SetActive(true);
        Tap(f, Key.Enter); // its canvas is off: not on screen, no keys
        Assert.Equal(["card", "second", "beside", "beside", "beside"], clicks);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_control_over_its_canvas_and_under_the_ones_above()
    {
        using var f = new UiFixture(960, 540); // canvas scale 0.5
        var canvas = f.Canvas("panel", sortOrder: 0);
        var row = f.Image(canvas.SceneObject, "row", 100, 100, 400, 60, Color.White);
        var first = f.Button(canvas.SceneObject, "first", 100, 200, 200, 60);
        first.GetComponent<UiImage>()!.CornerRadius = 30f;
        var second = f.Button(canvas.SceneObject, "second", 100, 300, 200, 60);
        var above = f.Canvas("above", sortOrder: 3);
        f.Image(above.SceneObject, "cover", 0, 0, 50, 50, Color.FromHex("#123456"));
        var group = canvas.SceneObject.AddComponent(new UiFocusGroup { Keys = Keys, RingColor = Color.FromHex("#FF0000"), RingWidth = 4f, RingGap = 6f });
        group.Add(first);
        // Focus and ring may belong to different rects: the control takes the keys while the ring
        // goes round the wider row.
        group.Add(second, ringAround: row.GetComponent<UiRect>());

        var ops = f.Paint().Ops;
        var ring = ops.Single(o => o.Kind == "stroke");
        Assert.Equal("FF0000", UiFixture.Hex(ring.Color)[..6]);
        Assert.Equal(2f, ring.Size); // 4 canvas units
        // 6 gap + 4 width outside the button's 50,100 100x30 px.
        UiLayoutTests.AssertRect(new UiRectangle(45f, 95f, 110f, 40f), ring.Rect);
        // Later operations paint over earlier ones, so the ring must come before the cover drawn
        // by the canvas with the higher sort order.
        Assert.True(ops.IndexOf(ring) < ops.FindIndex(o => UiFixture.Hex(o.Color).StartsWith("123456", StringComparison.Ordinal)));

        // The second control rings its whole row.
        Tap(f, Key.Tab);
        // The row is 50,50 200x30 px at scale 0.5, and 10 canvas units of gap and width add 5 px
        // on each side.
        UiLayoutTests.AssertRect(new UiRectangle(45f, 45f, 210f, 40f), f.Paint().Ops.Single(o => o.Kind == "stroke").Rect);

        // No control to focus, no ring; and none when the group asks for none.
        second.Interactable = false;
        first.Interactable = false;
        f.Step();
        Assert.DoesNotContain(f.Paint().Ops, o => o.Kind == "stroke");
        first.Interactable = true;
        f.Step();
        Assert.Single(f.Paint().Ops, o => o.Kind == "stroke");
        // Takes effect at the next paint; no step is needed in between.
        group.ShowRing = false;
        Assert.DoesNotContain(f.Paint().Ops, o => o.Kind == "stroke");
    }

    [Fact]
    public void A_pointer_press_moves_the_focus_and_a_control_that_looks_disabled_still_takes_clicks()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var a = f.Button(canvas.SceneObject, "a", 0, 0, 100, 40, clicks);
        var b = f.Button(canvas.SceneObject, "b", 0, 100, 100, 40, clicks);
        var group = canvas.SceneObject.AddComponent(new UiFocusGroup { Keys = Keys });
        group.Add(a);
        group.Add(b);
        // Changes only the look: State reports Disabled, yet pointer and Enter still press the
        // button. Interactable is the switch that takes a control out of the focus order.
        b.LooksDisabled = true;
        f.Click(50, 120);
        Assert.Same(b, group.Focused);
        Assert.Equal(["b"], clicks);
        Assert.Equal(UiSelectionState.Disabled, b.State);
        Tap(f, Key.Enter);
        Assert.Equal(["b", "b"], clicks);
        b.LooksDisabled = false;
        f.Step();
        Assert.Equal(UiSelectionState.Hover, b.State); // the pointer still rests on it
    }

    [Fact]
    public void A_texture_made_from_pixels_knows_its_size_and_wants_four_bytes_a_pixel()
    {
        // 4 x 2 pixels at four bytes each need exactly 32 bytes, so 31 is refused with an
        // ArgumentException.
        var t = new UiTexture(4, 2, new byte[32]);
        Assert.Equal(new UiRectangle(0, 0, 4, 2), t.Bounds);
        Assert.Null(t.Native);
        Assert.Throws<ArgumentException>(() => new UiTexture(4, 2, new byte[31]));
    }
}
