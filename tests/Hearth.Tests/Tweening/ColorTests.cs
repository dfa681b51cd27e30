/*
 * Checks hex parsing and formatting and the colour arithmetic by comparing whole Color values for
 * equality.
 */
using Hearth.Mathematics;

namespace Hearth.Tests.Tweening;

public class ColorTests
{
    /// <summary>
    /// The leading # is optional, and six digits without an alpha pair give an alpha of 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("a0b0c0", 0xA0, 0xB0, 0xC0, 255)]
    public void Parses_hex(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.Equal(Color.FromHex(c.ToHex()), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    public void Rejects_bad_hex(string hex)
    {
        // Both entry points must agree on bad input: one throws, the other returns false.
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.False(Color.TryFromHex(hex, out _));
    }

    [Fact]
    public void Lerps_and_swaps_alpha()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // Lerp clamps its factor, so 2 gives the end colour and not a value beyond it.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(Color.Red, Color.LerpUnclamped(Color.Blue, Color.Red, 1f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.Equal(0f, Color.Clear.A);
    }
}
