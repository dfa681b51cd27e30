using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Child;

/// <summary>The <c>--autoplay</c> option from the command line, the game run as a process.</summary>
public class AutoplayOptionTests
{
    private static GameData SaveIn(string dir) => SaveJson.Deserialize<GameData>(File.ReadAllText(Path.Combine(dir, SaveManager.SaveFileName)));

    /// <summary>The desk, the wheat stand, the wheat field, the sponge cake stand and its station.</summary>
    private const int FirstLines = 5;

    [Fact]
    public void Autoplay_guided_from_an_empty_folder_opens_the_first_lines_gets_through_every_night_and_sells_on_most_days_and_plain_autoplay_plays_on()
    {
        using var guided = new TempDir();
        var (exit, output) = GameProcess.Run(["--headless", "--autoplay", "guided", "--quit-after", "900", "--data-dir", guided.Path], timeoutSeconds: 120);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var save = SaveIn(guided.Path);
        Assert.True(save.IsFirstTaskCompleted, output);
        Assert.Contains("First sale after ", output);
        Assert.True(save.ObjectDatas.Take(FirstLines).All(o => o.isOpened), $"opened: {string.Join(", ", save.ObjectDatas.Where(o => o.isOpened).Select(o => o.name))}");
        // Fifteen minutes are nine days of 90 s and their nights: no night holds the newcomer up.
        Assert.True(save.dayCount >= 8, $"day {save.dayCount}");
        // Each nightfall's summary counts the customers served that day.
        var days = File.ReadAllLines(Path.Combine(guided.Path, AnalyticsOutbox.FileName)).Where(l => l.Contains("\"end_of_day\"", StringComparison.Ordinal)).ToList();
        Assert.True(days.Count >= 7, string.Join("\n", days));
        Assert.DoesNotContain("[\"happy_customer\",\"0\"]", days[0]);
        Assert.True(days.Count(d => !d.Contains("[\"happy_customer\",\"0\"]", StringComparison.Ordinal)) >= 4, string.Join("\n", days));

        // Without a value it is the whole autoplay, which buys well past the first three objects in that time.
        using var full = new TempDir();
        (exit, output) = GameProcess.Run(["--headless", "--autoplay", "--quit-after", "900", "--data-dir", full.Path], timeoutSeconds: 120);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(SaveIn(full.Path).ObjectDatas.Count(o => o.isOpened) > 3, output);
    }

    [Fact]
    public void An_unknown_autoplay_value_is_refused_with_exit_code_2_before_the_game_starts()
    {
        using var dir = new TempDir();
        var (exit, output) = GameProcess.Run(["--headless", "--autoplay", "everything", "--quit-after", "1", "--data-dir", dir.Path], timeoutSeconds: 30);
        Assert.Equal(2, exit);
        Assert.Contains("--autoplay", output);
        Assert.Contains("'everything'", output);
        Assert.False(File.Exists(Path.Combine(dir.Path, SaveManager.SaveFileName)), "the game should not have started");
    }
}
