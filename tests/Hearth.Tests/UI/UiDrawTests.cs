/*
 * Checks what the UI draws, and in which order, by building elements with UiFixture and painting
 * them into a painter that records or discards the calls. The fixture's Paint gives a fresh
 * recording, so a test can change an element, paint again and compare without stepping a frame.
 * Expected rectangles are in screen pixels, and text sizes follow from the painters' rule that a
 * character is half the font size wide. The number label test also counts allocations, for which
 * it uses its own quiet painter because a recording one makes strings.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Tests.UI;

public class UiDrawTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_and_siblings_in_hierarchy_order()
    {
        using var f = new UiFixture();
        // The canvases are made out of order, so drawing them in order of creation would fail. The
        // colours 000001 to 000005 number the elements in the order they should be drawn.
        var top = f.Canvas("top", sortOrder: 10);
        var bottom = f.Canvas("bottom", sortOrder: -1);
        var mid = f.Canvas("mid", sortOrder: 0);
        f.Image(top.SceneObject, "t", 0f, 0f, 10f, 10f, Color.FromHex("#000005"));
        var panel = f.Image(mid.SceneObject, "m1", 0f, 0f, 10f, 10f, Color.FromHex("#000002"));
        f.Image(panel.SceneObject, "m1 child", 0f, 0f, 10f, 10f, Color.FromHex("#000003"));
        f.Image(mid.SceneObject, "m2", 0f, 0f, 10f, 10f, Color.FromHex("#000004"));
        f.Image(bottom.SceneObject, "b", 0f, 0f, 10f, 10f, Color.FromHex("#000001"));
        var hidden = f.Image(mid.SceneObject, "off", 0f, 0f, 10f, 10f, Color.FromHex("#0000FF"));
        // An inactive object and a disabled component must both be left out; their colours would
        // show up in the list if drawn.
        hidden.SceneObject.SetActive(false);
        var disabled = f.Image(mid.SceneObject, "disabled", 0f, 0f, 10f, 10f, Color.FromHex("#0000FE"));
        disabled.Enabled = false;

        // Hex puts alpha last, so the first six digits compare the colour alone.
        var order = f.Paint().Ops.Select(o => UiFixture.Hex(o.Color)[..6]);
        Assert.Equal(new[] { "000001", "000002", "000003", "000004", "000005" }, order);

        // Now above the canvas with order 10, so its elements come after 000005.
        mid.SortOrder = 20;
        // The index lies past the last of the four children, so the panel becomes the last one.
        // Its own child moves with it and is still drawn right after it.
        panel.Transform.SetSiblingIndex(5);
        order = f.Paint().Ops.Select(o => UiFixture.Hex(o.Color)[..6]);
        Assert.Equal(new[] { "000001", "000005", "000004", "000002", "000003" }, order);
    }

    [Fact]
    public void Alpha_multiplies_down_through_canvas_groups()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var outer = f.World.CreateObject("outer", canvas.SceneObject).AddComponent<UiCanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = f.World.CreateObject("inner", outer.SceneObject).AddComponent<UiCanvasGroup>();
        inner.Alpha = 0.5f;
        var img = f.Image(inner.SceneObject, "img", 0f, 0f, 10f, 10f, Color.FromHex("#FF0000"));
        img.Alpha = 0.8f;
        var label = f.Box(inner.SceneObject, "label", 0f, 0f, 200f, 50f).SceneObject.AddComponent<UiLabel>();
        label.Text = "a <color=#00FF00>b</color>";
        f.Image(outer.SceneObject, "sibling", 0f, 0f, 10f, 10f, Color.White);

        var ops = f.Paint().Ops;
        // 0.5 * 0.5 * 0.8 = 0.2: both groups and the image's own alpha multiply. Red stays at 1,
        // so the colour isn't scaled along with alpha.
        Assert.Equal(0.2f, ops[0].Color.A, 4);
        Assert.Equal(1f, ops[0].Color.R, 4);
        // The label has only the two groups above it, giving 0.25. The piece coloured by markup
        // must fade as well, so markup replaces the colour but not the groups' alpha.
        Assert.All(ops.Where(o => o.Kind == "text"), o => Assert.Equal(0.25f, o.Color.A, 4));
        Assert.Equal("00FF00", UiFixture.Hex(ops.Single(o => o.Text == "b").Color)[..6]);
        // The sibling sits under the outer group only and is drawn last.
        Assert.Equal(0.5f, ops[^1].Color.A, 4);

        outer.Alpha = 0f;
        // At zero alpha the elements must be skipped, not painted invisibly.
        Assert.Empty(f.Paint().Ops);
    }

    [Fact]
    public void An_image_fills_part_of_its_rect_scales_its_radius_and_draws_its_outline()
    {
        // Half of 1920x1080 each way, so canvas units are halved on screen: the 400 by 40 bar at
        // (100, 100) becomes 200 by 20 at (50, 50).
        using var f = new UiFixture(960, 540);
        var img = f.Image(f.Canvas().SceneObject, "bar", 100f, 100f, 400f, 40f, Color.White);
        img.CornerRadius = 20f;
        img.OutlineWidth = 4f;
        img.FillAmount = 0.25f;
        var ops = f.Paint().Ops;
        Assert.Equal("round", ops[0].Kind);
        // A quarter of the 200 pixels is filled, so 50. The radius of 20 is halved as well and is
        // recorded in Size.
        UiLayoutTests.AssertRect(new UiRectangle(50f, 50f, 50f, 20f), ops[0].Rect);
        Assert.Equal(10f, ops[0].Size);
        Assert.Equal("stroke", ops[1].Kind);
        // The outline goes round the whole rect, not just the filled part. For a stroke, Size
        // holds the thickness, 4 halved to 2.
        UiLayoutTests.AssertRect(new UiRectangle(50f, 50f, 200f, 20f), ops[1].Rect);
        Assert.Equal(2f, ops[1].Size);

        img.FillDirection = UiFillDirection.RightToLeft;
        // The filled part now ends at the right edge: 50 + 200 - 50 = 200.
        UiLayoutTests.AssertRect(new UiRectangle(200f, 50f, 50f, 20f), f.Paint().Ops[0].Rect);
    }

    // The painter measures each character as half the font size wide.
    [Theory]
    [InlineData(UiHorizontalAlign.Left, UiVerticalAlign.Top, 0f, 0f)]
    [InlineData(UiHorizontalAlign.Center, UiVerticalAlign.Middle, 70f, 30f)]
    [InlineData(UiHorizontalAlign.Right, UiVerticalAlign.Bottom, 140f, 60f)]
    public void Labels_align_their_text_in_the_rect(UiHorizontalAlign h, UiVerticalAlign v, float x, float y)
    {
        using var f = new UiFixture();
        var label = f.Box(f.Canvas().SceneObject, "l", 0f, 0f, 300f, 100f).SceneObject.AddComponent<UiLabel>();
        label.FontSize = 40f;
        label.Text = "12345 78"; // 160 wide, 40 high
        label.HorizontalAlign = h;
        label.VerticalAlign = v;
        // Single also checks that the two words are drawn as one piece and not word by word.
        var op = f.Paint().Texts.Single();
        Assert.Equal("12345 78", op.Text);
        // The free space is 300 - 160 = 140 across and 100 - 40 = 60 down; middle takes half of
        // each, right and bottom take it whole.
        Assert.Equal(new Vector2(x, y), op.Rect.Position);
    }

    [Fact]
    public void Labels_wrap_at_spaces_and_shrink_to_fit()
    {
        using var f = new UiFixture();
        var label = f.Box(f.Canvas().SceneObject, "l", 0f, 0f, 200f, 300f).SceneObject.AddComponent<UiLabel>();
        label.FontSize = 20f;
        label.HorizontalAlign = UiHorizontalAlign.Left;
        label.VerticalAlign = UiVerticalAlign.Top;
        label.LineSpacing = 1f;
        label.Wrap = true;
        label.Text = "one two <color=red>three four</color> five six seven";
        // The first three words and four make 18 characters; adding five would make 23, over the
        // limit. Markup splits that line into two pieces at the same Y, and the next line lies one
        // font size lower because LineSpacing is 1.
        var texts = f.Paint().Texts.Select(o => $"{o.Text}@{o.Rect.Y}").ToList();
        // 20 characters per 200 wide line at size 20.
        Assert.Equal(new[] { "one two@0", "three four@0", "five six seven@20" }, texts);

        // On one line the text has 33 characters, 330 wide at size 20. Fitting 200 needs a size of
        // about 12, well above the minimum of 5, so shrinking can succeed.
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.MinFontSize = 5f;
        // The last sizes read below are results of a paint, so the changed settings need one
        // first.
        f.Paint();
        Assert.True(label.LastTextSize.X <= 200.5f, $"shrunk width {label.LastTextSize.X}");
        Assert.True(label.LastPixelSize < 20f);
    }

    [Fact]
    public void A_label_showing_a_number_makes_its_text_only_when_painted_or_read()
    {
        using var f = new UiFixture();
        var label = f.Box(f.Canvas().SceneObject, "l", 0f, 0f, 300f, 100f).SceneObject.AddComponent<UiLabel>();
        label.SetNumber(5);
        Assert.Equal("5", f.Paint().Texts.Single().Text);

        // A wallet counting up between paints (or in a game nothing paints) makes no strings.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // The last value is 1000499, since the upper bound is left out. Both the next paint
            // and reading Text must give this one and not an earlier number.
            for (var coins = 1_000_000L; coins < 1_000_500L; coins++) label.SetNumber(coins);
        }));
        Assert.Equal("1000499", f.Paint().Texts.Single().Text);
        Assert.Equal("1000499", label.Text);

        // Painted every frame, each new value is drawn from the label's own digits, and words joined
        // into one piece from the layout's own buffer: no strings either way.
        var quiet = new QuietPainter();
        // Draws once before counting, so that anything set up on a first draw isn't charged to the
        // loop.
        f.Ui.Draw(quiet);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var coins = 2_000_000L; coins < 2_000_100L; coins++)
            {
                label.SetNumber(coins);
                f.Ui.Draw(quiet);
            }
        }));
        // Reading Last makes a string, so it stays outside the counted part.
        Assert.Equal("2000099", quiet.Last);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Taken from the stack once and reused for each day. TryWrite formats straight into it
            // and n tells how many characters are valid, so the test itself adds no strings to the
            // count.
            Span<char> text = stackalloc char[16];
            for (var day = 1; day <= 50; day++)
            {
                text.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"Day {day}", out var n);
                label.SetText(text[..n]);
                f.Ui.Draw(quiet);
            }
        }));
        Assert.Equal("Day 50", quiet.Last); // one piece: the two words were joined
        Assert.Equal("Day 50", label.Text);

        // Characters are shown as they are; the same letters set as text are then read as markup.
        label.SetText("<color=red>x</color>");
        Assert.Equal("<color=red>x</color>", f.Paint().Texts.Single().Text);
        label.Text = "<color=red>x</color>";
        Assert.Equal("x", f.Paint().Texts.Single().Text);

        // Text and numbers mix: the label shows whatever came last, and the same value changes nothing.
        label.Text = "Maxed";
        Assert.Equal("Maxed", f.Paint().Texts.Single().Text);
        label.SetNumber(-42);
        Assert.Equal("-42", label.Text);
        label.Text = "17";
        label.SetNumber(17);
        // Checks for the very same string object: setting the number the text already shows must
        // keep that string and not build a new one.
        Assert.Same("17", label.Text);
        Assert.Equal("17", f.Paint().Texts.Single().Text);
    }

    /// <summary>Draws nothing and keeps only what the last label drew, so painting through it allocates nothing.</summary>
    private sealed class QuietPainter : IUiPainter
    {
        /// <summary>
        /// Room for 64 characters; CopyTo throws if a longer piece of text is drawn.
        /// </summary>
        private readonly char[] _last = new char[64];
        /// <summary>
        /// Marks how much of the buffer is valid, so letters left from a longer earlier text aren't
        /// read.
        /// </summary>
        private int _length;

        public string Last => new(_last, 0, _length);

        public void FillRect(UiRectangle rect, Color color) { }
        public void FillRoundedRect(UiRectangle rect, float radius, Color color) { }
        public void StrokeRoundedRect(UiRectangle rect, float radius, float thickness, Color color) { }
        public void DrawTexture(UiTexture texture, UiRectangle source, UiRectangle rect, Color color) { }

        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
        {
            // Copied because the span may only be used during the call.
            text.CopyTo(_last);
            _length = text.Length;
        }

        /// <summary>
        /// The same rule as in RecordingPainter, so layouts come out alike with either painter.
        /// </summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
    }
}
