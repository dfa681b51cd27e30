/*
 * Lets the autoplay play a new game until the zone opener is bought, noting when each world object
 * opened. The RunUntil predicate does the recording as it polls, so times are as fine as its
 * polling. Afterwards the test checks the order of unlocks, the log and the save on disk.
 */
using Core;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Bakery.Tests.Scenes;

/// <summary>The game played by the autoplay from an empty data folder, nothing prepared.</summary>
public class WholeGameTests(ITestOutputHelper output)
{
    /// <summary>
    /// Index in ObjectDatas of the entry the default data marks as isZoneOpener.
    /// </summary>
    private const int ZoneOpener = 13;

    /// <summary>As the command line's --headless --time-scale 50 plays.</summary>
    private const float TimeScale = 50f;

    [Fact]
    public void The_autoplay_plays_a_new_game_open_up_to_zone_2_with_a_clean_log()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.Game.World.Time.TimeScale = 1f;
        // The world's own time scale stays at 1; the speed-up comes from the length of each frame.
        run.Host.FrameDelta = HeadlessPace.Frame(TimeScale);
        run.WaitForGameScene();
        var w = run.Game.World;
        w.FindObjectsOfType<Autoplay>(includeInactive: true).Single().Enabled = true;
        var data = SaveManager.Instance.gameData!;
        // Null means not seen open yet. A comparison with null is false, so the order check below
        // also fails for an object that never opened.
        var opened = new double?[data.ObjectDatas.Count];
        var onDay = new int[data.ObjectDatas.Count];

        var reached = run.Host.RunUntil(() =>
        {
            for (var i = 0; i < opened.Length; i++)
                if (opened[i] == null && data.ObjectDatas[i].isOpened)
                {
                    opened[i] = w.Time.TimeAsDouble;
                    // dayCount holds the days already ended, so an object opened while it is 0
                    // belongs to day 1.
                    onDay[i] = data.dayCount + 1;
                }
            return data.ObjectDatas[ZoneOpener].isOpened;
        }, 2 * 3600);

        // Printed before the assertions, so a failed run still shows how far it got.
        for (var i = 0; i < opened.Length; i++)
            if (opened[i] is double t) output.WriteLine($"world object {i,2} ({data.ObjectDatas[i].name}) opened at {t,7:0.0} s of game time, on day {onDay[i]}");
        output.WriteLine($"days ended: {data.dayCount}; wallet {MoneySystem.MoneyManager.coin:0}");
        Assert.True(reached, $"zone 2 was not reached; open: {string.Join(", ", Enumerable.Range(0, opened.Length).Where(i => opened[i] != null))}");
        // The unlock order is fixed: everything before the zone opener opened, one after another.
        for (var i = 1; i <= ZoneOpener; i++) Assert.True(opened[i] >= opened[i - 1], $"object {i} opened before object {i - 1}");
        Assert.Empty(run.Log.Messages(LogLevel.Error));
        // Its wall sank with it, and the save says so.
        run.Host.StepSeconds(1.5);
        var saved = Tinlark.Scripts.Core.Files.SaveJson.Deserialize<DataModels.GameData>(File.ReadAllText(run.SavePath));
        Assert.True(saved.ObjectDatas[ZoneOpener].isOpened);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }
}
