using Hearth.Rendering;

namespace Hearth.Tests.Rendering;

public class RenderScaleTests
{
    private const int W = 1920, H = 1080;

    /// <summary>Feeds whole decision windows of frames whose cost is all in their pixels: <paramref name="ms"/> at full scale.</summary>
    private static void Frames(RenderScale scale, double ms, int windows = 1, int width = W, int height = H)
    {
        for (var i = 0; i < windows * RenderScale.Window; i++) scale.Observe(ms * scale.Current * scale.Current, width, height);
    }

    private static RenderScale Automatic(int width = W, int height = H)
    {
        var scale = new RenderScale { SoftwareRenderer = true };
        scale.Observe(10, width, height);
        return scale;
    }

    [Theory]
    [InlineData(null, false, false, 1f)]
    [InlineData(null, true, true, 1f)]
    [InlineData(0f, false, true, 1f)]
    [InlineData(0.7f, true, false, 0.7f)]
    [InlineData(0.74f, false, false, 0.7f)]
    [InlineData(0.2f, true, false, 0.5f)]
    [InlineData(3f, true, false, 1f)]
    public void Automatic_is_the_default_only_on_a_software_renderer_and_a_fixed_choice_snaps_to_a_step(float? requested, bool software, bool automatic, float current)
    {
        var scale = new RenderScale { SoftwareRenderer = software, Requested = requested };
        Assert.Equal(automatic, scale.IsAutomatic);
        Assert.Equal(current, scale.Current, 3);
        // A fixed scale does not move however slow the frames are.
        Frames(scale, 40, windows: 4);
        if (!automatic) Assert.Equal(current, scale.Current, 3);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1440, 0.7f)]
    [InlineData(3840, 2160, 0.5f)]
    public void Automatic_starts_a_big_window_from_its_pixel_count(int width, int height, float start)
    {
        Assert.Equal(start, Automatic(width, height).Current, 3);
    }

    // Half of 4K and of 1080p are whole blocks; 0.7 of 1440p and an odd half are not, nor a stretch
    // that is whole each way but by different amounts.
    [Theory]
    [InlineData(1920, 1080, 3840, 2160, true)]
    [InlineData(960, 540, 1920, 1080, true)]
    [InlineData(1280, 720, 1280, 720, true)]
    [InlineData(1792, 1008, 2560, 1440, false)]
    [InlineData(641, 360, 1281, 720, false)]
    [InlineData(640, 720, 1280, 720, false)]
    [InlineData(0, 0, 1280, 720, false)]
    public void A_window_is_a_whole_multiple_of_the_target_only_by_one_whole_factor_both_ways(int tw, int th, int w, int h, bool whole)
    {
        Assert.Equal(whole, RenderScale.IsWholeMultiple(tw, th, w, h));
    }

    [Fact]
    public void Missed_frames_step_the_scale_down_to_its_floor_and_room_steps_it_back_up()
    {
        var scale = Automatic();
        Frames(scale, 12);
        Assert.Equal(1f, scale.Current, 3);
        // A slow frame or two in a window are hiccups, not a reason to blur the picture; three are not.
        for (var i = 0; i < RenderScale.MissesAllowed; i++) scale.Observe(30, W, H);
        Frames(scale, 12);
        Assert.Equal(1f, scale.Current, 3);
        for (var i = 0; i <= RenderScale.MissesAllowed; i++) scale.Observe(30, W, H);
        Frames(scale, 12);
        Assert.Equal(0.9f, scale.Current, 3);
        Frames(scale, 12);

        Frames(scale, 80, windows: 10);
        Assert.Equal(RenderScale.Min, scale.Current, 3);

        Frames(scale, 8, windows: 20);
        Assert.Equal(1f, scale.Current, 3);
    }

    [Fact]
    public void A_step_down_that_makes_the_frames_no_faster_is_taken_back_and_tried_again_only_after_a_while()
    {
        // Frames bound by their triangles: the same 20 ms at any scale.
        var scale = Automatic();
        for (var i = 0; i < RenderScale.Window; i++) scale.Observe(20, W, H);
        Assert.Equal(0.9f, scale.Current, 3);
        for (var i = 0; i < (RenderScale.FloorWindows - 1) * RenderScale.Window; i++) scale.Observe(20, W, H);
        Assert.Equal(1f, scale.Current, 3);
        for (var i = 0; i < 2 * RenderScale.Window; i++) scale.Observe(20, W, H);
        Assert.Equal(0.9f, scale.Current, 3);
        // A new window size tries afresh.
        scale.Observe(20, 2560, 1440);
        for (var i = 0; i < RenderScale.Window; i++) scale.Observe(20, 2560, 1440);
        Assert.Equal(0.6f, scale.Current, 3);
    }

    [Fact]
    public void A_step_up_that_does_not_fit_waits_longer_before_the_next_try()
    {
        var scale = Automatic();
        Frames(scale, 20);
        Assert.Equal(0.9f, scale.Current, 3);
        // Room again: up after two windows; too slow there: straight back down.
        Frames(scale, 8, windows: 2);
        Assert.Equal(1f, scale.Current, 3);
        Frames(scale, 20);
        Assert.Equal(0.9f, scale.Current, 3);
        // The next try waits twice as long.
        Frames(scale, 8, windows: 3);
        Assert.Equal(0.9f, scale.Current, 3);
        Frames(scale, 8);
        Assert.Equal(1f, scale.Current, 3);
    }

    [Fact]
    public void A_new_window_size_starts_afresh_and_a_new_choice_takes_effect_at_once()
    {
        var scale = Automatic();
        Frames(scale, 30, windows: 2);
        Assert.Equal(0.8f, scale.Current, 3);
        scale.Observe(10, 3840, 2160);
        Assert.Equal(0.5f, scale.Current, 3);

        scale.Requested = 0.6f;
        Assert.Equal(0.6f, scale.Current, 3);
        Assert.Equal((1152, 648), scale.TargetSize(W, H));
        scale.Requested = 1f;
        Assert.Equal((W, H), scale.TargetSize(W, H));
    }

    [Fact]
    public void Judging_frames_allocates_nothing()
    {
        var scale = Automatic();
        Frames(scale, 20, windows: 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(scale, 14, windows: 10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
