/*
 * Checks that a slider turns pointer positions into values and keeps its fill, handle and change
 * event in step with them. Build makes the slider and hands back its parts with the list of
 * reported values; the tests then send pointer frames or set the value from code. The caller owns
 * the returned fixture and must dispose it.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class UiSliderTests
{
    private static (UiFixture F, UiSlider Slider, UiImage Fill, UiRect Handle, List<float> Changes) Build(bool whole)
    {
        var f = new UiFixture();
        var root = f.Canvas().SceneObject;
        // Track from x = 100 to x = 500 on screen.
        var bg = f.Image(root, "slider", 100f, 200f, 400f, 40f, Color.White);
        var fill = f.Image(bg.SceneObject, "fill", 0f, 0f, 400f, 40f, Color.FromHex("#88CC88"));
        // Both x anchors start at the left edge and the slider moves them together, so the
        // handle's position is its anchor fraction. The y anchors span the track, and a height
        // delta of 0 keeps the handle as tall as the track.
        var handle = f.Rect(bg.SceneObject, "handle", new(0f, 0f), new(0f, 1f), new(0.5f), Vector2.Zero, new(40f, 0f));
        handle.SceneObject.AddComponent<UiImage>();
        var s = bg.SceneObject.AddComponent<UiSlider>();
        s.MinValue = 0f;
        s.MaxValue = 10f;
        s.WholeNumbers = whole;
        s.Fill = fill;
        s.Handle = handle;
        var changes = new List<float>();
        // Subscribed after the setup, so the list holds only changes made by the test itself.
        s.ValueChanged += changes.Add;
        return (f, s, fill, handle, changes);
    }

    [Theory]
    [InlineData(false, 200f, 2.5f)]
    [InlineData(false, 100f, 0f)]
    [InlineData(false, 500f, 10f)]
    [InlineData(true, 200f, 3f)]     // 2.5 rounds away from zero
    [InlineData(true, 180f, 2f)]
    [InlineData(true, 499f, 10f)]
    public void Pressing_the_track_jumps_the_value_to_the_pointer(bool whole, float x, float expected)
    {
        var (f, s, fill, handle, _) = Build(whole);
        // Variables from a deconstruction cannot be declared with using, so this second name is
        // what disposes the fixture.
        using var _f = f;
        f.Pointer(x, 220f, true);
        // The value is (x - 100) / 400 * 10, so x = 200 gives 2.5 and x = 499 gives 9.975, which
        // whole numbers round to 10.
        Assert.Equal(expected, s.Value, 4);
        Assert.Equal(expected / 10f, fill.FillAmount, 4);
        Assert.Equal(expected / 10f, handle.AnchorMin.X, 4);
        Assert.Equal(expected / 10f, handle.AnchorMax.X, 4);
    }

    [Fact]
    public void Dragging_follows_the_pointer_beyond_the_track_and_reports_each_change()
    {
        var (f, s, _, handle, changes) = Build(whole: true);
        using var _f = f;
        f.Pointer(300f, 220f, true);   // 5
        f.Pointer(305f, 600f, true);   // 5.125 rounds to 5: no event
        f.Pointer(420f, 600f, true);   // 8
        f.Pointer(2000f, 600f, true);  // 10
        f.Pointer(2000f, 600f, false);
        f.Pointer(100f, 220f, false);  // hovering no longer drags
        Assert.Equal(new[] { 5f, 8f, 10f }, changes);
        Assert.False(s.IsDragging);
        f.Ui.Layout();
        // At value 10 the handle's anchor is at x = 500; its centre pivot and width of 40 put the
        // left edge at 480.
        UiLayoutTests.AssertRect(new UiRectangle(480f, 200f, 40f, 40f), handle.ScreenRect);
    }

    [Fact]
    public void A_non_interactable_slider_does_not_move_and_code_can_set_it_quietly()
    {
        var (f, s, fill, _, changes) = Build(whole: false);
        using var _f = f;
        s.Interactable = false;
        f.Pointer(300f, 220f, true);
        f.Pointer(300f, 220f, false);
        Assert.Equal(0f, s.Value);
        // Non-interactable stops only the pointer. Code may still set the value, and the fill
        // follows even though no event is raised.
        s.SetValueWithoutNotify(4f);
        Assert.Equal(0.4f, fill.FillAmount, 4);
        Assert.Empty(changes);
        // The value is clamped to the maximum before it is reported, so listeners get 10 and not
        // 20.
        s.Value = 20f;
        Assert.Equal(new[] { 10f }, changes);
    }
}
