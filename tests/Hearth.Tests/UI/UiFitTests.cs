/*
 * Lays out small UI trees and checks where UiFit puts and how far it shrinks an element that is
 * too big or in the way of others. Each test builds a UiFixture, adds canvases, rects and UiFit
 * components, then calls Layout, because ScreenRect and Scale are read as results of that pass.
 * Sizes are given in canvas units while ScreenRect is in pixels, so expected values are multiplied
 * by the canvas scale. The last test runs the same features over many frames and counts
 * allocations instead of comparing positions.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class UiFitTests
{
    /// <summary>
    /// The 0.01 px slack on each edge absorbs float rounding: a card shrunk to fit touches the
    /// room's edge exactly on its tighter axis, so a strict comparison could fail there.
    /// </summary>
    private static bool Inside(UiRectangle inner, UiRectangle outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(1280, 1024, 2f)]
    [InlineData(3840, 2160, 3f)]
    public void A_card_too_big_for_its_screen_shrinks_about_its_pivot_with_its_button_and_one_that_fits_keeps_its_size(int width, int height, float multiplier)
    {
        using var f = new UiFixture(width, height);
        f.Ui.ScaleMultiplier = multiplier;
        var canvas = f.Canvas();
        var card = f.Rect(canvas.SceneObject, "card", new(.5f), new(.5f), new(.5f), Vector2.Zero, new(860f, 660f));
        card.SceneObject.AddComponent<UiImage>();
        var fit = card.SceneObject.AddComponent(new UiFit { Margin = 24f });
        // Y runs downward, so anchor and pivot 1 mean the bottom: the button sits 40 units above
        // the card's lower edge and must shrink together with the card to stay inside it.
        var button = f.Rect(card.SceneObject, "button", new(.5f, 1f), new(.5f, 1f), new(.5f, 1f), new(0f, -40f), new(340f, 100f));
        f.Ui.Layout();

        var scale = canvas.ScaleFactor;
        var margin = 24f * scale;
        var room = new UiRectangle(margin, margin, width - 2f * margin, height - 2f * margin);
        Assert.True(Inside(card.ScreenRect, room), $"{card.ScreenRect} leaves {room}");
        Assert.True(Inside(button.ScreenRect, card.ScreenRect), $"{button.ScreenRect} leaves the card {card.ScreenRect}");
        // The tighter axis decides, and the cap of 1 keeps a small card from growing. At 1280x720
        // with multiplier 2 the canvas scale is 4/3, so the margin is 32 px and the card wants
        // 1146.7x880 px in a room of 1216x656. Width would allow 1.06 and height 656/880, so the
        // scale is 0.745.
        var expected = MathF.Min(1f, MathF.Min((width - 2f * margin) / (860f * scale), (height - 2f * margin) / (660f * scale)));
        Assert.Equal(expected, fit.Scale, 3);
        Assert.Equal(860f * scale * expected, card.ScreenRect.Width, 1);
        // Still centred: it shrank about its pivot.
        Assert.Equal(width * 0.5f, card.ScreenRect.Center.X, 1);
        Assert.Equal(height * 0.5f, card.ScreenRect.Center.Y, 1);
    }

    /// <summary>
    /// With screen scaling off, one canvas unit is one pixel. Beside the badge the bar starts at
    /// 320 + 16 gap = 336 and must end 16 before the right edge. At 800 wide that leaves 800 - 16 -
    /// 336 = 448, a scale of 448/620, so the height drops from 80 to about 57.8 while the top stays
    /// at 20.
    /// </summary>
    [Theory]
    // Canvas 1920 wide: the centred bar (650..1270) is clear of the badge (20..320) and stays put.
    [InlineData(1920f, 650f, 620f)]
    // Canvas 960 wide: centred (170..790) it runs into the badge, so it steps beside it and still fits whole.
    [InlineData(960f, 336f, 608f)]
    // Canvas 800 wide: beside the badge there are only 448 units left before the margin, so it shrinks to them.
    [InlineData(800f, 336f, 448f)]
    public void A_bar_that_would_run_into_a_corner_badge_steps_past_it_and_shrinks_when_the_room_left_is_too_small(float canvasWidth, float x, float w)
    {
        using var f = new UiFixture((int)canvasWidth, 1080);
        var canvas = f.Canvas();
        canvas.ScaleWithScreenSize = false;
        var badge = f.Box(canvas.SceneObject, "badge", 20f, 20f, 300f, 80f);
        var bar = f.Rect(canvas.SceneObject, "bar", new(.5f, 0f), new(.5f, 0f), new(.5f, 0f), new(0f, 20f), new(620f, 80f));
        var fit = bar.SceneObject.AddComponent(new UiFit { Side = UiFitSide.Right, Margin = 16f, Gap = 16f });
        fit.KeepClearOf.Add(badge);
        // Stretched over the whole bar with no size of its own, the label shows whether children
        // get the moved and shrunk rectangle too.
        var label = f.Rect(bar.SceneObject, "label", Vector2.Zero, Vector2.One, new(.5f), Vector2.Zero, Vector2.Zero);
        f.Ui.Layout();

        UiLayoutTests.AssertRect(new UiRectangle(x, 20f, w, 80f * w / 620f), bar.ScreenRect);
        Assert.False(bar.ScreenRect.Overlaps(badge.ScreenRect));
        UiLayoutTests.AssertRect(bar.ScreenRect, label.ScreenRect);

        // A badge that is not on screen takes no room.
        badge.SceneObject.SetActive(false);
        // The fit has to start again from the authored size and place, not from the last result;
        // otherwise the bar would stay shrunk and off centre after the badge goes.
        f.Ui.Layout();
        Assert.Equal(1f, fit.Scale);
        Assert.Equal(canvasWidth * 0.5f, bar.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void Lines_keeping_clear_below_stack_under_a_row_and_under_each_other()
    {
        using var f = new UiFixture(1920, 1080);
        var top = f.Canvas("top");
        var badge = f.Box(top.SceneObject, "badge", 20f, 20f, 300f, 80f);
        var bar = f.Box(top.SceneObject, "bar", 400f, 20f, 600f, 90f);
        var overlay = f.Canvas("overlay", sortOrder: 10);
        var first = f.Box(overlay.SceneObject, "first", 10f, 10f, 260f, 48f);
        first.SceneObject.AddComponent(new UiFit { Side = UiFitSide.Below, Margin = 8f, Gap = 8f }).KeepClearOf.AddRange([badge, bar]);
        var second = f.Box(overlay.SceneObject, "second", 10f, 60f, 700f, 50f);
        // Only what is in the way horizontally counts for the first line: it clears the badge at
        // 100 + 8 = 108 although the bar reaches down to 110. The second spans both and must also
        // clear the first where that now stands, 108 to 156, giving 164. Measured against the
        // first line's authored place it would stop at 118.
        second.SceneObject.AddComponent(new UiFit { Side = UiFitSide.Below, Margin = 8f, Gap = 8f }).KeepClearOf.AddRange([badge, bar, first]);
        f.Ui.Layout();

        UiLayoutTests.AssertRect(new UiRectangle(10f, 108f, 260f, 48f), first.ScreenRect);
        UiLayoutTests.AssertRect(new UiRectangle(10f, 164f, 700f, 50f), second.ScreenRect);
    }

    [Fact]
    public void Fitting_shrinking_with_the_view_and_stepping_aside_allocate_nothing_frame_after_frame()
    {
        using var f = new UiFixture(1280, 720);
        f.Ui.ScaleMultiplier = 2f;
        var view = 20f;
        f.Ui.Projection = p => new Vector2(p.X * 10f, p.Y * 10f);
        // Reads the captured local, so Frames can zoom the view without creating a new delegate
        // inside the measured code.
        f.Ui.ViewSize = () => view;
        var hud = f.Canvas("hud", 5);
        var badge = f.Box(hud.SceneObject, "badge", 20f, 20f, 300f, 80f);
        var bar = f.Rect(hud.SceneObject, "bar", new(.5f, 0f), new(.5f, 0f), new(.5f, 0f), new(0f, 20f), new(620f, 80f));
        bar.SceneObject.AddComponent(new UiFit()).KeepClearOf.Add(badge);
        f.Ui.LabelFreeAreas.Add(badge);
        var focus = f.World.CreateObject("baker");
        f.Ui.FadeFocuses.Add(new UiFadeFocus(focus.Transform, 1.8f, 1f));
        var world = f.Canvas("world");
        for (var i = 0; i < 20; i++)
        {
            var img = f.Image(world.SceneObject, $"label {i}", 0f, 0f, 80f, 40f, Color.White);
            // Neighbours are 3 world units, or 30 px, apart and much wider than that at full size,
            // so separating them has real work to do.
            img.SceneObject.AddComponent(new WorldAnchor { WorldPosition = new Vector3(i * 3f, 20f, 0f), FullSizeViewSize = 13f, Separate = true });
        }
        // A held pointer makes every step lay out, fade and separate, as a drawn frame does.
        f.Ui.Pointer.Update(new Vector2(1200f, 700f), true);
        void Frames()
        {
            for (var i = 0; i < 30; i++)
            {
                // Sweeps the view from 14 to 23 three times in 30 steps, so sizes keep changing
                // and a cached layout cannot hide an allocation.
                view = 14f + i % 10;
                focus.Transform.Position = new Vector3(i, 18f, 0f);
                f.Ui.Run(f.World, 1f / 60f);
                f.Ui.Layout();
            }
        }
        // An unmeasured run first, so that one-time costs such as compiling methods and growing
        // buffers do not count against the steady state.
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
    }
}
