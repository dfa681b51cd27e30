/*
 * Checks the weighted integer draw on Random: long-run frequencies, the exact cumulative
 * boundaries and the rejection of mismatched lists. The frequency test uses a seeded generator, so
 * it is repeatable; the others use FixedRandom, which returns a chosen number and counts how often
 * it is asked.
 */
using Extensions;

namespace Bakery.Tests.Presentation;

public class RandomExtensionsTests
{
    [Theory]
    [InlineData(new[] { 0.6, 0.4 }, new[] { 0.6, 0.4 })]
    [InlineData(new[] { 3.0, 2.0 }, new[] { 0.6, 0.4 })] // normalised first
    [InlineData(new[] { 1.0, 1.0, 2.0 }, new[] { 0.25, 0.25, 0.5 })]
    public void Draws_follow_the_normalised_weights(double[] weights, double[] expected)
    {
        var rng = new Random(1234);
        const int draws = 200_000;
        var counts = new int[weights.Length];
        for (var i = 0; i < draws; i++)
        {
            // The end of the range is exclusive, so three weights give the range 1 to 4 and the
            // values 1, 2 and 3.
            var v = rng.NextWithProbability(1, 1 + weights.Length, weights);
            Assert.InRange(v, 1, weights.Length);
            counts[v - 1]++;
        }
        // With 200,000 draws the standard error is about 0.001, well inside two decimals.
        for (var i = 0; i < weights.Length; i++) Assert.Equal(expected[i], counts[i] / (double)draws, 2);
    }

    [Theory]
    [InlineData(new[] { 0.5, 0.5 }, 0.0, 1)]
    [InlineData(new[] { 0.5, 0.5 }, 0.5, 1)] // exactly on the boundary: the lower value
    [InlineData(new[] { 0.5, 0.5 }, 0.5000001, 2)]
    [InlineData(new[] { 1.0, 3.0 }, 0.25, 1)]
    [InlineData(new[] { 3.0, 1.0 }, 0.75, 1)]
    [InlineData(new[] { 3.0, 1.0 }, 0.9999999, 2)]
    public void A_draw_on_a_cumulative_boundary_returns_the_lower_value(double[] weights, double u, int expected) =>
        Assert.Equal(expected, new FixedRandom(u).NextWithProbability(1, 1 + weights.Length, weights));

    /// <summary>
    /// The range 1 to 3 holds two values, so one weight is too few and three too many; the last
    /// case has a reversed range.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { 1.0 })]
    [InlineData(1, 3, new[] { 0.2, 0.3, 0.5 })]
    [InlineData(3, 1, new[] { 0.5, 0.5 })]
    public void A_list_that_does_not_match_the_range_is_rejected_before_drawing(int start, int end, double[] weights)
    {
        var rng = new FixedRandom(0.5);
        var e = Assert.Throws<ArgumentException>(() => rng.NextWithProbability(start, end, weights));
        Assert.Equal("The number of probabilities provided should match the range length.", e.Message);
        Assert.Equal(0, rng.Draws);
    }

    private sealed class FixedRandom(double u) : Random
    {
        public int Draws { get; private set; }

        public override double NextDouble()
        {
            Draws++;
            return u;
        }
    }
}
