/*
 * Compares the screenshots of two runs of the instancing scene, one with the default hand-over of
 * triangles and one handing them over in smaller portions, and requires the same colour at every
 * pixel. The fixtures supply each run's outcome, output and screenshot path.
 */
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Tests;

public sealed class HandOffWindowTests : IClassFixture<InstancingRun>, IClassFixture<HandOffInstancingRun>
{
    private readonly InstancingRun _whole;
    private readonly HandOffInstancingRun _handedOff;

    public HandOffWindowTests(InstancingRun whole, HandOffInstancingRun handedOff) => (_whole, _handedOff) = (whole, handedOff);

    [WindowFact]
    public unsafe void A_frame_handed_to_the_rasteriser_call_by_call_is_the_same_picture_as_one_handed_over_at_the_swap()
    {
        // Both runs must have ended well before their screenshots are worth opening.
        foreach (var run in new TestSceneRun[] { _whole, _handedOff })
        {
            Assert.False(run.TimedOut, "the window did not close by itself");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}");
        }
        Assert.Contains("draw calls 3", _handedOff.Output);

        var a = RL.LoadImage(_whole.ScreenshotPath!);
        var b = RL.LoadImage(_handedOff.ScreenshotPath!);
        var pa = RL.LoadImageColors(a);
        var pb = RL.LoadImageColors(b);
        try
        {
            // Must come before the loop, which indexes both pixel arrays by the first image's
            // size.
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var differing = 0;
            // Counts exact differences in red, green and blue; alpha is not compared.
            for (var i = 0; i < a.Width * a.Height; i++)
                if (pa[i].R != pb[i].R || pa[i].G != pb[i].G || pa[i].B != pb[i].B) differing++;
            Assert.Equal(0, differing);
        }
        finally
        {
            RL.UnloadImageColors(pa);
            RL.UnloadImageColors(pb);
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }
}
