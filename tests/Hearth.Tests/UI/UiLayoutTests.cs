/*
 * Checks how anchors, pivots, offsets and canvas scale turn into pixel rectangles, with y growing
 * downwards from the top-left corner. A test builds a small object tree through its own UiFixture,
 * calls Layout, and only then reads ScreenRect, IsLaidOut or ScaleFactor. After a change to a
 * transform or a canvas, Layout has to run again before the new rectangle can be read. AssertRect
 * compares rectangles with a small tolerance and is shared with other UI test classes.
 */
using System.Numerics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class UiLayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on a 1920x1080 canvas at scale 1.
    [Theory]
    [InlineData("centre", .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f, 910f, 515f, 100f, 50f)]
    [InlineData("centre moved", .5f, .5f, .5f, .5f, .5f, .5f, 30f, -40f, 100f, 50f, 940f, 475f, 100f, 50f)]
    [InlineData("top-left", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData("bottom-right", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1810f, 1010f, 100f, 50f)]
    [InlineData("stretch inset", 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]
    [InlineData("top bar", 0f, 0f, 1f, 0f, .5f, 0f, 0f, 30f, -100f, 80f, 50f, 30f, 1820f, 80f)]
    [InlineData("pivot bottom-left at centre", .5f, .5f, .5f, .5f, 0f, 1f, 0f, 0f, 100f, 50f, 960f, 490f, 100f, 50f)]
    [InlineData("right half", .5f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, 0f, 0f, 960f, 0f, 960f, 1080f)]
    public void Anchors_pivot_and_offsets_give_the_screen_rect(string name,
        float minX, float minY, float maxX, float maxY, float pivX, float pivY, float posX, float posY, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // On each axis the size is the anchor span plus sizeDelta, and the pivot point lies at the
        // pivot's fraction of that span, moved by anchoredPosition. For "stretch inset" the width
        // is 1920 - 40 = 1880 and the pivot point is at x = 960, so the left edge is 960 - 0.5 *
        // 1880 = 20.
        var r = f.Rect(canvas.SceneObject, name, new(minX, minY), new(maxX, maxY), new(pivX, pivY), new(posX, posY), new(w, h));
        f.Ui.Layout();
        AssertRect(new UiRectangle(ex, ey, ew, eh), r.ScreenRect);
        Assert.True(r.IsLaidOut);
        Assert.Same(canvas, r.Canvas);
    }

    /// <summary>
    /// The expected scales are (w / 1920)^(1 - match) * (h / 1080)^match. At 3840x1080 with match
    /// 0.5 that is sqrt(2 * 1) = 1.41421, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(3840, 1080, 0.5f, 1.41421f)] // geometric mean of 2 and 1
    [InlineData(1280, 1080, 0f, 0.66667f)]   // match width
    [InlineData(1280, 1080, 1f, 1f)]          // match height
    public void Scale_blends_width_and_height_ratios_in_log_space(int w, int h, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        canvas.MatchWidthOrHeight = match;
        f.Ui.Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Canvas size is in canvas units, so it is the screen size divided by the scale: 960 / 0.5
        // = 1920.
        Assert.Equal(w / expected, canvas.Size.X, 1);
        Assert.Equal(h / expected, canvas.Size.Y, 1);
    }

    [Fact]
    public void A_corner_element_keeps_its_corner_and_shrinks_with_the_screen()
    {
        using var f = new UiFixture(960, 540);
        var canvas = f.Canvas();
        var r = f.Rect(canvas.SceneObject, "wallet", new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-20f, 20f), new(200f, 100f));
        f.Ui.Layout();
        // At scale 0.5 the canvas is 1920x1080 units. The left edge is 1920 - 20 - 200 = 1700
        // units, or 850 px, and the 20 unit margin becomes 10 px.
        AssertRect(new UiRectangle(850f, 10f, 100f, 50f), r.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_about_its_pivot()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = f.Rect(canvas.SceneObject, "panel", new(.5f), new(.5f), new(.5f), Vector2.Zero, new(400f, 200f));
        var inner = f.Rect(panel.SceneObject, "inner", Vector2.Zero, Vector2.One, new(.5f), Vector2.Zero, new(-20f, -20f));
        var plain = f.World.CreateObject("no rect", panel.SceneObject);
        var leaf = f.Box(plain, "leaf", 0f, 0f, 10f, 10f);
        f.Ui.Layout();
        AssertRect(new UiRectangle(770f, 450f, 380f, 180f), inner.ScreenRect);
        AssertRect(new UiRectangle(760f, 440f, 10f, 10f), leaf.ScreenRect); // an object without a rect fills its parent

        // Scaling works about the panel's pivot at (960, 540), so its width doubles to 800 and its
        // left edge goes to 960 - 400 = 560. The inner rect takes the same scale about the same
        // point: 380 * 2 = 760 wide, from 960 - 380 = 580.
        panel.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        f.Ui.Layout();
        AssertRect(new UiRectangle(560f, 490f, 800f, 100f), panel.ScreenRect);
        AssertRect(new UiRectangle(580f, 495f, 760f, 90f), inner.ScreenRect);
    }

    [Fact]
    public void A_canvas_nested_in_another_lays_out_its_own_tree_at_its_own_scale_and_only_while_enabled()
    {
        using var f = new UiFixture(960, 540);
        var outer = f.Canvas("outer");
        var holder = f.Rect(outer.SceneObject, "holder", new(.5f), new(.5f), new(.5f), Vector2.Zero, new(400f, 200f));
        var inner = f.World.CreateObject("inner", holder.SceneObject).AddComponent(new Canvas { ScaleWithScreenSize = false, ConstantScale = 1f });
        var box = f.Box(inner.SceneObject, "box", 10f, 20f, 100f, 50f);
        f.Ui.Layout();
        // The outer canvas is at half scale; the nested one, at its own constant 1, places the box from the screen's corner.
        Assert.Equal(0.5f, outer.ScaleFactor, 4);
        AssertRect(new UiRectangle(10f, 20f, 100f, 50f), box.ScreenRect);

        // The canvas object has no rect, so it now fills the holder, whose corner is at pixel
        // (380, 220). The box's offset (10, 20) is halved by the outer scale and added to that,
        // giving (385, 230).
        inner.Enabled = false;
        f.Ui.Layout();
        // Switched off, it is an ordinary child of the holder again.
        AssertRect(new UiRectangle(385f, 230f, 50f, 25f), box.ScreenRect);
    }

    [Fact]
    public void Inactive_elements_are_not_laid_out()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var r = f.Box(canvas.SceneObject, "box", 0f, 0f, 10f, 10f);
        // Switched off before the first Layout, so the flag checked below cannot be left over from
        // an earlier pass.
        r.SceneObject.SetActive(false);
        f.Ui.Layout();
        Assert.False(r.IsLaidOut);
    }

    internal static void AssertRect(UiRectangle expected, UiRectangle actual)
    {
        // The comparisons are written as "less than", so a NaN in either rectangle fails the check
        // instead of slipping through.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
