/*
 * Checks how colour markup is split into runs of text, each with a colour or none. The cases show
 * that a closing tag returns to the enclosing colour, that an unclosed tag lasts to the end, and
 * that unknown tags or colours stay as text.
 */
using Hearth.UI;

namespace Hearth.Tests.UI;

public class UiRichTextTests
{
    // Runs written as text:RRGGBBAA, "-" for the label's own colour, joined by '|'.
    [Theory]
    [InlineData("plain", "plain:-")]
    [InlineData("", "")]
    [InlineData("Cost <color=#FF8800>25</color> coins", "Cost :-|25:FF8800FF| coins:-")]
    [InlineData("<color=red>r<color=#00FF00>g</color>r</color>", "r:FF0000FF|g:00FF00FF|r:FF0000FF")]
    [InlineData("<COLOR=Yellow>y</Color>", "y:FFFF00FF")]
    [InlineData("<color=\"blue\">b</color>", "b:0000FFFF")]
    [InlineData("<color=#11223380>half</color>", "half:11223380")]
    [InlineData("<color=blue>to the end", "to the end:0000FFFF")]
    [InlineData("<color=blurple>x</color>", "<color=blurple>x:-")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x:-")]
    [InlineData("<color=#12345>x", "<color=#12345>x:-")]
    [InlineData("a < b and c > d", "a < b and c > d:-")]
    [InlineData("5 <", "5 <:-")]
    [InlineData("<b>bold</b>", "<b>bold</b>:-")]
    [InlineData("x</color>y", "x:-|y:-")]
    [InlineData("<3 <color=red>love</color>", "<3 :-|love:FF0000FF")]
    public void Markup_splits_into_coloured_runs(string markup, string expected)
    {
        // A stray closing tag is dropped but still ends the run, so "x</color>y" gives two runs of
        // the same colour. Empty markup gives no runs, which joins to an empty string.
        var runs = UiRichText.Parse(markup);
        var actual = string.Join("|", runs.Select(r => $"{r.Text}:{(r.Color is { } c ? UiFixture.Hex(c) : "-")}"));
        Assert.Equal(expected, actual);
    }
}
