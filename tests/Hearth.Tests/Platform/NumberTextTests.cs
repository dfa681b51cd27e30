/*
 * Checks that NumberText writes integers as plain invariant digits and returns the same string
 * object when a number comes up again.
 */
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(255, "255")]
    [InlineData(256, "256")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100000")]
    [InlineData(-12, "-12")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Writes_invariant_digits(int value, string text)
    {
        Assert.Equal(text, NumberText.Of(value));
        Assert.Equal(text, NumberText.Of((long)value));
    }

    [Fact]
    public void A_number_shown_again_reuses_its_string()
    {
        var first = NumberText.Of(4321);
        Assert.Same(first, NumberText.Of(4321));
        // The int and long forms share their stored strings.
        Assert.Same(first, NumberText.Of(4321L));
        // One round may still create strings, so two are run. The 400 numbers from 4000 to 4399
        // must all stay stored together, without pushing one another out.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 4000; i < 4400; i++) NumberText.Of(i);
        }, rounds: 2));
    }
}
