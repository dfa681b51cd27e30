/*
 * Checks that EngineRandom repeats its sequence from a seed and that its draws stay in range and
 * spread evenly. The seeds are fixed, so even the statistical checks give the same result on each
 * run.
 */
using System.Numerics;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class EngineRandomTests
{
    /// <summary>
    /// Mixes all four kinds of draw in a fixed order, so a difference in any one of them breaks the
    /// comparison. ToArray makes the draws happen here and not later, during the comparison.
    /// </summary>
    private static (int, float, float, Vector2)[] Draw(EngineRandom r, int n) =>
        Enumerable.Range(0, n).Select(_ => (r.Range(0, 100), r.Range(-2f, 2f), r.Value, r.InsideUnitCircle)).ToArray();

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Assert.Equal(Draw(new EngineRandom(42), 50), Draw(new EngineRandom(42), 50));
        Assert.NotEqual(Draw(new EngineRandom(42), 50), Draw(new EngineRandom(43), 50));
        Assert.Equal(42, new EngineRandom(42).Seed);
    }

    [Fact]
    public void Wrapping_a_generator_shares_its_sequence()
    {
        var wrapped = new EngineRandom(new Random(7));

        // A Random does not reveal its seed, so a wrapped one reports null.
        Assert.Null(wrapped.Seed);
        Assert.Equal(new Random(7).Next(0, 10), wrapped.Range(0, 10));
    }

    [Fact]
    public void Values_stay_in_their_ranges()
    {
        var r = new EngineRandom(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = r.Range(3, 7);
            // The upper bound of an int range is exclusive: Range(3, 7) gives 3 to 6.
            Assert.InRange(n, 3, 6);
            seen.Add(n);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Range(5f, 6f), 5f, 6f);
            // Float bounds may come in either order.
            Assert.InRange(r.Range(6f, 5f), 5f, 6f);
            Assert.InRange(r.InsideUnitCircle.Length(), 0f, 1f + 1e-6f);
        }
        Assert.Equal([3, 4, 5, 6], seen.Order());
    }

    /// <summary>
    /// An empty or reversed range returns the minimum. Random.Next would throw for 5 and 2.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_int_range_gives_its_minimum(int min, int max) =>
        Assert.Equal(min, new EngineRandom(1).Range(min, max));

    [Fact]
    public void Points_in_the_circle_fill_it_evenly()
    {
        var r = new EngineRandom(3);
        int inner = 0, n = 20000;
        // The square root of 0.5 is about 0.707. Picking the radius evenly would put about 71% of
        // the points inside it, far outside the accepted 48 to 52%.
        for (var i = 0; i < n; i++)
            if (r.InsideUnitCircle.Length() < MathF.Sqrt(0.5f)) inner++;
        // The inner disc holds half the area, so about half the points.
        Assert.InRange(inner / (float)n, 0.48f, 0.52f);
    }
}
