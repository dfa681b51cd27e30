/*
 * Checks the frame rate display: its rounding, its smoothing of real frame time, its visibility
 * and the second line with frame statistics. The host steps frames of a known length, so the
 * expected rate follows from FrameDelta. A captured variable takes the place of the toggle key: it
 * is set for one frame and cleared again, so that one press is seen once.
 */
using Hearth.UI;

namespace Bakery.Tests.Presentation;

public class FPSScriptTests
{
    [Theory]
    [InlineData(59.4f, 59)]
    [InlineData(60.5f, 60)] // halves to even
    [InlineData(61.5f, 62)]
    [InlineData(0f, 0)]
    public void The_number_is_rounded_halves_to_even(float fps, long shown) => Assert.Equal(shown, FPSScript.Rounded(fps));

    [Fact]
    public void It_smooths_the_real_frame_time_and_shows_the_rate_once_toggled()
    {
        using var t = new GameTestWorld();
        var toggle = false;
        var fps = t.World.CreateObject("FPS").AddComponent(new FPSScript { togglePressed = () => toggle });
        // At a quarter of normal speed, a display that used game time would read about 240 for
        // these frames instead of 60.
        t.World.Time.TimeScale = 0.25f; // real frame time counts, not game time
        // The figure is smoothed, so it needs many frames to settle before it is read.
        t.Host.StepFrames(120);
        Assert.InRange(fps.fps, 59.5f, 60.5f);

        var label = fps.label!;
        Assert.False(fps.Visible);
        Assert.False(label.SceneObject.ActiveInHierarchy);
        Assert.Equal(UiHorizontalAlign.Left, label.HorizontalAlign);
        Assert.Equal(UiVerticalAlign.Top, label.VerticalAlign);
        Assert.Equal(40f, label.FontSize);
        var rect = label.GetComponent<UiRect>()!;
        Assert.Equal(new System.Numerics.Vector2(10f, 10f), rect.AnchoredPosition);
        // As tall as its text, so the HUD it stacks under is kept clear of what is drawn.
        Assert.True(rect.SizeDelta.Y >= label.FontSize && rect.SizeDelta.X >= 5f * label.FontSize, $"{rect.SizeDelta} does not hold size-{label.FontSize} text");

        toggle = true;
        t.Host.StepFrame();
        toggle = false;
        Assert.True(fps.Visible);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("FPS: 60", label.Text);

        // Frames twice as long halve the rate. Another 120 of them let the smoothed value move
        // from 60 down to 30.
        t.Host.FrameDelta = 1f / 30f;
        t.Host.StepFrames(120);
        Assert.Equal("FPS: 30", label.Text);

        // Called directly, it hides the label at once, without a frame.
        fps.Toggle();
        Assert.False(label.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Where_the_host_measures_frames_a_second_line_shows_the_rolling_figures()
    {
        using var t = new GameTestWorld();
        var toggle = false;
        var fps = t.World.CreateObject("FPS").AddComponent(new FPSScript { togglePressed = () => toggle });
        t.Host.StepFrame();
        Assert.False(fps.statsLabel!.SceneObject.ActiveSelf); // headless: nothing measures frames

        var stats = Hearth.Diagnostics.FrameStats.Of(t.World);
        // Records frame times of 0.1 to 10.0 ms in steps of 0.1. The 50th of 100 is 5.0, the 95th
        // 9.5 and the 99th 9.9, which are the percentiles expected below.
        for (var i = 1; i <= 100; i++) stats.Record(new Hearth.Diagnostics.FrameSample(i * 0.1, 0, 0, 42, 120, 98_765, 0));
        toggle = true;
        t.Host.StepFrame();
        toggle = false;

        Assert.True(fps.statsLabel.SceneObject.ActiveInHierarchy);
        Assert.Equal("Frame p50 5.0 ms, p95 9.5, p99 9.9, max 10.0 (100 frames)\n42 draw calls, 120 items, 98,765 triangles", fps.statsLabel.Text);
    }
}
