/*
 * Checks that the segment count chosen for a rounded corner is the smallest that keeps within the
 * tolerance, between the limits of 4 and 32.
 */
using Hearth.Raylib.Ui;

namespace Hearth.Raylib.Tests;

public class CornerSegmentsTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(8f)]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(120f)]
    [InlineData(600f)]
    public void A_corner_strays_from_its_arc_by_less_than_the_tolerance_with_no_more_segments_than_that_needs(float radius)
    {
        var n = RaylibUiPainter.CornerSegments(radius);
        Assert.InRange(n, 4, 32);
        // At the cap of 32 the tolerance is not demanded.
        if (n < 32) Assert.True(Stray(radius, n) <= RaylibUiPainter.CornerTolerance, $"{n} segments stray {Stray(radius, n):0.###} px");
        // One segment fewer would show, unless the count is already at Raylib's least.
        if (n > 4) Assert.True(Stray(radius, n - 1) > RaylibUiPainter.CornerTolerance);
    }

    /// <summary>
    /// The gap between arc and chord at mid-segment, for a quarter circle: radius 8 with 4 segments
    /// gives 8 × (1 − cos 11.25°), about 0.15.
    /// </summary>
    private static float Stray(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / 4f / segments));
}
