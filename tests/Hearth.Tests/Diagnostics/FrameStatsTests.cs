/*
 * Checks frame timing figures and their CSV export. Frames of a chosen length are recorded, then
 * read back through the whole-run summary, the rolling summary over the ring, or a file.
 */
using Hearth.Diagnostics;

namespace Hearth.Tests.Diagnostics;

public class FrameStatsTests
{
    /// <summary>
    /// The three parts add up to exactly ms, so a test can compare TotalMs with the number it
    /// passed in.
    /// </summary>
    private static FrameSample Frame(double ms) => new(ms * 0.5, ms * 0.25, ms * 0.25, 3, 4, 100, 0);

    [Fact]
    public void Percentiles_are_nearest_rank_over_the_measured_frames_only()
    {
        // The ring holds 16 frames, yet Run must cover 100, so run figures cannot come from the
        // ring.
        var stats = new FrameStats(capacity: 16);
        for (var i = 1; i <= 100; i++) stats.Record(Frame(i));
        stats.Record(Frame(5000), measured: false); // e.g. the loading screen

        var run = stats.Run();
        Assert.Equal(100, run.Frames);
        Assert.Equal(50, run.P50, 6);
        Assert.Equal(95, run.P95, 6);
        Assert.Equal(99, run.P99, 6);
        Assert.Equal(100, run.Max, 6);
        Assert.Equal("p50 50.0 ms, p95 95.0 ms, p99 99.0 ms, max 100.0 ms over 100 frames", run.ToString());
    }

    [Fact]
    public void The_ring_keeps_the_latest_frames_for_rolling_figures()
    {
        var stats = new FrameStats(capacity: 4);
        foreach (var ms in new double[] { 1, 2, 3, 4, 5, 6 }) stats.Record(Frame(ms));

        Assert.Equal(4, stats.Count);
        Assert.Equal(6, stats.Recorded);
        Assert.Equal(6, stats.Recent(0).TotalMs, 6);
        Assert.Equal(3, stats.Recent(3).TotalMs, 6);
        var rolling = stats.Rolling();
        Assert.Equal((4, 6.0), (rolling.Frames, rolling.Max));
        // Of 3, 4, 5 and 6 the nearest rank for p50 is the second value, 4, with no averaging.
        Assert.Equal(4, rolling.P50, 6);
        Assert.Equal(default, new FrameStats().Rolling());
    }

    [Fact]
    public void Recording_and_the_rolling_summary_allocate_nothing_however_long_the_run()
    {
        // The first frames and one summary run before the counter is read, so one-time set-up
        // costs stay out of the measurement.
        var stats = new FrameStats(capacity: 64);
        for (var i = 0; i < 200; i++) stats.Record(Frame(i % 17));
        stats.Rolling();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // An hour at 60 frames a second, sub-millisecond times included.
        for (var i = 0; i < 216_000; i++) stats.Record(Frame(i % 17 + 0.25));
        stats.Rolling();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var run = stats.Run();
        Assert.Equal(216_200, run.Frames);
        // Times cycle through 0.25 to 16.25 in 17 steps, which puts the middle at 8.25.
        Assert.Equal(8.25, run.P50, 3);
        Assert.Equal(16.25, run.Max, 6);
    }

    [Fact]
    public void The_csv_has_one_row_per_frame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"hearth-frames-{Guid.NewGuid():N}.csv");
        try
        {
            // The writer must be disposed before the file is read, so that its rows are on disk.
            using (var csv = new FrameStatsCsv(path))
            {
                csv.Write(new FrameSample(1.5, 2.25, 0.125, 12, 40, 123456, 64), measured: false);
                csv.Write(Frame(8), measured: true);
            }
            var lines = File.ReadAllLines(path);
            // The fourth time is the sum of the three before it: 1.5 + 2.25 + 0.125 = 3.875.
            Assert.Equal([FrameStatsCsv.Header, "0,0,1.5,2.25,0.125,3.875,12,40,123456,64", "1,1,4,2,2,8,3,4,100,0"], lines);
        }
        finally { File.Delete(path); }
    }
}
