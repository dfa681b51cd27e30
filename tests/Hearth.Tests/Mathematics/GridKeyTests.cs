using Hearth.Mathematics;

namespace Hearth.Tests.Mathematics;

public class GridKeyTests
{
    [Fact]
    public void Cells_of_a_grid_spread_over_hash_codes_diagonals_included()
    {
        var codes = new HashSet<int>();
        var keys = new HashSet<long>();
        for (var x = -40; x < 40; x++)
            for (var z = -40; z < 40; z++)
            {
                var key = GridKey.Of(x, z);
                Assert.True(keys.Add(key), $"({x}, {z}) shares a key");
                codes.Add(GridKey.Comparer.GetHashCode(key));
            }
        // A long's own hash gives one code per x ^ z, about 128 for these 6,400 cells.
        Assert.True(codes.Count > 6000, $"{codes.Count} distinct codes");
    }
}
