/*
 * Checks GridHeads against a Dictionary given the same writes, reusing one instance over three
 * rounds of growing size.
 */
using Hearth.Mathematics;

namespace Hearth.Tests.Mathematics;

public class GridHeadsTests
{
    [Fact]
    public void It_keeps_the_latest_value_of_every_cell_across_growth_and_forgets_all_on_clear()
    {
        var heads = new GridHeads();
        var expected = new Dictionary<long, int>();
        for (var round = 0; round < 3; round++)
        {
            // Clearing a used instance, not making a new one, lets entries left from the last
            // round show up as wrong counts or values.
            heads.Clear();
            expected.Clear();
            // Enough cells to grow several times; some set twice, as a second agent in a cell does.
            var n = 0;
            for (var x = -30; x < 30 + round * 10; x++)
                for (var z = -20; z < 20; z += 3)
                {
                    var key = GridKey.Of(x, z);
                    heads.Set(key, n);
                    expected[key] = n++;
                    // The second Set must replace the first value without raising Count; the
                    // dictionary behaves the same way.
                    if ((x + z) % 7 == 0)
                    {
                        heads.Set(key, n);
                        expected[key] = n++;
                    }
                }
            Assert.Equal(expected.Count, heads.Count);
            foreach (var (key, value) in expected)
            {
                Assert.True(heads.TryGetValue(key, out var got));
                Assert.Equal(value, got);
            }
            // Far outside the cells written, which stay below 50 in x and 20 in z.
            Assert.False(heads.TryGetValue(GridKey.Of(1000, 1000), out _));
        }
        heads.Clear();
        Assert.Equal(0, heads.Count);
        Assert.False(heads.TryGetValue(GridKey.Of(0, 0), out _));
    }
}
