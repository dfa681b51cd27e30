/*
 * Judges the one demo run held by the shared TestSceneRun, first by its exit state and output,
 * then by the pixels of its screenshot. xUnit builds the fixture once for the class, so both tests
 * look at the same run and neither starts a window of its own. The pixel test measures variety of
 * colour instead of comparing with a stored picture, using DistinctColours on chosen rectangles.
 */
using Hearth.Mathematics;
using Hearth.Rendering;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Tests;

public sealed class TestSceneWindowTests : IClassFixture<TestSceneRun>
{
    private readonly TestSceneRun _run;

    public TestSceneWindowTests(TestSceneRun run) => _run = run;

    [WindowFact]
    public void The_window_runs_and_closes_cleanly_after_its_time()
    {
        Assert.False(_run.TimedOut, "the window did not close by itself");
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}: {_run.Output}");
        Assert.Contains("Screenshot:", _run.Output);
    }

    [WindowFact]
    public unsafe void The_screenshot_shows_a_lit_scene_rather_than_a_blank_frame()
    {
        Assert.True(File.Exists(_run.ScreenshotPath), _run.Output);
        var image = RL.LoadImage(_run.ScreenshotPath!);
        try
        {
            Assert.Equal(Screen.DefaultWidth, image.Width);
            Assert.Equal(Screen.DefaultHeight, image.Height);
            var pixels = RL.LoadImageColors(image);
            try
            {
                var clear = Color.FromHex("#BFE3F2");
                int w = image.Width, h = image.Height;
                var notClear = 0;
                for (var i = 0; i < w * h; i++)
                {
                    var p = pixels[i];
                    // Sums the three channel differences on the 0 to 255 scale. The clear colour
                    // is 191, 227, 242, so a pixel of 195, 230, 240 scores 4 + 3 + 2 = 9 and still
                    // counts as clear.
                    if (Math.Abs(p.R - clear.R * 255) + Math.Abs(p.G - clear.G * 255) + Math.Abs(p.B - clear.B * 255) > 24) notClear++;
                }
                Assert.True(notClear > w * h / 2, $"only {notClear} pixels differ from the clear colour");

                // Every quarter of the frame has something in it, and the followed character is in the middle.
                for (var qy = 0; qy < 2; qy++)
                    for (var qx = 0; qx < 2; qx++)
                        Assert.True(DistinctColours(pixels, w, qx * w / 2, qy * h / 2, w / 2, h / 2) >= 6, $"quarter {qx},{qy} looks flat");
                Assert.True(DistinctColours(pixels, w, w / 2 - 40, h / 2 - 60, 80, 120) >= 8, "nothing stands in the middle of the frame");
            }
            finally { RL.UnloadImageColors(pixels); }
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Samples every second pixel both ways, so an 80 by 120 box gives 40 × 60 = 2400 samples. The
    /// rectangle must lie inside the image, because the pointer has no bounds check.
    /// </summary>
    private static unsafe int DistinctColours(Raylib_cs.Color* pixels, int stride, int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y0 + h; y += 2)
            for (var x = x0; x < x0 + w; x += 2)
            {
                var p = pixels[y * stride + x];
                // Coarse buckets so that shading noise does not count as variety.
                seen.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4));
            }
        return seen.Count;
    }
}
