using Bakery.Report;

namespace Bakery.Tests.Report;

public class BalanceLogTests
{
    /// <summary>
    /// The report samples from the program's first frame, while the bakery is still being built
    /// behind the loading bar, asleep and out of the world's searches. Its clock and its lists of
    /// stands, stations and helpers must start with the bakery itself: read early, it found no helper
    /// and no customer and timed every opening from the loading screen.
    /// </summary>
    [Fact]
    public void A_log_sampled_through_the_loading_screen_counts_from_the_bakery_switching_in()
    {
        _ = SoundBank.Clips; // ready sounds let the bakery be built behind the bar, as in a report run
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path, autoplay: true);
        var scenes = run.Game.World.Scenes;
        var log = new BalanceLog();
        var sampledWhilePrepared = false;
        double? switchedAt = null;
        var endedAt = 0.0;
        Assert.True(run.Host.RunUntil(() =>
        {
            log.Sample(run.Game.World);
            sampledWhilePrepared |= scenes.PreparedScene != null && scenes.ActiveScene.BuildIndex == GameScenes.Loading;
            if (switchedAt == null && scenes.ActiveScene.BuildIndex == GameScenes.Game) switchedAt = run.Game.World.Time.TimeAsDouble;
            endedAt = run.Game.World.Time.TimeAsDouble;
            return log.Days.Count >= 1;
        }, 300), "the first day did not end");
        Assert.True(sampledWhilePrepared, "the bakery was not built behind the bar");

        var day = log.Days[0];
        Assert.True(day.Happy > 0 && day.Arrived >= day.Happy, $"arrived {day.Arrived}, happy {day.Happy}");
        Assert.NotNull(switchedAt);
        Assert.Equal(endedAt - switchedAt!.Value, day.Time, 6);
    }
}
