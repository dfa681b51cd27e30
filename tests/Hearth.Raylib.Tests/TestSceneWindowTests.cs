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
    public void The_screenshot_shows_a_lit_scene_rather_than_a_blank_frame() => AssertLitScene(_run);

    internal static unsafe void AssertLitScene(TestSceneRun run)
    {
        Assert.True(File.Exists(run.ScreenshotPath), run.Output);
        var image = RL.LoadImage(run.ScreenshotPath!);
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

/// <summary>The 3D pass drawn into a smaller target and stretched over the window, each frame then replayed with the plain shader.</summary>
public sealed class HalfScaleWindowTests : IClassFixture<HalfScaleTestSceneRun>, IClassFixture<TestSceneRun>
{
    private readonly HalfScaleTestSceneRun _run;
    private readonly TestSceneRun _full;

    public HalfScaleWindowTests(HalfScaleTestSceneRun run, TestSceneRun full) => (_run, _full) = (run, full);

    [WindowFact]
    public void At_half_scale_the_picture_still_fills_the_window_the_right_way_up_and_every_frame_is_replayed()
    {
        Assert.False(_run.TimedOut, "the window did not close by itself");
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}: {_run.Output}");
        Assert.Contains("3D drawn at 50%.", _run.Output);
        Assert.Matches(@"Replayed [1-9][0-9]* frames: p50 ", _run.Output);
        TestSceneWindowTests.AssertLitScene(_run);
        // The same picture as at full size, cell by cell: not flipped, not shifted. (The scene's walkers
        // move between the two runs, so the cells are compared on average.)
        var full = Cells(_full.ScreenshotPath!);
        var half = Cells(_run.ScreenshotPath!);
        double same = 0, flipped = 0;
        for (var y = 0; y < Grid; y++)
            for (var x = 0; x < Grid; x++)
            {
                same += Distance(full[y, x], half[y, x]);
                flipped += Distance(full[y, x], full[Grid - 1 - y, x]);
            }
        same /= Grid * Grid;
        flipped /= Grid * Grid;
        Assert.True(same < 6 && same * 2 < flipped, $"half scale differs from full size by {same:0.0} a cell, a flipped picture by {flipped:0.0}");
    }

    // Half of the window is a whole multiple, so each pixel of the 3D picture must cover a 2x2 block
    // of the window exactly: blocks on the even grid are then of one colour wherever the 3D shows (the
    // UI drawn at full resolution aside), while blocks straddling two picture pixels change at every
    // edge. A filtered stretch would blur edges into both alike.
    [WindowFact]
    public unsafe void At_half_scale_each_pixel_of_the_3d_picture_covers_a_whole_block_of_the_window()
    {
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}: {_run.Output}");
        var image = RL.LoadImage(_run.ScreenshotPath!);
        var pixels = RL.LoadImageColors(image);
        try
        {
            Assert.True(image.Width % 2 == 0 && image.Height % 2 == 0, $"{image.Width}x{image.Height}");
            int Mixed(int offset)
            {
                var mixed = 0;
                for (var y = offset; y + 1 < image.Height; y += 2)
                    for (var x = offset; x + 1 < image.Width; x += 2)
                    {
                        var a = pixels[y * image.Width + x];
                        bool Same(int dx, int dy)
                        {
                            var b = pixels[(y + dy) * image.Width + x + dx];
                            return a.R == b.R && a.G == b.G && a.B == b.B;
                        }
                        if (!Same(1, 0) || !Same(0, 1) || !Same(1, 1)) mixed++;
                    }
                return mixed;
            }
            var (onGrid, offGrid) = (Mixed(0), Mixed(1));
            Assert.True(offGrid > 500 && onGrid * 3 < offGrid, $"mixed 2x2 blocks on the picture's grid {onGrid}, straddling it {offGrid}");
        }
        finally
        {
            RL.UnloadImageColors(pixels);
            RL.UnloadImage(image);
        }
    }

    private const int Grid = 8;

    private static float Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    /// <summary>The mean colour of each cell of a grid over a screenshot, top row first.</summary>
    private static unsafe System.Numerics.Vector3[,] Cells(string path)
    {
        var image = RL.LoadImage(path);
        var pixels = RL.LoadImageColors(image);
        try
        {
            var cells = new System.Numerics.Vector3[Grid, Grid];
            int cw = image.Width / Grid, ch = image.Height / Grid;
            for (var y = 0; y < Grid * ch; y++)
                for (var x = 0; x < Grid * cw; x++)
                {
                    var p = pixels[y * image.Width + x];
                    cells[y / ch, x / cw] += new System.Numerics.Vector3(p.R, p.G, p.B) / (cw * ch);
                }
            return cells;
        }
        finally
        {
            RL.UnloadImageColors(pixels);
            RL.UnloadImage(image);
        }
    }
}
