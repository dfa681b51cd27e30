/*
 * Checks how WorldAnchor places a UI element at a projected world point, hides it when there is
 * nothing to show, and keeps a panel on screen when asked. Each test hands the UI a simple
 * projection function, so expected pixels can be worked out by hand. Positions are then resolved
 * by Layout or Paint, and only after that are ScreenRect and IsVisible read. Canvas units and
 * pixels differ: at 960x540 the canvas scale is 0.5, so sizes and screen offsets halve while
 * projected points do not.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class WorldAnchorTests
{
    // A toy camera: x and y times ten on screen, points with negative z are behind it.
    private static Vector2? Project(Vector3 p) => p.Z < 0f ? null : new Vector2(p.X * 10f, p.Y * 10f);

    [Fact]
    public void An_anchored_element_follows_its_target_and_hides_behind_the_camera()
    {
        using var f = new UiFixture(960, 540); // canvas scale 0.5
        f.Ui.Projection = Project;
        var canvas = f.Canvas();
        var target = f.World.CreateObject("machine");
        target.Transform.Position = new Vector3(20f, 10f, 1f);
        var bar = f.Rect(canvas.SceneObject, "bar", new(.5f), new(.5f), new(.5f, 1f), Vector2.Zero, new(100f, 20f));
        bar.SceneObject.AddComponent<UiImage>();
        var clicks = new List<string>();
        var button = f.Button(bar.SceneObject, "inside", 0f, 0f, 100f, 20f, clicks);
        var anchor = bar.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = target.Transform;
        // Added in world space before projecting: (20, 10) becomes (20, 11) and lands on (200,
        // 110). ScreenOffset is applied after projecting and is in canvas units, so -10 lifts the
        // bar by 5 px.
        anchor.WorldOffset = new Vector3(0f, 1f, 0f);
        anchor.ScreenOffset = new Vector2(0f, -10f);

        f.Ui.Layout();
        Assert.True(anchor.IsVisible);
        Assert.Equal(new Vector2(200f, 110f), anchor.ScreenPoint);
        // Pivot at the bottom centre, 10 canvas units (5 px) above the point.
        UiLayoutTests.AssertRect(new UiRectangle(175f, 95f, 50f, 10f), bar.ScreenRect);
        UiLayoutTests.AssertRect(new UiRectangle(175f, 95f, 50f, 10f), button.GetComponent<UiRect>()!.ScreenRect);

        target.Transform.Position = new Vector3(30f, 20f, 1f);
        f.Ui.Layout();
        // The point is now (300, 210). The bottom edge sits 5 px higher at 205, the bar is 10 px
        // tall, so its top is 195, and half its 50 px width puts the left edge at 275.
        UiLayoutTests.AssertRect(new UiRectangle(275f, 195f, 50f, 10f), bar.ScreenRect);

        // A negative z makes the projection return null. The bar and the button inside it must
        // then drop out of painting, layout and hit testing together.
        target.Transform.Position = new Vector3(30f, 20f, -1f);
        Assert.Empty(f.Paint().Ops);
        Assert.False(anchor.IsVisible);
        Assert.False(bar.IsLaidOut);
        Assert.False(button.GetComponent<UiRect>()!.IsLaidOut);
        // This spot lay inside the button at its last visible place, 275 to 325 by 195 to 205, so
        // a stale rectangle would still catch the click.
        f.Click(300f, 200f);
        Assert.Empty(clicks);
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(300f, 200f)));
    }

    [Theory]
    [InlineData(48f, 27f, true)]     // centre of the screen
    [InlineData(100f, 27f, false)]   // far right
    [InlineData(-3f, 27f, false)]    // left, wholly off
    [InlineData(-0.5f, 27f, true)]   // left, partly on
    public void Off_screen_elements_are_hidden(float x, float y, bool visible)
    {
        using var f = new UiFixture(960, 540);
        f.Ui.Projection = Project;
        var img = f.Image(f.Canvas().SceneObject, "label", 0f, 0f, 40f, 40f, Color.White);
        var rect = img.GetComponent<UiRect>()!;
        // With a centred pivot the 20 px wide label reaches 10 px to each side of its point. At x
        // = -0.5 it spans -15 to 5 px and still shows; at x = -3 it spans -40 to -20 and is
        // hidden.
        rect.Pivot = new Vector2(0.5f);
        var anchor = img.SceneObject.AddComponent<WorldAnchor>();
        anchor.WorldPosition = new Vector3(x, y, 0f);
        // Painting comes first because it also brings the anchor up to date; IsVisible is read
        // afterwards.
        Assert.Equal(visible ? 1 : 0, f.Paint().Ops.Count);
        Assert.Equal(visible, anchor.IsVisible);
    }

    [Fact]
    public void Without_a_projection_or_with_a_switched_off_or_destroyed_target_the_element_hides()
    {
        using var f = new UiFixture();
        var img = f.Image(f.Canvas().SceneObject, "label", 0f, 0f, 40f, 40f, Color.White);
        var anchor = img.SceneObject.AddComponent<WorldAnchor>();
        // No projection is set yet, so no screen point can be found and nothing is drawn.
        Assert.Empty(f.Paint().Ops);

        f.Ui.Projection = Project;
        var target = f.World.CreateObject("t");
        anchor.Target = target.Transform;
        Assert.Single(f.Paint().Ops);
        // The anchor's own object stays active throughout; its visibility follows the target, and
        // comes back when the target does.
        target.SetActive(false);
        Assert.Empty(f.Paint().Ops);
        target.SetActive(true);
        Assert.Single(f.Paint().Ops);
        // The anchor still holds the destroyed object's Transform here, and must hide rather than
        // keep drawing at its last position.
        target.Destroy();
        Assert.Empty(f.Paint().Ops);
    }
}

public class WorldAnchorOnScreenTests
{
    /// <summary>
    /// One world unit is one pixel and depth is ignored, so the test data can be read as screen
    /// positions.
    /// </summary>
    private static Vector2? Project(Vector3 p) => new Vector2(p.X, p.Y);

    // A 200x100 panel with its pivot at its left middle, 960x540 screen at canvas scale 0.5 and UI scale 1 or 2.
    [Theory]
    [InlineData(480f, 270f, 1f, 480f, 245f)]    // in the middle: where it was put
    [InlineData(900f, 270f, 1f, 852f, 245f)]    // at the right edge: slides left, 8 px (16 units) in
    [InlineData(-50f, 10f, 1f, 8f, 8f)]         // off the top-left corner
    [InlineData(480f, 530f, 1f, 480f, 482f)]    // at the bottom
    [InlineData(900f, 530f, 2f, 744f, 424f)]    // twice the UI scale: twice as large, twice the margin
    public void A_panel_kept_on_screen_slides_inside_the_margin_at_every_ui_scale(float x, float y, float uiScale, float left, float top)
    {
        // At UI scale 1 the panel is 100x50 px and the margin 8 px, so the furthest left edge is
        // 960 - 100 - 8 = 852 and the lowest top 540 - 50 - 8 = 482. At UI scale 2 they become 960
        // - 200 - 16 = 744 and 540 - 100 - 16 = 424. Where nothing is in the way, the top is the
        // point less half the height: 270 - 25 = 245.
        using var f = new UiFixture(960, 540);
        f.Ui.Projection = Project;
        f.Ui.ScaleMultiplier = uiScale;
        var panel = f.Rect(f.Canvas().SceneObject, "panel", Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        panel.SceneObject.AddComponent<UiImage>();
        var child = f.Image(panel.SceneObject, "button", 100, 50, 100, 50, Color.White);
        panel.SceneObject.AddComponent(new WorldAnchor { WorldPosition = new Vector3(x, y, 0f), KeepOnScreen = true });
        f.Ui.Layout();
        var r = panel.ScreenRect;
        Assert.Equal(left, r.X, 2);
        Assert.Equal(top, r.Y, 2);
        // Its children come along.
        var c = child.GetComponent<UiRect>()!.ScreenRect;
        // The child starts at 100,50 in a 200x100 panel, so it must be found halfway along both
        // sides at either scale.
        Assert.Equal(r.X + r.Width / 2f, c.X, 2);
        Assert.Equal(r.Y + r.Height / 2f, c.Y, 2);
        Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= 960f && r.Bottom <= 540f);
    }

    [Theory]
    [InlineData(480f, 40f, 68f)]   // under the top row: moves below it, with the margin
    [InlineData(480f, 300f, 275f)] // clear of it: stays where it was put
    public void A_panel_kept_on_screen_stays_below_the_huds_top_row(float x, float y, float top)
    {
        using var f = new UiFixture(960, 540);
        f.Ui.Projection = Project;
        var canvas = f.Canvas().SceneObject;
        var hud = f.Rect(canvas, "hud", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1920f, 120f));
        // The registered row is 60 px high here. A point at y = 40 would put the panel at 15 to
        // 65, so it moves to 60 + 8 = 68; at y = 300 it starts at 275, well below the row.
        f.Ui.LabelFreeAreas.Add(hud);
        var panel = f.Rect(canvas, "panel", Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        panel.SceneObject.AddComponent(new WorldAnchor { WorldPosition = new Vector3(x, y, 0f), KeepOnScreen = true, FadeOverFocus = false });
        f.Ui.Layout();
        // By the second pass the row already has its ScreenRect from the first, so the result does
        // not hang on which of the two is laid out first.
        f.Ui.Layout();
        Assert.Equal(60f, hud.ScreenRect.Bottom, 2);
        Assert.Equal(top, panel.ScreenRect.Y, 2);
    }
}
