/*
 * Checks how pointer input reaches the UI: hit order, button states, clicks, and whether the UI
 * claims the pointer from the world. The tests feed frames through the fixture's Pointer, Click
 * and Step helpers and read the outcome straight afterwards. The order of the frames matters,
 * because a click depends on where the press began as well as where it ended. Click handlers write
 * names into a shared list, so one list shows both which button fired and in what order.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class UiPointerTests
{
    [Fact]
    public void A_button_hovers_presses_and_clicks_only_on_release_over_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var b = f.Button(canvas.SceneObject, "buy", 100f, 100f, 200f, 80f, clicks);

        // The button covers x 100 to 300 and y 100 to 180. The third argument says whether the
        // pointer button is held, so a press is a false frame followed by a true one.
        f.Pointer(150f, 130f, false);
        Assert.Equal(UiSelectionState.Hover, b.State);
        Assert.Same(b, f.Ui.Hovered);

        f.Pointer(150f, 130f, true);
        Assert.Equal(UiSelectionState.Pressed, b.State);
        Assert.Empty(clicks);

        f.Pointer(160f, 140f, false);
        Assert.Equal(new[] { "buy" }, clicks);
        Assert.Equal(UiSelectionState.Hover, b.State);

        // Sliding off before release cancels.
        f.Pointer(150f, 130f, true);
        f.Pointer(500f, 500f, true);
        Assert.Equal(UiSelectionState.Normal, b.State);
        f.Pointer(500f, 500f, false);
        // A press that began elsewhere does not click on release over the button.
        f.Pointer(500f, 500f, true);
        f.Pointer(150f, 130f, true);
        f.Pointer(150f, 130f, false);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Button(f.Canvas().SceneObject, "b", 0f, 0f, 100f, 100f, clicks);
        // The pointer state is set by hand because both edges must arrive in a single Step, which
        // a sequence of held and released frames cannot express.
        f.Ui.Pointer.Position = new Vector2(50f, 50f);
        f.Ui.Pointer.PressedThisFrame = true;
        f.Ui.Pointer.ReleasedThisFrame = true;
        f.Step();
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]
    [InlineData(true, true, false, 0)]
    public void Disabled_buttons_and_non_interactable_groups_ignore_the_pointer(bool buttonInteractable, bool groupInteractable, bool componentEnabled, int expectedClicks)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // The group's object has no rect and so fills the canvas; the button below it keeps its
        // plain canvas coordinates.
        var group = f.World.CreateObject("group", canvas.SceneObject).AddComponent<UiCanvasGroup>();
        group.Interactable = groupInteractable;
        var clicks = new List<string>();
        var b = f.Button(group.SceneObject, "b", 0f, 0f, 100f, 100f, clicks);
        b.Interactable = buttonInteractable;
        b.Enabled = componentEnabled;

        f.Click(50f, 50f);
        // The count is checked before b.Click() is called below, so a click made from code cannot
        // be mistaken for one from the pointer.
        Assert.Equal(expectedClicks, clicks.Count);
        // The pointer is still over the button after the click, hence Hover rather than Normal.
        // The state is not checked for a switched-off component.
        if (componentEnabled) Assert.Equal(expectedClicks == 1 ? UiSelectionState.Hover : UiSelectionState.Disabled, b.State);
        Assert.Equal(expectedClicks == 1, b.Click());
        // Its image still covers the screen there, so world input stays off it.
        Assert.True(f.Ui.IsPointerOverUi(new Vector2(50f, 50f)));
    }

    [Fact]
    public void The_top_most_element_takes_the_click()
    {
        using var f = new UiFixture();
        var low = f.Canvas("low", sortOrder: 0);
        var high = f.Canvas("high", sortOrder: 5);
        var clicks = new List<string>();
        // The higher canvas is built first; sort order, not creation, puts it on top.
        f.Button(high.SceneObject, "high", 0f, 0f, 100f, 100f, clicks);
        f.Button(low.SceneObject, "under", 0f, 0f, 300f, 300f, clicks);
        f.Button(low.SceneObject, "over", 150f, 150f, 300f, 300f, clicks);

        // The points pick out the overlaps: (50, 50) lies in "high" and "under", (200, 200) in
        // "under" and "over", (120, 120) only in "under", and (400, 400) only in "over". Within
        // one canvas the later sibling wins.
        f.Click(50f, 50f);
        f.Click(200f, 200f);
        f.Click(120f, 120f);
        f.Click(400f, 400f);
        Assert.Equal(new[] { "high", "over", "under", "over" }, clicks);
    }

    [Fact]
    public void A_panel_above_a_button_blocks_it_unless_it_lets_raycasts_through()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        f.Button(canvas.SceneObject, "b", 0f, 0f, 100f, 100f, clicks);
        // Created after the button under the same canvas, so it lies on top and covers the button
        // completely.
        var panel = f.Image(canvas.SceneObject, "panel", 0f, 0f, 500f, 500f, Color.White);
        var label = f.Box(panel.SceneObject, "label", 0f, 0f, 500f, 500f).SceneObject.AddComponent<UiLabel>();
        label.Text = "hello";

        f.Click(50f, 50f);
        Assert.Empty(clicks);

        panel.RaycastTarget = false; // the label is no raycast target by default either
        f.Click(50f, 50f);
        Assert.Single(clicks);

        // The panel is made a target again first, so that the click below can get through only
        // because of the group.
        panel.RaycastTarget = true;
        panel.SceneObject.AddComponent<UiCanvasGroup>().BlocksRaycasts = false;
        f.Click(50f, 50f);
        Assert.Equal(2, clicks.Count);
        // Only the panel and its label reach (400, 400), as the button ends at 100. The group must
        // let the pointer through to the world there too.
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(400f, 400f)));
    }

    [Fact]
    public void Children_of_a_button_forward_the_click_to_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = f.Button(f.Canvas().SceneObject, "b", 0f, 0f, 200f, 100f, clicks);
        f.Image(b.SceneObject, "icon", 10f, 10f, 50f, 50f, Color.White);
        // The point (20, 20) lies inside the icon, which is above the button and takes the hit
        // itself; the click has to travel up to the parent.
        f.Click(20f, 20f);
        Assert.Single(clicks);
    }

    [Fact]
    public void The_pointer_is_consumed_over_ui_and_for_a_press_that_began_on_it()
    {
        using var f = new UiFixture();
        f.Button(f.Canvas().SceneObject, "b", 0f, 0f, 100f, 100f);

        f.Pointer(500f, 500f, false);
        Assert.False(f.Ui.PointerConsumed);
        f.Pointer(50f, 50f, false);
        Assert.True(f.Ui.PointerConsumed);
        f.Pointer(50f, 50f, true);
        f.Pointer(600f, 600f, true); // dragging off the button keeps the pointer for the UI
        Assert.True(f.Ui.PointerConsumed);
        // The first call is the release and the second a frame with nothing held. The pointer is
        // checked only after the second, when the press that began on the button is fully over.
        f.Pointer(600f, 600f, false);
        f.Pointer(600f, 600f, false);
        Assert.False(f.Ui.PointerConsumed);

        f.Pointer(600f, 600f, true); // a press on the world stays the world's even over a button
        f.Pointer(50f, 50f, true);
        Assert.Null(f.Ui.Pressed);
    }

    [Fact]
    public void A_held_button_tints_and_shrinks_then_recovers()
    {
        using var f = new UiFixture();
        var b = f.Button(f.Canvas().SceneObject, "b", 0f, 0f, 200f, 100f);
        var img = b.GetComponent<UiImage>()!;
        var rect = b.GetComponent<UiRect>()!;
        // The centre pivot makes the button shrink evenly about its middle, and the position (100,
        // 50) puts its corner back at (0, 0).
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = new Vector2(100f, 50f);
        b.PressedColor = Color.FromHex("#808080");

        f.Pointer(500f, 500f, false);
        f.Pointer(100f, 50f, true);
        // One held frame must leave the tint between white and the target, which shows that the
        // change is a fade and not a jump. The four more frames below let it finish: 0x80 / 255 =
        // 0.502.
        Assert.True(img.Tint.R < 1f && img.Tint.R > 0.5f, $"mid-fade tint {img.Tint}");
        f.Pointer(100f, 50f, true);
        f.Pointer(100f, 50f, true);
        f.Pointer(100f, 50f, true);
        f.Pointer(100f, 50f, true);
        Assert.Equal(0.502f, img.Tint.R, 2);
        Assert.Equal("808080FF", UiFixture.Hex(f.Paint().Ops[0].Color));
        f.Ui.Layout();
        // The held button is scaled by 0.94 about (100, 50): 200 * 0.94 = 188 wide, starting at
        // 100 - 94 = 6.
        UiLayoutTests.AssertRect(new UiRectangle(6f, 3f, 188f, 94f), rect.ScreenRect);

        f.Pointer(500f, 500f, false);
        f.Step(10);
        Assert.Equal(1f, img.Tint.R, 3);
        UiLayoutTests.AssertRect(new UiRectangle(0f, 0f, 200f, 100f), rect.ScreenRect);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_frame_goes_on()
    {
        using var f = new UiFixture();
        var b = f.Button(f.Canvas().SceneObject, "b", 0f, 0f, 100f, 100f);
        b.Clicked += () => throw new InvalidOperationException("boom");
        f.Click(50f, 50f);
        // Reaching this check already shows that the exception did not escape from the click; the
        // Step after it shows that later frames still run.
        Assert.Contains(f.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        f.Step();
    }
}
