/*
 * Checks how UI labels pinned to world points take the pointer, fade, spread apart and scale with
 * the view. Tests that use a WorldAnchor first give the fixture's Ui a Projection, so expected
 * pixels can be worked out by hand as ten times the world x and y. They then place labels, advance
 * with Step, Layout or Paint, and only after that read results such as ScreenRect, FocusFade and
 * ViewScale. Nothing is shared between tests, since each one builds and disposes its own
 * UiFixture.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class WorldLabelTests
{
    // A toy camera: x and y times ten on screen.
    private static Vector2? Project(Vector3 p) => new Vector2(p.X * 10f, p.Y * 10f);

    /// <summary>
    /// Returns the image as well as the anchor, so a test can hang children on the label or read
    /// its rectangle.
    /// </summary>
    private static (UiImage Image, WorldAnchor Anchor) Label(UiFixture f, Canvas canvas, string name, Vector3 at, float w = 40f, float h = 40f)
    {
        var img = f.Image(canvas.SceneObject, name, 0f, 0f, w, h, Color.White);
        // The centre pivot puts the label's middle on the projected point: a 40 by 40 label at
        // world (20, 20) covers 180 to 220 on both axes. The pointer positions and overlaps in
        // these tests count on that.
        img.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
        var anchor = img.SceneObject.AddComponent(new WorldAnchor { WorldPosition = at });
        return (img, anchor);
    }

    [Fact]
    public void A_world_label_lets_the_pointer_through_but_a_button_on_it_and_an_opted_in_label_still_take_it()
    {
        using var f = new UiFixture();
        f.Ui.Projection = Project;
        var canvas = f.Canvas();
        var (plain, _) = Label(f, canvas, "plain", new Vector3(20f, 20f, 0f));
        var (withButton, _) = Label(f, canvas, "with button", new Vector3(60f, 20f, 0f));
        var clicks = new List<string>();
        f.Button(withButton.SceneObject, "buy", 0f, 0f, 40f, 40f, clicks);
        var (blocking, blockingAnchor) = Label(f, canvas, "blocking", new Vector3(100f, 20f, 0f));
        blockingAnchor.BlocksPointer = true;
        // No frame has been stepped, so layout is run by hand to place the labels before the
        // pointer is tested.
        f.Ui.Layout();

        // Each point is the centre of one label, such as world (60, 20) at pixel (600, 200). The
        // first label is hit squarely and still must not count as UI.
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(200f, 200f)));
        Assert.True(f.Ui.IsPointerOverUi(new Vector2(600f, 200f)));
        Assert.True(f.Ui.IsPointerOverUi(new Vector2(1000f, 200f)));
        f.Click(600f, 200f);
        Assert.Equal(new[] { "buy" }, clicks);
        _ = plain;
        _ = blocking;
    }

    [Fact]
    public void A_label_over_the_focus_fades_on_real_time_and_comes_back_when_the_focus_leaves()
    {
        using var f = new UiFixture();
        f.Ui.Projection = Project;
        var canvas = f.Canvas();
        var baker = f.World.CreateObject("baker");
        baker.Transform.Position = new Vector3(20f, 18.5f, 0f); // head at y 20.3: inside the label at (20, 20)
        f.Ui.FadeFocuses.Add(new UiFadeFocus(baker.Transform, 1.8f));
        var (_, over) = Label(f, canvas, "over", new Vector3(20f, 20f, 0f));
        var (_, away) = Label(f, canvas, "away", new Vector3(80f, 20f, 0f));
        var (_, stubborn) = Label(f, canvas, "stubborn", new Vector3(20f, 20f, 0f));
        stubborn.FadeOverFocus = false;
        f.World.Time.Pause(this); // fades are UI motion: they run with game time stopped

        f.Step(60);
        Assert.Equal(f.Ui.FadedAlpha, over.FocusFade, 3);
        // Compared without a tolerance: a label that is clear of the focus, or has opted out, must
        // not have started to fade at all.
        Assert.Equal(1f, away.FocusFade);
        Assert.Equal(1f, stubborn.FocusFade);
        // FocusFade is only a number on the anchor; this shows that it reaches the colours that
        // are drawn.
        var painted = f.Paint().Ops.Select(o => o.Color.A).ToList();
        Assert.Contains(painted, a => a < 0.5f);

        baker.Transform.Position = new Vector3(50f, 0f, 0f);
        f.Step(60);
        Assert.Equal(1f, over.FocusFade, 3);
    }

    [Fact]
    public void Separating_labels_that_overlap_are_nudged_apart_and_others_stay_put()
    {
        using var f = new UiFixture();
        f.Ui.Projection = Project;
        var canvas = f.Canvas();
        var labels = new List<UiImage>();
        for (var i = 0; i < 4; i++)
        {
            // Centres land at x 500, 505, 510 and 515 with a width of 80, so all four overlap
            // until they are nudged.
            var (img, anchor) = Label(f, canvas, $"bubble {i}", new Vector3(50f + i * 0.5f, 40f, 0f), 80f, 40f);
            anchor.Separate = true;
            labels.Add(img);
        }
        var (lone, loneAnchor) = Label(f, canvas, "lone", new Vector3(150f, 40f, 0f));
        loneAnchor.Separate = true;
        var (fixedOne, _) = Label(f, canvas, "not separating", new Vector3(50f, 40f, 0f));

        f.Step(2);
        f.Ui.Layout();
        // ToList reads the rectangles now. A lazy query would read them again after the later
        // step, and the stability check would compare that frame with itself.
        var rects = labels.Select(l => l.GetComponent<UiRect>()!.ScreenRect).ToList();
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
        Assert.Equal(Vector2.Zero, loneAnchor.Nudge);
        // This label lies under the bubbles but did not ask to separate, so it stays centred on
        // (500, 400): 500 - 20 = 480 and 400 - 20 = 380.
        UiLayoutTests.AssertRect(new UiRectangle(480f, 380f, 40f, 40f), fixedOne.GetComponent<UiRect>()!.ScreenRect);

        // Stable: another frame gives the same places.
        f.Step();
        f.Ui.Layout();
        for (var i = 0; i < rects.Count; i++)
            UiLayoutTests.AssertRect(rects[i], labels[i].GetComponent<UiRect>()!.ScreenRect);
        _ = lone;
    }

    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(0.75f, 75f)]
    [InlineData(2f, 200f)]
    public void The_scale_multiplier_sizes_every_canvas(float multiplier, float pixels)
    {
        using var f = new UiFixture(1920, 1080);
        f.Ui.ScaleMultiplier = multiplier;
        var img = f.Image(f.Canvas().SceneObject, "panel", 0f, 0f, 100f, 50f, Color.White);
        f.Ui.Layout();
        Assert.Equal(pixels, img.GetComponent<UiRect>()!.ScreenRect.Width, 3);
    }
}

public class WorldLabelViewTests
{
    private static Vector2? Project(Vector3 p) => new Vector2(p.X * 10f, p.Y * 10f);

    /// <summary>
    /// The expected scale fits 13 / viewSize, capped at 1, and alpha fits (scale - 0.375) / 0.125,
    /// held between 0 and 1. For 29.714 that is 0.4375, then 0.0625 / 0.125 = 0.5. A null view size
    /// leaves the label at full size.
    /// </summary>
    [Theory]
    // Up to the designed view size a label keeps its size; further out it shrinks as the world does,
    // and under half size it fades, gone at three eighths.
    [InlineData(null, 1f, 1f)]
    [InlineData(8f, 1f, 1f)]
    [InlineData(13f, 1f, 1f)]
    [InlineData(20f, 0.65f, 1f)]
    [InlineData(26f, 0.5f, 1f)]
    [InlineData(29.714f, 0.4375f, 0.5f)]
    [InlineData(40f, 0.325f, 0f)]
    public void A_label_shrinks_and_fades_as_the_view_pulls_out_past_its_full_size_view(float? viewSize, float scale, float alpha)
    {
        using var f = new UiFixture();
        f.Ui.Projection = Project;
        f.Ui.ViewSize = () => viewSize;
        var canvas = f.Canvas();
        var img = f.Image(canvas.SceneObject, "bubble", 0f, 0f, 120f, 50f, Color.White);
        var rect = img.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0.5f, 1f);
        var anchor = img.SceneObject.AddComponent(new WorldAnchor { WorldPosition = new Vector3(50f, 50f, 0f), FullSizeViewSize = 13f });
        var plain = f.Image(canvas.SceneObject, "plain", 0f, 0f, 120f, 50f, Color.White);
        plain.SceneObject.AddComponent(new WorldAnchor { WorldPosition = new Vector3(20f, 20f, 0f) });

        var painted = f.Paint().Ops;
        Assert.Equal(scale, anchor.ViewScale, 3);
        Assert.Equal(alpha > 0f, anchor.IsVisible);
        // Picks out the bubble's drawing by position: it is centred on x 500, while the plain
        // label spans 200 to 320 with its centre at 260.
        var bubble = painted.Where(o => o.Rect.Center.X > 300f).ToList();
        if (alpha > 0f)
        {
            // Shrunk about its pivot: the bottom centre stays on the point.
            UiLayoutTests.AssertRect(new UiRectangle(500f - 60f * scale, 500f - 50f * scale, 120f * scale, 50f * scale), rect.ScreenRect);
            Assert.Equal(alpha, bubble.Single().Color.A, 2);
        }
        else Assert.Empty(bubble);
        // One without a full-size view keeps its size at any zoom.
        UiLayoutTests.AssertRect(new UiRectangle(200f, 200f, 120f, 50f), plain.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void A_label_fades_over_any_of_the_focuses_and_out_over_the_hud_and_comes_back_when_clear()
    {
        using var f = new UiFixture();
        f.Ui.Projection = Project;
        var canvas = f.Canvas();
        // A flat arrow on the ground: only its reach takes it under the label at (30, 20).
        var arrow = f.World.CreateObject("arrow");
        arrow.Transform.Position = new Vector3(32.5f, 20f, 0f);
        // The arrow projects to x 325, 5 pixels past the label's right edge at 320. A radius of 2
        // world units is 20 pixels here, which reaches back to 305.
        f.Ui.FadeFocuses.Add(new UiFadeFocus(arrow.Transform, 0f, Radius: 2f));
        var hud = f.Canvas("hud", sortOrder: 5);
        var wallet = f.Box(hud.SceneObject, "wallet", 0f, 0f, 300f, 100f);
        // The label at world (10, 5) covers 80 to 120 by 30 to 70, wholly inside the wallet. Over
        // such an area a label goes to 0, not to FadedAlpha as over a focus.
        f.Ui.LabelFreeAreas.Add(wallet);
        WorldAnchor Label(string name, Vector3 at)
        {
            var img = f.Image(canvas.SceneObject, name, 0f, 0f, 40f, 40f, Color.White);
            img.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f);
            return img.SceneObject.AddComponent(new WorldAnchor { WorldPosition = at });
        }
        var overArrow = Label("over the arrow", new Vector3(30f, 20f, 0f));
        var underHud = Label("under the wallet", new Vector3(10f, 5f, 0f));
        var clear = Label("clear", new Vector3(80f, 60f, 0f));
        f.World.Time.Pause(this);

        f.Step(60);
        Assert.Equal(f.Ui.FadedAlpha, overArrow.FocusFade, 3);
        Assert.Equal(0f, underHud.FocusFade, 3);
        Assert.Equal(1f, clear.FocusFade);

        // The arrow hidden and the wallet gone: both come back.
        arrow.SetActive(false);
        wallet.SceneObject.SetActive(false);
        f.Step(60);
        Assert.Equal(1f, overArrow.FocusFade, 3);
        Assert.Equal(1f, underHud.FocusFade, 3);
    }
}
