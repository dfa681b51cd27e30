/*
 * Checks that input and interactability stay right when World.FramesDrawn is false and no layout
 * pass has run. One test shows that idle frames skip the layout and a click brings it about; the
 * other, that a button looks up its group's state when asked.
 */
using Hearth.UI;

namespace Hearth.Tests.UI;

/// <summary>Frames nobody draws: the UI lays itself out only when the pointer does something.</summary>
public class UndrawnFrameTests
{
    [Fact]
    public void An_idle_pointer_leaves_the_layout_alone_and_a_click_still_lands()
    {
        using var f = new UiFixture();
        f.World.FramesDrawn = false;
        var clicks = new List<string>();
        var b = f.Button(f.Canvas().SceneObject, "b", 0f, 0f, 100f, 100f, clicks);
        var rect = b.GetComponent<UiRect>()!;

        f.Step(3);
        // The pointer has done nothing in these three frames, so the rect is still without a
        // layout when the click arrives.
        Assert.False(rect.IsLaidOut);

        f.Click(50f, 50f);
        Assert.Equal(new[] { "b" }, clicks);
        Assert.True(rect.IsLaidOut);

        f.World.FramesDrawn = true;
        f.Step();
        Assert.True(rect.IsLaidOut);
        Assert.Equal(UiSelectionState.Hover, b.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_canvas_group_switches_its_buttons_off_at_once_laid_out_or_not(bool drawn)
    {
        using var f = new UiFixture();
        f.World.FramesDrawn = drawn;
        var canvas = f.Canvas();
        var group = f.World.CreateObject("group", canvas.SceneObject).AddComponent<UiCanvasGroup>();
        var b = f.Button(group.SceneObject, "b", 0f, 0f, 100f, 100f);
        f.Step();
        Assert.True(b.IsInteractable);

        group.Interactable = false;
        // No Step comes between the change and this check, so the answer cannot come from a state
        // stored during a frame. The same holds for the nested canvas and the disabled group
        // below.
        Assert.False(b.IsInteractable);
        Assert.False(b.Click());
        // A canvas of its own below the group lays out (and allows) by itself.
        var inner = f.World.CreateObject("inner", group.SceneObject).AddComponent<Canvas>();
        var c = f.Button(inner.SceneObject, "c", 0f, 0f, 100f, 100f);
        Assert.True(c.IsInteractable);

        group.Enabled = false;
        Assert.True(b.IsInteractable);
    }
}
