/*
 * Pins how WindowSize.Fit limits a requested size: each axis is cut on its own to the monitor, a 0
 * by 0 monitor falls back to the opening maximum, and the 320 by 200 floor wins over a smaller
 * monitor.
 */
namespace Hearth.Raylib.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(-5, -5, 1920, 1080, 320, 200)]
    [InlineData(0, 0, 1920, 1080, 320, 200)]
    [InlineData(int.MaxValue, 720, 1920, 1080, 1920, 720)]
    [InlineData(100000, 100000, 2560, 1440, 2560, 1440)]
    [InlineData(5000, 5000, 0, 0, WindowSize.OpeningMaxWidth, WindowSize.OpeningMaxHeight)] // monitor unknown
    [InlineData(1280, 720, 200, 100, 320, 200)] // a monitor smaller than the least window
    public void Sizes_are_clamped_to_the_least_window_and_the_monitor(int w, int h, int maxW, int maxH, int expectW, int expectH) =>
        Assert.Equal((expectW, expectH), WindowSize.Fit(w, h, maxW, maxH));
}
